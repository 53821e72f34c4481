/*
 * Checks the save format without a level: records to text through SaveFileWriter, and text to
 * records through SaveDocument. Reading takes three steps that fail separately: Parse judges the
 * whole text and the lives, Find looks up an id, and TryReadRecord checks the fields that one kind
 * needs. The Expected text and the OneOfEach records describe the same content, so the writer and
 * the reader are each tested against a fixed form and not against each other.
 */
using System.Numerics;
using Hush.Game.Persistence;

namespace Hush.Tests.Persistence;

public sealed class SaveDocumentTests
{
    // One record of each kind that is written, and lives 2, as the writer must lay them out.
    private const string Expected =
        "<gen>\n" +
        "  <instance id=\"1\" x=\"0.1\" y=\"2.5\" z=\"-3\" rx=\"0\" ry=\"359.99\" rz=\"0.333333343\" />\n" +
        "  <instance id=\"2\" locked=\"false\" state=\"2\" locks=\"1\" />\n" +
        "  <instance id=\"3\" />\n" +
        "  <instance id=\"4\" x=\"1E-05\" y=\"0\" z=\"1E+07\" puzzleID=\"7\" />\n" +
        "  <instance id=\"5\" x=\"4\" y=\"1\" z=\"-0\" rx=\"90\" ry=\"180\" rz=\"359.999969\" lockState=\"true\" />\n" +
        "  <instance id=\"6\" state=\"true\" />\n" +
        "  <lifes>2</lifes>\n" +
        "</gen>\n";

    /// <summary>
    /// The order follows the ids in Expected. The values are picked to strain the number format:
    /// 1/3 needs nine digits here (0.333333343), the float just below 360 would turn into 360 at
    /// seven digits, and -0 has to keep its sign. The last record has a kind outside the written
    /// ones and must leave no trace in the text.
    /// </summary>
    private static SaveRecord[] OneOfEach() =>
    [
        new() { Kind = ObjectType.item, Id = 1, Position = new(0.1f, 2.5f, -3f), Angles = new(0f, 359.99f, 1f / 3f) },
        new() { Kind = ObjectType.door, Id = 2, Flag = false, State = 2, Locks = 1 },
        new() { Kind = ObjectType.switchable, Id = 3 },
        new() { Kind = ObjectType.puzzle, Id = 4, Position = new(1E-05f, 0f, 1E+07f), PuzzleId = 7 },
        new() { Kind = ObjectType.locks, Id = 5, Position = new(4f, 1f, -0f), Angles = new(90f, 180f, MathF.BitDecrement(360f)), Flag = true },
        new() { Kind = ObjectType.triggerEvent, Id = 6, Flag = true },
        new() { Kind = (ObjectType)9, Id = 8 },
    ];

    [Fact]
    public void Writer_lays_out_a_small_level_byte_for_byte()
    {
        // Seven records go in and six lines come out, since the one with kind 9 is skipped. Line
        // ends are a bare \n, whatever the platform.
        Assert.Equal(Expected, SaveFileWriter.Write(OneOfEach(), lifes: 2));
    }

    [Fact]
    public void A_level_without_registrations_writes_only_the_lives()
    {
        // The lives are written even when there are no records, because a file without them is
        // refused on reading.
        Assert.Equal("<gen>\n  <lifes>3</lifes>\n</gen>\n", SaveFileWriter.Write([], 3));
    }

    [Fact]
    public void Every_record_reads_back_as_written()
    {
        // Parses the fixed text, not fresh writer output, so a mistake shared by writer and reader
        // cannot hide.
        var doc = SaveDocument.Parse(Expected, out var error);
        Assert.True(doc is not null, error);
        Assert.Equal(2, doc.Lifes);
        // The slice leaves out the record of unknown kind, which has no line in the text.
        foreach (var written in OneOfEach()[..6])
        {
            Assert.Equal(RecordLookup.Found, doc.Find(written.Id, out var index));
            Assert.True(doc.TryReadRecord(index, written.Kind, out var read, out error), error);
            Assert.Equal(written, read);
        }
        // Id 8 belongs to the skipped record. All ids in the text are readable, so the answer is
        // None and not Damaged.
        Assert.Equal(RecordLookup.None, doc.Find(8, out _));
    }

    [Fact]
    public void Layout_declaration_attribute_order_case_and_strangers_do_not_matter()
    {
        // Moves the lives to the front and pads them with spaces, shuffles attributes, writes
        // booleans with a capital, and adds an unknown attribute and an unknown element.
        const string text = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\r\n<gen><lifes> 2 </lifes>\r\n" +
            "<note>hand edited</note>\r\n" +
            "\t<instance locks=\"1\" extra=\"x\" state=\" 2\" id=\"2\" locked=\"False\"/>" +
            "<instance lockState=\"True\" rz=\"359.999969\" ry=\"180\" rx=\"90\" z=\"-0\" y=\"1\" x=\"4\" id=\"5\"></instance></gen>";
        var doc = SaveDocument.Parse(text, out var error);
        Assert.True(doc is not null, error);
        Assert.Equal(2, doc.Lifes);
        var expected = OneOfEach();
        // Indexes 1 and 4 are the door (id 2) and the lock (id 5), the two objects the text holds.
        foreach (var i in new[] { 1, 4 })
        {
            Assert.Equal(RecordLookup.Found, doc.Find(expected[i].Id, out var index));
            Assert.True(doc.TryReadRecord(index, expected[i].Kind, out var read, out error), error);
            Assert.Equal(expected[i], read);
        }
    }

    [Fact]
    public void The_first_record_of_an_id_wins_and_a_bad_id_fails_only_searches_that_reach_it()
    {
        // The unreadable id stands third. A search for 1 ends at the first record, ahead of it; a
        // search for 2 meets it before the good record.
        const string text = "<gen><instance id=\"1\" state=\"true\"/><instance id=\"1\" state=\"false\"/>" +
            "<instance id=\"x\"/><instance id=\"2\" state=\"true\"/><lifes>1</lifes></gen>";
        var doc = SaveDocument.Parse(text, out _)!;
        Assert.Equal(RecordLookup.Found, doc.Find(1, out var first));
        Assert.True(doc.TryReadRecord(first, ObjectType.triggerEvent, out var record, out _));
        Assert.True(record.Flag);
        Assert.Equal(RecordLookup.Damaged, doc.Find(2, out _));
        // No record has id 3, yet the answer is not None: the unreadable id might have been the
        // one sought.
        Assert.Equal(RecordLookup.Damaged, doc.Find(3, out _));
    }

    /// <summary>
    /// Damage after valid lives still counts, as in the last case, because the whole text is parsed
    /// before a document is handed out. An entity declaration is refused even when it would expand
    /// to a single digit.
    /// </summary>
    [Theory]
    [InlineData("<gen><instance id=\"1\"", "well-formed")]
    [InlineData("<save><lifes>1</lifes></save>", "\"gen\"")]
    [InlineData("<gen><instance id=\"1\"/></gen>", "\"lifes\" is missing")]
    [InlineData("<gen><lifes>two</lifes></gen>", "not a number")]
    [InlineData("<!DOCTYPE gen [<!ENTITY e \"2\">]><gen><lifes>&e;</lifes></gen>", "well-formed")]
    [InlineData("<gen><lifes>1</lifes><instance id=\"1\"></gen>", "well-formed")]
    public void Files_that_are_not_saves_are_refused_before_any_record(string text, string reason)
    {
        Assert.Null(SaveDocument.Parse(text, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The same attribute name follows different rules by kind: "state" is a number for a door, so
    /// "true" fails there, and a boolean for a trigger, so "2" fails there.
    /// </summary>
    [Theory]
    [InlineData(ObjectType.item, "<instance id=\"1\" x=\"1\" y=\"2\" z=\"3\" rx=\"0\" ry=\"0\"/>", "\"rz\" is missing")]
    [InlineData(ObjectType.item, "<instance id=\"1\" x=\"INF\" y=\"2\" z=\"3\" rx=\"0\" ry=\"0\" rz=\"0\"/>", "\"x\" holds \"INF\"")]
    [InlineData(ObjectType.door, "<instance id=\"1\" locked=\"false\" state=\"true\" locks=\"0\"/>", "\"state\" holds \"true\"")]
    [InlineData(ObjectType.triggerEvent, "<instance id=\"1\" state=\"2\"/>", "\"state\" holds \"2\"")]
    [InlineData(ObjectType.locks, "<instance id=\"1\" x=\"1\" y=\"2\" z=\"3\" rx=\"0\" ry=\"0\" rz=\"0\"/>", "\"lockState\" is missing")]
    public void A_record_missing_or_refusing_a_field_its_kind_needs_fails(ObjectType kind, string xml, string reason)
    {
        // Parse and Find both succeed on these texts, so field damage comes to light only when the
        // record is read as a certain kind.
        var doc = SaveDocument.Parse("<gen>" + xml + "<lifes>1</lifes></gen>", out _)!;
        Assert.Equal(RecordLookup.Found, doc.Find(1, out var index));
        Assert.False(doc.TryReadRecord(index, kind, out _, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Files_over_sixteen_mebibytes_are_refused_unread()
    {
        var path = Path.Combine(Path.GetTempPath(), "hush-big-" + Guid.NewGuid().ToString("N") + ".xml");
        try
        {
            // One byte over the limit, and filled with zeros that are not XML. The reason checked
            // below therefore shows that the size decided and not the parser.
            using (var f = File.Create(path)) f.SetLength(SaveDocument.MaxBytes + 1);
            Assert.Null(SaveDocument.Load(path, out var error));
            Assert.Contains("more than a save can be", error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
