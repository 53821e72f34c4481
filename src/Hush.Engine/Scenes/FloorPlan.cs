/*
 * Turns the JSON of a floor plan into a checked model and throws a LevelDataException at the first
 * fault it meets. Read takes the legend before the storeys, because rows may use only marks that
 * are structural or in the legend, then compares neighbouring storeys, and checks stairs last,
 * since each needs the storey above it. An optional plan or storey property that is missing or
 * null keeps the default from its field initialiser. FloorPlanExpander depends on the list running
 * from the lowest storey up: it takes the next entry's level as the top of a storey's walls.
 */
using System.Text.Json.Nodes;

namespace Hush.Engine.Scenes;

/// <summary>
/// A floor plan as written in level data: one text block per storey, one character per cell, and a legend of
/// letters that place templates. <see cref="FloorPlanExpander"/> turns it into the boxes of the building.
/// </summary>
/// <remarks>
/// Read by the level reader, so every fault is refused before anything is built, with one line naming the file,
/// the object, the field and, for a mark, its row and column (both counted from 1).
/// </remarks>
internal sealed class FloorPlan
{
    // The structural marks; every other character must be in the legend.
    public const char Wall = '#';
    public const char Floor = '.';
    /// <summary>
    /// Ground without a ceiling: the expander lays a floor box here but leaves the cell out of its
    /// ceiling pass.
    /// </summary>
    public const char Yard = ',';
    public const char Empty = ' ';
    public const char Doorway = 'D';
    public const char Window = 'W';
    public const char Railing = '=';
    /// <summary>
    /// The order matters: the expander uses a mark's index here as its direction, with 0 and 1
    /// running along z, 2 and 3 along x, and 1 and 3 climbing toward the positive side.
    /// </summary>
    public const string Stairs = "^v<>";
    /// <summary>
    /// Holds each mark declared above. The expander lays indoor floor under any mark that is not in
    /// this string, so a new structural mark left out would be accepted as a legend key and get a
    /// floor and ceiling.
    /// </summary>
    public const string Structural = "#.,DW=^v<> ";
    private const string MarkList = "# . , D W = ^ v < > and space";

    private static readonly HashSet<string> s_planKeys = ["cell", "doorHeight", "legend", "storeys"];
    private static readonly HashSet<string> s_storeyKeys = ["name", "level", "height", "walls", "floors", "tint", "rows"];
    private static readonly HashSet<string> s_legendKeys = ["template", "name", "rotation"];

    /// <summary>
    /// Measured from floor to floor. At 20 with treads rising at most 0.2, one stair makes 100 step
    /// boxes.
    /// </summary>
    private const float MaxStoreyGap = 20f;
    private const double MaxLevel = 1000;

    /// <summary>
    /// Side of a square cell. At 0.5, column 4 covers x from 2.0 to 2.5.
    /// </summary>
    public float Cell = 0.5f;
    public float DoorHeight = 2.1f;
    public Dictionary<char, LegendEntry> Legend = [];
    public List<Storey> Storeys = [];

    internal sealed class Storey
    {
        public string Name = "";
        public float Level;
        public float Height = 2.7f;
        public string Walls = "Wallpaper";
        public string Floors = "Floorboards";
        public float[] Tint = [1f, 1f, 1f];
        public string[] Rows = [];
        /// <summary>
        /// Length of the longest row. Rows may differ in length; the expander scans this many
        /// columns in each of them and At fills in the missing ends.
        /// </summary>
        public int Width;

        /// <summary>
        /// Anything outside the rows reads as blank, so callers can probe column -1 or a cell past
        /// a short row without a bounds check.
        /// </summary>
        public char At(int column, int row) =>
            row < 0 || row >= Rows.Length || column < 0 || column >= Rows[row].Length ? Empty : Rows[row][column];
    }

    /// <summary>
    /// Name is only a stem: the expander appends a count that restarts in each storey, giving
    /// "bed1", "bed2". Touching cells with the same letter merge into rectangles, and each
    /// rectangle places one template at its middle, so "bb" gives one bed, not two.
    /// </summary>
    internal sealed record LegendEntry(string Template, string Name, float Rotation);

    /// <summary>Reads and checks a plan; <paramref name="at"/> names the file and object in messages.</summary>
    public static FloorPlan Read(JsonNode? node, string at)
    {
        var map = node as JsonObject ?? throw Fault(at, "plan", $"is an object {{ \"cell\", \"legend\", \"storeys\" }}, not {LevelJson.Describe(node)}.");
        CheckKeys(map, s_planKeys, at, "plan");
        var plan = new FloorPlan();
        if (map["cell"] is { } cell) plan.Cell = Positive(cell, at, "plan.cell", 0.1, 5);
        if (map["doorHeight"] is { } door) plan.DoorHeight = Positive(door, at, "plan.doorHeight", 1, 10);
        // Must come before the storeys, whose rows are checked against this legend.
        if (map["legend"] is { } legend) ReadLegend(legend, plan, at);
        var storeys = map["storeys"] as JsonArray;
        if (storeys is null || storeys.Count == 0)
            throw Fault(at, "plan.storeys", "is a list of one storey or more: { \"name\", \"level\", \"rows\": [ \"#..#\", ... ] }.");
        for (int i = 0; i < storeys.Count; i++) plan.Storeys.Add(ReadStorey(storeys[i], plan, at, $"plan.storeys[{i}]"));
        for (int i = 1; i < plan.Storeys.Count; i++)
        {
            var below = plan.Storeys[i - 1];
            var storey = plan.Storeys[i];
            // With a storey at level 0 and height 2.7, the next must start at about 2.8 or higher.
            // The check also forces ascending order, as a lower level listed later fails it.
            if (storey.Level < below.Level + below.Height + 0.1f)
                throw Fault(at, $"plan.storeys[{i}].level", $"storey '{storey.Name}' at {storey.Level} must stand at least 0.1 above the ceiling of '{below.Name}' ({below.Level + below.Height}); list storeys from the lowest up.");
            // A stair climbs the whole gap in steps of 0.2, so the gap is kept to what a house has.
            if (storey.Level > below.Level + MaxStoreyGap)
                throw Fault(at, $"plan.storeys[{i}].level", $"storey '{storey.Name}' at {storey.Level} stands more than {MaxStoreyGap} above '{below.Name}' ({below.Level}).");
        }
        CheckStairs(plan, at);
        return plan;
    }

    private static void ReadLegend(JsonNode node, FloorPlan plan, string at)
    {
        var map = node as JsonObject ?? throw Fault(at, "plan.legend", "is an object { \"b\": { \"template\": \"bed\" } }.");
        foreach (var (key, value) in map)
        {
            var field = $"plan.legend.{key}";
            // The key is one UTF-16 unit, so a symbol stored as a surrogate pair has length 2 and
            // is refused.
            if (key.Length != 1 || Structural.Contains(key[0]) || char.IsControl(key[0]))
                throw Fault(at, field, $"a legend key is one character that is not a structural mark ({MarkList}).");
            string template;
            string name;
            float rotation = 0f;
            if (LevelJson.IsString(value))
            {
                template = value!.GetValue<string>();
                name = template;
            }
            else if (value is JsonObject entry)
            {
                CheckKeys(entry, s_legendKeys, at, field);
                template = LevelJson.IsString(entry["template"]) ? entry["template"]!.GetValue<string>() : throw Fault(at, field + ".template", "names the template to place (text).");
                // Without a name the template's own name is used, and it must then pass the '/'
                // check below.
                name = entry["name"] is null ? template : LevelJson.IsString(entry["name"]) ? entry["name"]!.GetValue<string>() : throw Fault(at, field + ".name", "must be text.");
                if (entry["rotation"] is { } turn)
                {
                    if (!LevelJson.IsNumber(turn) || !double.IsFinite(LevelJson.Number(turn)))
                        throw Fault(at, field + ".rotation", $"is a turn about the vertical in degrees, not {LevelJson.Describe(turn)}.");
                    rotation = (float)LevelJson.Number(turn);
                }
            }
            else
            {
                throw Fault(at, field, $"is a template name or {{ \"template\", \"name\", \"rotation\" }}, not {LevelJson.Describe(value)}.");
            }
            // A template may lie in a sub-folder, but an object name may not hold '/'. So
            // "doors/Front" fails as a bare string and needs the object form with a name such as
            // "Front".
            if (template.Length == 0 || name.Length == 0 || name.Contains('/'))
                throw Fault(at, field, "needs a template and a name without '/'.");
            plan.Legend[key[0]] = new LegendEntry(template, name, rotation);
        }
    }

    private static Storey ReadStorey(JsonNode? node, FloorPlan plan, string at, string field)
    {
        var map = node as JsonObject ?? throw Fault(at, field, $"is an object {{ \"name\", \"level\", \"rows\" }}, not {LevelJson.Describe(node)}.");
        CheckKeys(map, s_storeyKeys, at, field);
        var storey = new Storey();
        storey.Name = LevelJson.IsString(map["name"]) ? map["name"]!.GetValue<string>() : throw Fault(at, field + ".name", "names the storey (text); its boxes are grouped under it.");
        if (storey.Name.Length == 0 || storey.Name.Contains('/'))
            throw Fault(at, field + ".name", "must be a name without '/'.");
        // The plan holds only the storeys read before this one, so a storey is not compared with
        // itself. The comparison is case-sensitive.
        if (plan.Storeys.Exists(s => s.Name == storey.Name))
            throw Fault(at, field + ".name", $"two storeys are named '{storey.Name}'; give each its own name.");
        // The level has no default: a missing, null or non-numeric value falls through to the
        // fault, and so does NaN, because its comparison with the limit is false.
        storey.Level = map["level"] is { } level && LevelJson.IsNumber(level) && Math.Abs(LevelJson.Number(level)) <= MaxLevel
            ? (float)LevelJson.Number(level)
            : throw Fault(at, field + ".level", $"is the height of the storey's floor in metres, a number from -{MaxLevel} to {MaxLevel}.");
        if (map["height"] is { } height) storey.Height = Positive(height, at, field + ".height", 1.8, 20);
        if (map["walls"] is { } walls) storey.Walls = Text(walls, at, field + ".walls");
        if (map["floors"] is { } floors) storey.Floors = Text(floors, at, field + ".floors");
        if (map["tint"] is { } tint)
        {
            if (tint is not JsonArray t || t.Count != 3)
                throw Fault(at, field + ".tint", $"is [r, g, b] from 0 to 1, not {LevelJson.Describe(tint)}.");
            // Writes into the array this storey's initialiser created, so the default white of
            // other storeys is untouched.
            for (int i = 0; i < 3; i++)
                storey.Tint[i] = Positive(t[i], at, field + ".tint", 0, 1, allowZero: true);
        }
        if (map["rows"] is not JsonArray rows || rows.Count == 0)
            throw Fault(at, field + ".rows", "is a list of text rows, one character per cell.");
        storey.Rows = new string[rows.Count];
        for (int r = 0; r < rows.Count; r++)
        {
            if (!LevelJson.IsString(rows[r]))
                throw Fault(at, $"{field}.rows", $"row {r + 1} is {LevelJson.Describe(rows[r])}; each row is text.");
            var text = rows[r]!.GetValue<string>();
            for (int c = 0; c < text.Length; c++)
            {
                char mark = text[c];
                // Case counts: 'D' is a doorway, while 'd' is free for the legend. A tab is
                // refused in any plan, since control characters cannot be legend keys.
                bool known = mark is Wall or Floor or Yard or Empty or Doorway or Window or Railing || Stairs.Contains(mark) || plan.Legend.ContainsKey(mark);
                if (!known)
                    throw Fault(at, $"{field}.rows", $"row {r + 1}, column {c + 1}: unknown mark '{mark}' in storey '{storey.Name}'; use {MarkList} or a letter from the legend.");
            }
            storey.Rows[r] = text;
            storey.Width = Math.Max(storey.Width, text.Length);
        }
        return storey;
    }

    // A stair climbs to the next storey, whose cells above it must be left open.
    private static void CheckStairs(FloorPlan plan, string at)
    {
        for (int s = 0; s < plan.Storeys.Count; s++)
        {
            var storey = plan.Storeys[s];
            for (int r = 0; r < storey.Rows.Length; r++)
            {
                for (int c = 0; c < storey.Rows[r].Length; c++)
                {
                    if (!Stairs.Contains(storey.Rows[r][c])) continue;
                    if (s == plan.Storeys.Count - 1)
                        throw Fault(at, $"plan.storeys[{s}].rows", $"row {r + 1}, column {c + 1}: a stair in '{storey.Name}', the top storey, has nowhere to climb; stairs climb to the storey listed next.");
                    var above = plan.Storeys[s + 1];
                    // Uses the same column and row in both storeys, so their rows must be drawn
                    // from the same corner. A storey above with fewer rows or shorter ones counts
                    // as open here.
                    char over = above.At(c, r);
                    if (over != Empty)
                        throw Fault(at, $"plan.storeys[{s + 1}].rows", $"row {r + 1}, column {c + 1}: '{over}' in '{above.Name}' stands over the stair from '{storey.Name}'; leave the cells above a stair blank.");
                }
            }
        }
    }

    /// <summary>
    /// Refuses misspelt keys, which would otherwise be ignored and leave a default in place
    /// unnoticed. Matching is case-sensitive, so "Cell" is refused.
    /// </summary>
    private static void CheckKeys(JsonObject map, HashSet<string> allowed, string at, string field)
    {
        foreach (var (key, _) in map)
        {
            if (!allowed.Contains(key))
                throw Fault(at, field, $"unknown property '{key}'{NameSuggestions.DidYouMean(NameSuggestions.Nearest(key, allowed))}; it has {string.Join(", ", allowed)}.");
        }
    }

    private static float Positive(JsonNode? node, string at, string field, double min, double max, bool allowZero = false)
    {
        if (LevelJson.IsNumber(node))
        {
            double d = LevelJson.Number(node!);
            // Despite the name, zero can pass: a minimum above zero is itself allowed, so a cell
            // of 0.1 is accepted, while a minimum of zero is allowed only with allowZero, as tint
            // uses it.
            if (double.IsFinite(d) && d <= max && (d > min || (d == min && allowZero) || (min > 0 && d == min)))
                return (float)d;
        }
        throw Fault(at, field, $"is a number from {LevelJson.Format(min)} to {LevelJson.Format(max)}, not {LevelJson.Describe(node)}.");
    }

    private static string Text(JsonNode node, string at, string field) =>
        LevelJson.IsString(node) && node.GetValue<string>().Length > 0 ? node.GetValue<string>() : throw Fault(at, field, "is a texture name (text).");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" inside
    /// ?? and conditional expressions.
    /// </summary>
    private static LevelDataException Fault(string at, string field, string what) => new($"{at}, field '{field}': {what}");
}
