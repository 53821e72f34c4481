/*
 * Finds the known names closest to a mistyped one and words the hint. LevelReader passes the
 * result of Nearest to DidYouMean, which returns an empty string when nothing is near, so the hint
 * can be appended unconditionally.
 */
namespace Hush.Engine.Scenes;

// Typos are the commonest level-data fault; naming the nearest known names saves a trip to the code.
internal static class NameSuggestions
{
    public static List<string> Nearest(string name, IEnumerable<string> known, int max = 3)
    {
        var scored = new List<(int Distance, string Name)>();
        if (name.Length > 64) return []; // no name is that long: nothing is near, and the distance would cost
        // At least 2 edits, or a third of the length: 2 for "dor", 4 for a 12-letter name.
        int limit = Math.Max(2, name.Length / 3);
        foreach (var k in known)
        {
            int d = Distance(name.ToLowerInvariant(), k.ToLowerInvariant());
            if (d <= limit) scored.Add((d, k));
        }
        scored.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : string.CompareOrdinal(a.Name, b.Name));
        var result = new List<string>();
        for (int i = 0; i < scored.Count && i < max; i++) result.Add(scored[i].Name);
        return result;
    }

    public static string DidYouMean(List<string> near) =>
        near.Count == 0 ? "" : $" (did you mean {string.Join(" or ", near.ConvertAll(n => $"'{n}'"))}?)";

    /// <summary>
    /// Fewest insertions, deletions and substitutions, keeping two rows: "dor" to "door" is 1.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        // The final swap leaves the last finished row in prev.
        return prev[b.Length];
    }
}
