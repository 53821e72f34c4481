using Hush.Engine.IO;

namespace Hush.Tests.IO;

/// <summary>A whole-file write leaves the old file or the new one, never a mix, and cleans up after a failure.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hush-atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string Target => Path.Combine(_dir, "save.xml");

    [Fact]
    public void WritesUtf8WithoutAByteOrderMarkAndCreatesTheFolder()
    {
        Assert.True(AtomicFile.TryWriteAllText(Target, "<gen>ü</gen>", out var error));
        Assert.Null(error);
        var bytes = File.ReadAllBytes(Target);
        Assert.Equal((byte)'<', bytes[0]);
        Assert.Equal("<gen>ü</gen>", File.ReadAllText(Target));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(Target)));
    }

    [Theory]
    [InlineData(AtomicWriteStage.TemporaryOpened)]
    [InlineData(AtomicWriteStage.Written)]
    [InlineData(AtomicWriteStage.Flushed)]
    public void AFailureAtAnyStageLeavesTheOldFileWhole(AtomicWriteStage failAt)
    {
        Assert.True(AtomicFile.TryWriteAllText(Target, "old contents", out _));

        bool ok = AtomicFile.TryWriteAllText(Target, "new contents, longer than the old", out var error, stage =>
        {
            if (stage == failAt) throw new IOException("disk pulled");
        });

        Assert.False(ok);
        Assert.Equal("disk pulled", error);
        Assert.Equal("old contents", File.ReadAllText(Target));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(Target)));
        Assert.True(AtomicFile.TryWriteAllText(Target, "next", out _)); // and the next write goes through
        Assert.Equal("next", File.ReadAllText(Target));
    }

    [Fact]
    public void AnUnwritableTargetIsRefusedWithItsReason()
    {
        Directory.CreateDirectory(Target); // a folder where the file should be
        Assert.False(AtomicFile.TryWriteAllText(Target, "x", out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.True(Directory.Exists(Target));
    }
}
