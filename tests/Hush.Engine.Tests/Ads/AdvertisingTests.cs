/*
 * Checks Advertising over two backends: the one an application gets by default, which logs that
 * advertising is not available, and a recorder that lists the calls reaching it.
 */
using Hush.Engine.Ads;
using Hush.Engine.Core;

namespace Hush.Tests.Ads;

public class AdvertisingTests
{
    private sealed class Recorder : IAdvertisingBackend
    {
        public List<string> Calls { get; } = [];

        public void Initialize(string gameId, bool testMode) => Calls.Add($"init {gameId} {testMode}");

        public void ShowInterstitial() => Calls.Add("show");
    }

    [Fact]
    public void TheDesktopPackageIsSharedAndSaysOnceThatItDoesNothing()
    {
        var app = new Application();
        var log = new MemoryLogSink();
        app.Log.AddSink(log);
        var ads = Advertising.Of(app);
        Assert.Same(ads, Advertising.Of(app));
        Assert.IsType<NoAdvertising>(ads.Backend);

        ads.Initialize("1234", testMode: true);
        ads.ShowInterstitial();
        ads.ShowInterstitial();
        Assert.True(ads.IsInitialized);
        // One initialisation and two shows must leave a single matching line, so the notice does
        // not repeat with each call.
        Assert.Single(log.Lines, l => l.Message.Contains("Advertising is not available", StringComparison.Ordinal));
    }

    [Fact]
    public void InitializeReachesTheNetworkOnceAndEveryShowIsPassedOn()
    {
        var backend = new Recorder();
        var ads = new Advertising(backend);
        ads.Initialize("1234", testMode: true);
        ads.Initialize("other");
        ads.ShowInterstitial();
        ads.ShowInterstitial();
        // Comparing the whole list also proves what is absent: the second Initialize, with its
        // different id, must not arrive, while both shows do.
        Assert.Equal(["init 1234 True", "show", "show"], backend.Calls);
        Assert.Throws<ArgumentNullException>(() => new Advertising(null!));
    }
}
