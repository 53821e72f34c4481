using CsCheck;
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
    public void A_fault_at_any_point_of_any_write_leaves_one_whole_version()
    {
        // Writes of random sizes, each failing at a random call of the file layer or not at all, some after a crash
        // left a torn temporary file behind: the target is always the last version that went through, whole.
        var sizes = Gen.Int[0, 5 * AtomicFile.ChunkBytes];
        Gen.Select(sizes.List[1, 6], Gen.Int[-1, 12].List[6], Gen.Int[0, 3000]).Sample((lengths, failAt, torn) =>
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
            Directory.CreateDirectory(_dir);
            File.WriteAllBytes(AtomicFile.TemporaryPath(Target), new byte[torn]);
            byte[]? current = null;
            for (int v = 0; v < lengths.Count; v++)
            {
                var bytes = new byte[lengths[v]];
                new Random(v).NextBytes(bytes);
                int calls = 0;
                bool ok = AtomicFile.TryWriteAllBytes(Target, bytes, out _, _ =>
                {
                    if (calls++ == failAt[v]) throw new IOException("pulled");
                });
                if (ok) current = bytes;
                Assert.Equal(failAt[v] < 0 || failAt[v] >= calls, ok);
                if (current is null) Assert.False(File.Exists(Target));
                else Assert.Equal(current, File.ReadAllBytes(Target));
                Assert.False(File.Exists(AtomicFile.TemporaryPath(Target)));
            }
        }, iter: 300, threads: 1);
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
