using Hush.Engine.Core;

namespace Hush.Engine.Ads;

/// <summary>An advertising network's client. Both calls must return at once; nothing reports back.</summary>
public interface IAdvertisingBackend
{
    /// <summary>Starts the network's client for <paramref name="gameId"/>.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Shows a full-screen advertisement if one is ready.</summary>
    void ShowInterstitial();
}

/// <summary>
/// The advertising package the menus and the game-over screen call. The desktop build has no advertising network:
/// its backend writes one log line the first time it is used and does nothing else.
/// </summary>
public sealed class Advertising
{
    /// <summary>Makes the package over a backend.</summary>
    public Advertising(IAdvertisingBackend backend) => Backend = backend ?? throw new ArgumentNullException(nameof(backend));

    /// <summary>The network client in use.</summary>
    public IAdvertisingBackend Backend { get; }

    /// <summary>True after <see cref="Initialize"/>.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The application's package, made with the desktop backend on first use.</summary>
    public static Advertising Of(Application app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var ads = app.GetService<Advertising>();
        if (ads is null)
        {
            ads = new Advertising(new NoAdvertising(app.Log));
            app.SetService(ads);
        }
        return ads;
    }

    /// <summary>Initialises the network; returns at once. A second call does nothing.</summary>
    public void Initialize(string gameId = "", bool testMode = false)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Backend.Initialize(gameId ?? "", testMode);
    }

    /// <summary>Shows an interstitial advertisement; returns at once and reports nothing.</summary>
    public void ShowInterstitial() => Backend.ShowInterstitial();
}

/// <summary>The desktop's advertising: none. It logs one line on first use and ignores every call.</summary>
public sealed class NoAdvertising(Log? log) : IAdvertisingBackend
{
    private bool _told;

    /// <inheritdoc />
    public void Initialize(string gameId, bool testMode) => TellOnce();

    /// <inheritdoc />
    public void ShowInterstitial() => TellOnce();

    private void TellOnce()
    {
        if (_told) return;
        _told = true;
        log?.Info("Advertising is not available on desktop; ad calls do nothing.");
    }
}
