using System.Globalization;
using System.Text;
using System.Xml.Linq;

namespace Hush.Tests.Persistence;

/// <summary>
/// Damages real save files the way a crash, a hand edit or an attacker would: values replaced by texts the reader must
/// weigh (signs, blanks, exponents, infinities, other digits), attributes and records dropped, duplicated and
/// renumbered, the lives moved, doubled or emptied, strangers added, names and namespaces changed, and the text cut,
/// torn or sprinkled with markup. Also writes random documents from nothing. The same seed gives the same text.
/// </summary>
internal sealed class SaveMutator(IReadOnlyList<int> ids)
{
    private static readonly string[] s_values =
    [
        "", " ", "NaN", "nan", "INF", "-INF", "Infinity", "1e39", "-1e39", "3.4028236E+38", "3.4028235E+38", "1e-50", "-0",
        "+5", " 7 ", "\t8\n", "0x10", "1,5", "1.5.2", ".5", "5.", "e5", "1e", "1E+", "True", "FALSE", " true ", "yes", "1", "0",
        "2", "-1", "2147483647", "2147483648", "-2147483648", "-2147483649", "\u0663", "\uFF11", "1\u00A0", "00012", "--1",
    ];

    private static readonly string[] s_names = ["id", "x", "y", "z", "rx", "ry", "rz", "locked", "state", "locks", "puzzleID", "lockState", "ID", "Id"];

    private static readonly string[] s_junk = ["<", ">", "&", "\"", "'", "=", "/", "!", "?", ";", "&#0;", "&amp;", "&#x31;", "]]>", "\u0000", "\uFFFE", "\uD800", "é"];

    /// <summary>A mutant of <paramref name="text"/> with <paramref name="count"/> changes.</summary>
    public string Mutate(string text, int count, Random random)
    {
        for (int n = 0; n < count; n++)
            text = random.Next(4) == 0 ? MutateText(text, random) : TryMutateTree(text, random) ?? MutateText(text, random);
        return text;
    }

    /// <summary>A document made from nothing: records of the level's ids with any of the attributes, in any order.</summary>
    public string Random(Random random)
    {
        var gen = new XElement("gen");
        int records = random.Next(0, 12);
        for (int i = 0; i < records; i++)
        {
            var e = new XElement("instance", new XAttribute("id", random.Next(3) == 0 ? Value(random) : Id(random)));
            foreach (var name in s_names)
                if (name != "id" && random.Next(2) == 0) e.SetAttributeValue(name, Value(random));
            gen.Add(e);
        }
        if (random.Next(6) != 0) gen.AddFirst(new XElement("lifes", random.Next(3) == 0 ? Value(random) : random.Next(-3, 10).ToString(CultureInfo.InvariantCulture)));
        return gen.ToString(random.Next(2) == 0 ? SaveOptions.None : SaveOptions.DisableFormatting);
    }

    private string Id(Random random) => ids.Count == 0 ? "1" : ids[random.Next(ids.Count)].ToString(CultureInfo.InvariantCulture);

    private static string Value(Random random) => random.Next(4) switch
    {
        0 => random.Next(-1000, 1000).ToString(CultureInfo.InvariantCulture),
        1 => ((float)(random.NextDouble() * 720 - 360)).ToString(random.Next(2) == 0 ? "R" : "E3", CultureInfo.InvariantCulture),
        _ => s_values[random.Next(s_values.Length)],
    };

    // ─── Changes to the document ───────────────────────────────────────────────

    // Some trees cannot be written back (a namespace changed under a declaration of another): the text changes instead.
    private string? TryMutateTree(string text, Random random)
    {
        try
        {
            return MutateTree(text, random);
        }
        catch (System.Xml.XmlException)
        {
            return null;
        }
    }

    private string? MutateTree(string text, Random random)
    {
        XElement root;
        try
        {
            root = XElement.Parse(text, LoadOptions.PreserveWhitespace);
        }
        catch (System.Xml.XmlException)
        {
            return null;
        }
        var instances = root.Elements("instance").ToList();
        var pick = instances.Count > 0 ? instances[random.Next(instances.Count)] : null;
        switch (random.Next(14))
        {
            case 0 when pick?.Attributes().ToList() is { Count: > 0 } a:
                a[random.Next(a.Count)].Value = Value(random);
                break;
            case 1 when pick?.Attributes().ToList() is { Count: > 0 } a:
                a[random.Next(a.Count)].Remove();
                break;
            case 2 when pick is not null:
                pick.Remove();
                break;
            case 3 when pick is not null:
                // A second record of the same id, before or after the first.
                var copy = new XElement(pick);
                if (copy.Attributes().ToList() is { Count: > 1 } c) c[random.Next(1, c.Count)].Value = Value(random);
                if (random.Next(2) == 0) root.AddFirst(copy);
                else root.Add(copy);
                break;
            case 4 when pick is not null:
                pick.SetAttributeValue("id", random.Next(3) == 0 ? Value(random) : Id(random));
                break;
            case 5:
                var lifes = root.Element("lifes");
                if (lifes is null) root.Add(new XElement("lifes", "1"));
                else if (random.Next(2) == 0) root.AddFirst(new XElement(lifes));
                else lifes.Remove();
                break;
            case 6 when root.Element("lifes") is { } l:
                switch (random.Next(4))
                {
                    case 0: l.Value = Value(random); break;
                    case 1: l.ReplaceNodes(new XElement("b", "1"), new XText(" "), new XElement("i", "2")); break;
                    case 2: l.ReplaceNodes(new XCData(random.Next(10).ToString(CultureInfo.InvariantCulture))); break;
                    default: l.ReplaceNodes(new XComment("3"), new XText(random.Next(10).ToString(CultureInfo.InvariantCulture))); break;
                }
                break;
            case 7:
                // Strangers: an element, an attribute, a comment, a processing instruction, a record nested too deep.
                var at = instances.Count > 0 ? instances[random.Next(instances.Count)] : null;
                XNode stranger = random.Next(4) switch
                {
                    0 => new XElement("note", new XAttribute("id", "x")),
                    1 => new XComment(" saved "),
                    2 => new XProcessingInstruction("hush", "v=2"),
                    _ => new XElement("group", new XElement("instance", new XAttribute("id", Id(random)))),
                };
                if (at is null) root.AddFirst(stranger);
                else at.AddBeforeSelf(stranger);
                pick?.SetAttributeValue("extra", Value(random));
                break;
            case 8 when pick is not null:
                pick.Name = random.Next(2) == 0 ? "Instance" : "instances";
                break;
            case 9:
                root.Name = random.Next(3) switch { 0 => "Gen", 1 => XName.Get("gen", "urn:hush"), _ => "save" };
                break;
            case 10:
                // A default namespace: every element is then another element than the one named.
                int open = text.IndexOf("<gen", StringComparison.Ordinal);
                return open < 0 ? null : text.Insert(open + 4, " xmlns=\"urn:hush\"");
            case 11:
                // Shuffled records: the first of an id may change.
                var all = root.Elements().ToList();
                foreach (var e in all) e.Remove();
                foreach (var e in all.OrderBy(_ => random.Next())) root.Add(e);
                break;
            case 12 when pick is not null:
                pick.Add(new XElement("instance", new XAttribute("id", Id(random))));
                break;
            default:
                return null;
        }
        return root.ToString(random.Next(2) == 0 ? SaveOptions.None : SaveOptions.DisableFormatting);
    }

    // ─── Changes to the text ───────────────────────────────────────────────────

    private static string MutateText(string text, Random random)
    {
        int at = random.Next(text.Length + 1);
        return random.Next(7) switch
        {
            0 => text[..at],
            1 when text.Length > 0 => text.Remove(Math.Min(at, text.Length - 1), 1),
            2 => text.Insert(at, s_junk[random.Next(s_junk.Length)]),
            3 => random.Next(3) switch
            {
                0 => "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" + text,
                1 => "\uFEFF" + text,
                _ => "<!DOCTYPE gen [<!ENTITY a \"1\">]>" + text,
            },
            4 => Digit(text, random),
            5 => text + (random.Next(2) == 0 ? "<gen><lifes>9</lifes></gen>" : "\n<!-- end -->\n"),
            _ => text.Replace("\"", random.Next(2) == 0 ? "'" : "\"", StringComparison.Ordinal),
        };
    }

    private static string Digit(string text, Random random)
    {
        var b = new StringBuilder(text);
        for (int tries = 0; tries < 20 && b.Length > 0; tries++)
        {
            int i = random.Next(b.Length);
            if (!char.IsAsciiDigit(b[i])) continue;
            b[i] = "0123456789-.eE"[random.Next(14)];
            break;
        }
        return b.ToString();
    }
}
