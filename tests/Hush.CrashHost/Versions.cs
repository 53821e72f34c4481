using System.Globalization;
using System.Numerics;
using Hush.Game.Persistence;

namespace Hush.CrashHost;

/// <summary>
/// The n-th version of each file the host writes, made the same way by the host and by the test that checks what a
/// kill left behind: a save of a large level whose every record and lives depend on n, and settings that do too.
/// </summary>
public static class Versions
{
    /// <summary>Records in a save: enough that a write takes long enough to be cut in the middle.</summary>
    public const int Records = 3000;

    /// <summary>The n-th save file's text; its "lifes" is n.</summary>
    public static string Save(int n)
    {
        var records = new SaveRecord[Records];
        for (int i = 0; i < records.Length; i++)
        {
            records[i] = new SaveRecord
            {
                Kind = (ObjectType)(i % 6),
                Id = i,
                Position = new Vector3(n, i, n * 0.25f + i / 3f),
                Angles = new Vector3(0f, (n * 7 + i) % 360, 0f),
                Flag = ((n + i) & 1) == 0,
                State = (n + i) % 3,
                Locks = n % 4,
                PuzzleId = n % 9,
            };
        }
        return SaveFileWriter.Write(records, n);
    }

    /// <summary>The text stored under "Pad" in the n-th settings: long, so a write takes a while.</summary>
    public static string Pad(int n) => string.Create(20_000, n, (span, v) =>
    {
        var digits = v.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < span.Length; i++) span[i] = digits[i % digits.Length];
    });
}
