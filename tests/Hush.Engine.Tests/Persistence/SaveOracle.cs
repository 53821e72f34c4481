/*
 * Turns a save text into the lives and records a restore has to yield. Read loads the text as a
 * tree, checks the root and the lives, then looks up the first record for each registration, and
 * Record reads the attributes that kind needs through Pose, Int, Bool and Float. One unreadable
 * value met on that path refuses the whole text, while an absent record only leaves null at its
 * registration's index.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Hush.Game.Persistence;

namespace Hush.Tests.Persistence;

/// <summary>
/// A second, plain reading of a save file, written from the file's rules with a whole document tree and none of the
/// streaming reader's shortcuts: what a restore of the given registrations must apply, or that it must apply nothing.
/// </summary>
internal static partial class SaveOracle
{
    /// <summary>What a restore must do: the lives and, per registration, its record or none; or a refusal.</summary>
    public sealed record Outcome(bool Refused, int Lifes, SaveRecord?[] Records);

    /// <summary>
    /// With DTDs prohibited, a text holding a DOCTYPE raises XmlException, which Read turns into a
    /// refusal.
    /// </summary>
    private static readonly XmlReaderSettings s_settings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    public static Outcome Read(string text, IReadOnlyList<(int Id, ObjectType Kind)> registrations)
    {
        var refused = new Outcome(true, 0, []);
        XElement root;
        try
        {
            // Read as text, a file's byte-order mark is not part of it.
            using var reader = XmlReader.Create(new StringReader(text.StartsWith('\uFEFF') ? text[1..] : text), s_settings);
            root = XDocument.Load(reader).Root!;
        }
        catch (XmlException)
        {
            return refused;
        }
        // The plain string means a name in no namespace, so a gen under a default namespace is
        // refused too.
        if (root.Name != "gen") return refused;
        var lifes = root.Element("lifes");
        // Value joins the text inside the element and passes over comments: a comment 3 followed
        // by the text 7 reads as 7.
        if (lifes is null || !Int(lifes.Value, out int lives)) return refused;

        var records = new SaveRecord?[registrations.Count];
        for (int i = 0; i < registrations.Count; i++)
        {
            var (id, kind) = registrations[i];
            XElement? match = null;
            foreach (var e in root.Elements("instance"))
            {
                // The scan ends at the first match, so a bad or missing id refuses only when it
                // comes earlier. With ids 1, x, 2, registration 1 is found but registration 2
                // meets x and refuses.
                if (!Int((string?)e.Attribute("id"), out int other)) return refused;
                if (other == id)
                {
                    match = e;
                    break;
                }
            }
            if (match is null) continue;
            if (Record(match, kind, id) is not { } record) return refused;
            records[i] = record;
        }
        return new Outcome(false, lives, records);
    }

    private static SaveRecord? Record(XElement e, ObjectType kind, int id)
    {
        var r = new SaveRecord { Kind = kind, Id = id };
        // A kind not listed needs nothing beyond its id. A half-filled record never leaves here,
        // since any failed read returns null.
        bool ok = kind switch
        {
            ObjectType.item => Pose(e, ref r, angles: true),
            ObjectType.door => Bool(e, "locked", out r.Flag) && Int((string?)e.Attribute("state"), out r.State) && Int((string?)e.Attribute("locks"), out r.Locks),
            ObjectType.puzzle => Pose(e, ref r, angles: false) && Int((string?)e.Attribute("puzzleID"), out r.PuzzleId),
            ObjectType.locks => Bool(e, "lockState", out r.Flag) && Pose(e, ref r, angles: true),
            ObjectType.triggerEvent => Bool(e, "state", out r.Flag),
            _ => true,
        };
        return ok ? r : null;
    }

    private static bool Pose(XElement e, ref SaveRecord r, bool angles)
    {
        if (!Float(e, "x", out float x) || !Float(e, "y", out float y) || !Float(e, "z", out float z)) return false;
        r.Position = new Vector3(x, y, z);
        if (!angles) return true;
        if (!Float(e, "rx", out float rx) || !Float(e, "ry", out float ry) || !Float(e, "rz", out float rz)) return false;
        r.Angles = new Vector3(rx, ry, rz);
        return true;
    }

    private static string? Trim(string? text) => text?.Trim(' ', '\t', '\r', '\n');

    private static bool Int(string? text, out int value)
    {
        value = 0;
        var t = Trim(text);
        // The pattern limits digits to ASCII, and TryParse then catches overflow: 2147483648 has
        // the right form but still fails.
        return t is not null && IntForm().IsMatch(t) && int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static bool Bool(XElement e, string name, out bool value)
    {
        var t = Trim((string?)e.Attribute(name))?.ToLowerInvariant();
        value = t == "true";
        return t is "true" or "false";
    }

    private static bool Float(XElement e, string name, out float value)
    {
        value = 0f;
        var t = Trim((string?)e.Attribute(name));
        if (t is null || !FloatForm().IsMatch(t)) return false;
        value = float.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Overflow parses to infinity and is refused here, as with 1e39, whereas 1e-50 rounds to
        // zero and passes.
        return float.IsFinite(value);
    }

    [GeneratedRegex(@"\A[+-]?[0-9]+\z")]
    private static partial Regex IntForm();

    /// <summary>
    /// A digit is required on at least one side of the point: "5." and ".5" match, "." and "1e" do
    /// not.
    /// </summary>
    [GeneratedRegex(@"\A[+-]?([0-9]+(\.[0-9]*)?|\.[0-9]+)([eE][+-]?[0-9]+)?\z")]
    private static partial Regex FloatForm();
}
