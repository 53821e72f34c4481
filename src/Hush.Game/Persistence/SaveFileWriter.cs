/*
 * Turns captured records and the life count into the text of the save file, leaving the disk write
 * to the caller. Write passes one StringBuilder through AppendRecord, Pose and Attribute, so the
 * order of the calls is the order in the file. Numbers and bools go through SaveValues, which
 * keeps them independent of the machine's culture.
 */
using System.Text;

namespace Hush.Game.Persistence;

/// <summary>
/// Writes the save document: a "gen" root holding one empty "instance" element per record, attributes in the fixed
/// order of its kind, then "lifes". No declaration, two spaces per level, a line feed after every line, ASCII only.
/// </summary>
public static class SaveFileWriter
{
    /// <summary>The whole document as text.</summary>
    public static string Write(ReadOnlySpan<SaveRecord> records, int lifes)
    {
        // The capacity is only an estimate, 992 characters for 10 records; the builder grows past
        // it when needed.
        var text = new StringBuilder(32 + records.Length * 96);
        text.Append("<gen>\n");
        foreach (ref readonly var r in records) AppendRecord(text, r);
        text.Append("  <lifes>").Append(SaveValues.FormatInt(lifes)).Append("</lifes>\n");
        text.Append("</gen>\n");
        return text.ToString();
    }

    private static void AppendRecord(StringBuilder text, in SaveRecord r)
    {
        // An unknown kind leaves no element at all, not even its id.
        if (!SaveRecord.IsKnownKind(r.Kind)) return;
        text.Append("  <instance");
        Attribute(text, "id", SaveValues.FormatInt(r.Id));
        // A switchable matches no case and keeps only its id, as in <instance id="7" />.
        switch (r.Kind)
        {
            case ObjectType.item:
                Pose(text, r, withAngles: true);
                break;
            case ObjectType.door:
                Attribute(text, "locked", SaveValues.FormatBool(r.Flag));
                Attribute(text, "state", SaveValues.FormatInt(r.State));
                Attribute(text, "locks", SaveValues.FormatInt(r.Locks));
                break;
            case ObjectType.puzzle:
                Pose(text, r, withAngles: false);
                Attribute(text, "puzzleID", SaveValues.FormatInt(r.PuzzleId));
                break;
            case ObjectType.locks:
                Pose(text, r, withAngles: true);
                Attribute(text, "lockState", SaveValues.FormatBool(r.Flag));
                break;
            case ObjectType.triggerEvent:
                // A bool here, while a door's "state" is an int, so reading it back depends on the
                // kind.
                Attribute(text, "state", SaveValues.FormatBool(r.Flag));
                break;
        }
        text.Append(" />\n");
    }

    private static void Pose(StringBuilder text, in SaveRecord r, bool withAngles)
    {
        Attribute(text, "x", SaveValues.FormatFloat(r.Position.X));
        Attribute(text, "y", SaveValues.FormatFloat(r.Position.Y));
        Attribute(text, "z", SaveValues.FormatFloat(r.Position.Z));
        if (!withAngles) return;
        Attribute(text, "rx", SaveValues.FormatFloat(r.Angles.X));
        Attribute(text, "ry", SaveValues.FormatFloat(r.Angles.Y));
        Attribute(text, "rz", SaveValues.FormatFloat(r.Angles.Z));
    }

    /// <summary>
    /// Nothing is escaped: SaveValues yields only letters, digits, signs and points. Free text
    /// would need escaping first.
    /// </summary>
    private static void Attribute(StringBuilder text, string name, string value) =>
        text.Append(' ').Append(name).Append("=\"").Append(value).Append('"');
}
