using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Hush.Engine.Scenes;

/// <summary>
/// Expands a <see cref="FloorPlan"/> into object drafts below the object that holds it: per storey one object with
/// the floors, ceilings, walls, lintels, windows, railings and stair treads as static boxes (cells of one kind merged
/// into as few rectangles as they allow), door frames as dressing without colliders, and the legend's templates.
/// </summary>
/// <remarks>
/// Runs while the level is read, so the background loader's slices and the checker see ordinary objects: the
/// renderer merges the static boxes into a few meshes by material, physics gets their box colliders and the
/// navigation bake reads those colliders as it does for any level. Cell (column c, row r) of a storey covers x from
/// c × cell to (c + 1) × cell and z from r × cell to (r + 1) × cell in the plan object's space, at the storey's level.
/// </remarks>
internal sealed class FloorPlanExpander
{
    private const float Slab = 0.1f;
    private const float MaxStepRise = 0.2f;
    private const float SillHeight = 0.9f;
    private const float WindowTop = 2.0f;
    private const float RailingHeight = 1.0f;
    private const float Trim = 0.08f;

    private readonly FloorPlan _plan;
    private readonly ObjectDraft _owner;
    private readonly LevelReader _reader;
    private readonly string _where;
    private readonly string _at;
    private ObjectDraft _group = null!;
    private readonly Dictionary<string, int> _counts = [];
    private uint _seed = 2463534242;

    private FloorPlanExpander(FloorPlan plan, ObjectDraft owner, LevelReader reader, string where, string at)
    {
        _plan = plan;
        _owner = owner;
        _reader = reader;
        _where = where;
        _at = at;
    }

    /// <summary>Adds the plan's storeys as children of <paramref name="owner"/>.</summary>
    public static void Expand(FloorPlan plan, ObjectDraft owner, LevelReader reader, string where, string at)
    {
        var expander = new FloorPlanExpander(plan, owner, reader, where, at);
        for (int i = 0; i < plan.Storeys.Count; i++)
            expander.ExpandStorey(i);
    }

    private void ExpandStorey(int index)
    {
        var storey = _plan.Storeys[index];
        float y = storey.Level;
        bool top = index == _plan.Storeys.Count - 1;
        // Below another storey, walls reach its floor and the ceiling fills down from its slab, so no gap shows.
        float wallTop = top ? y + storey.Height + Slab : _plan.Storeys[index + 1].Level;
        float ceilingTop = top ? y + storey.Height + Slab : MathF.Max(wallTop - Slab, y + storey.Height + 0.02f);
        if (_owner.FindChild(storey.Name) is not null)
            throw new LevelDataException($"{_at}, field 'plan': storey '{storey.Name}' has the name of another child of '{_owner.Path}'.");
        _group = new ObjectDraft { Name = storey.Name };
        _owner.AddChild(_group);
        _counts.Clear();
        var tint = new Vector3(storey.Tint[0], storey.Tint[1], storey.Tint[2]);

        foreach (var r in Rectangles(storey, m => IsIndoorFloor(m) ? 0 : m == FloorPlan.Yard ? 1 : -1))
        {
            var shade = r.Key == 0 ? Vector3.One : new Vector3(0.35f, 0.33f, 0.3f);
            Box("Floor", r, y - Slab, y, r.Key == 1 ? "Plaster" : storey.Floors, shade * Vary(0.85f, 1f), collider: true);
        }
        foreach (var r in Rectangles(storey, m => IsIndoorFloor(m) ? 0 : -1))
            Box("Ceiling", r, y + storey.Height, ceilingTop, "Plaster", Vector3.One * Vary(0.7f, 0.85f), collider: true);
        foreach (var r in Rectangles(storey, m => m == FloorPlan.Wall ? 0 : -1))
            Box("Wall", r, y, wallTop, storey.Walls, tint * Vary(0.8f, 1f), collider: true);
        foreach (var r in Rectangles(storey, m => m == FloorPlan.Doorway ? 0 : -1))
            Doorway(storey, r, y, wallTop, tint);
        foreach (var r in Rectangles(storey, m => m == FloorPlan.Window ? 0 : -1))
            Window(storey, r, y, wallTop, tint);
        foreach (var r in Rectangles(storey, m => m == FloorPlan.Railing ? 0 : -1))
            Railing(r, y);
        foreach (var r in Rectangles(storey, m => FloorPlan.Stairs.IndexOf(m)))
            Stair(r, y, wallTop);
        foreach (var r in Rectangles(storey, m => _plan.Legend.ContainsKey(m) ? m : -1))
            Place(_plan.Legend[(char)r.Key], r, y);
    }

    private static bool IsIndoorFloor(char mark) =>
        mark is FloorPlan.Floor or FloorPlan.Doorway or FloorPlan.Railing || !FloorPlan.Structural.Contains(mark);

    // ─── Pieces ────────────────────────────────────────────────────────────────

    private void Doorway(FloorPlan.Storey storey, Rect r, float y, float wallTop, Vector3 tint)
    {
        float head = y + _plan.DoorHeight;
        if (wallTop > head)
            Box("Lintel", r, head, wallTop, storey.Walls, tint * Vary(0.8f, 1f), collider: true);
        // The frame: a jamb at each end of the opening, inside the wall beside it, and a head under the lintel.
        bool alongX = RunsAlongX(storey, r);
        var (x0, z0, x1, z1) = Bounds(r);
        var wood = new Vector3(0.62f, 0.55f, 0.5f);
        if (alongX)
        {
            float depth = z1 - z0 + 0.06f, mz = (z0 + z1) / 2f;
            Detail("Jamb", new Vector3(x0 - Trim / 2f, y + _plan.DoorHeight / 2f, mz), new Vector3(Trim, _plan.DoorHeight, depth), wood);
            Detail("Jamb", new Vector3(x1 + Trim / 2f, y + _plan.DoorHeight / 2f, mz), new Vector3(Trim, _plan.DoorHeight, depth), wood);
            Detail("Head", new Vector3((x0 + x1) / 2f, head + 0.05f, mz), new Vector3(x1 - x0 + 2 * Trim, 0.1f, depth), wood);
        }
        else
        {
            float depth = x1 - x0 + 0.06f, mx = (x0 + x1) / 2f;
            Detail("Jamb", new Vector3(mx, y + _plan.DoorHeight / 2f, z0 - Trim / 2f), new Vector3(depth, _plan.DoorHeight, Trim), wood);
            Detail("Jamb", new Vector3(mx, y + _plan.DoorHeight / 2f, z1 + Trim / 2f), new Vector3(depth, _plan.DoorHeight, Trim), wood);
            Detail("Head", new Vector3(mx, head + 0.05f, (z0 + z1) / 2f), new Vector3(depth, 0.1f, z1 - z0 + 2 * Trim), wood);
        }
    }

    private void Window(FloorPlan.Storey storey, Rect r, float y, float wallTop, Vector3 tint)
    {
        Box("Wall", r, y, y + SillHeight, storey.Walls, tint * Vary(0.8f, 1f), collider: true);
        Box("Wall", r, y + WindowTop, wallTop, storey.Walls, tint * Vary(0.8f, 1f), collider: true);
        // Night outside: a pane in the middle of the wall that shows it, and a sill.
        bool alongX = RunsAlongX(storey, r);
        var (x0, z0, x1, z1) = Bounds(r);
        var middle = new Vector3((x0 + x1) / 2f, y + (SillHeight + WindowTop) / 2f, (z0 + z1) / 2f);
        var pane = alongX ? new Vector3(x1 - x0, WindowTop - SillHeight, 0.04f) : new Vector3(0.04f, WindowTop - SillHeight, z1 - z0);
        var paneDraft = Emit("Pane", middle, pane, "Plaster", new Vector3(0.176f, 0.243f, 0.412f), collider: true);
        var renderer = paneDraft.Components[^1];
        renderer.SetField("shader", JsonNode.Parse("\"Window\""), _where);
        var sill = alongX ? new Vector3(x1 - x0 + 0.2f, 0.05f, z1 - z0 + 0.12f) : new Vector3(x1 - x0 + 0.12f, 0.05f, z1 - z0 + 0.2f);
        Detail("Sill", new Vector3(middle.X, y + SillHeight + 0.025f, middle.Z), sill, Vector3.One);
    }

    private void Railing(Rect r, float y)
    {
        var (x0, z0, x1, z1) = Bounds(r);
        bool alongX = r.Width >= r.Height;
        var size = alongX ? new Vector3(x1 - x0, RailingHeight, 0.1f) : new Vector3(0.1f, RailingHeight, z1 - z0);
        Emit("Railing", new Vector3((x0 + x1) / 2f, y + RailingHeight / 2f, (z0 + z1) / 2f), size, "Wood", new Vector3(0.6f, 0.5f, 0.42f), collider: true);
    }

    // Solid treads from this storey's floor to the next one's, climbing the way the arrow points.
    private void Stair(Rect r, float y, float top)
    {
        var (x0, z0, x1, z1) = Bounds(r);
        float rise = top - y;
        int steps = Math.Max(1, (int)MathF.Ceiling(rise / MaxStepRise - 0.001f));
        // '^' climbs toward -z (up the page), 'v' toward +z, '<' toward -x, '>' toward +x.
        bool alongX = r.Key >= 2;
        bool positive = r.Key is 1 or 3;
        float length = alongX ? x1 - x0 : z1 - z0;
        float run = length / steps;
        for (int i = 0; i < steps; i++)
        {
            float near = positive ? i * run : length - (i + 1) * run;
            float height = rise * (i + 1) / steps;
            float bottom = y - Slab;
            var center = alongX
                ? new Vector3(x0 + near + run / 2f, (bottom + y + height) / 2f, (z0 + z1) / 2f)
                : new Vector3((x0 + x1) / 2f, (bottom + y + height) / 2f, z0 + near + run / 2f);
            var size = alongX ? new Vector3(run, y + height - bottom, z1 - z0) : new Vector3(x1 - x0, y + height - bottom, run);
            Emit("Step", center, size, "Floorboards", Vector3.One * Vary(0.65f, 0.8f), collider: true);
        }
    }

    private void Place(FloorPlan.LegendEntry entry, Rect r, float y)
    {
        var draft = _reader.ReadTemplate(entry.Template, $"{_at}, field 'plan.legend'").Clone();
        draft.Name = NextName(entry.Name);
        var (x0, z0, x1, z1) = Bounds(r);
        draft.Position = new Vector3((x0 + x1) / 2f, y, (z0 + z1) / 2f);
        draft.Rotation = new Vector3(0f, entry.Rotation, 0f);
        _group.AddChild(draft);
    }

    // ─── Boxes ─────────────────────────────────────────────────────────────────

    private void Box(string kind, Rect r, float y0, float y1, string texture, Vector3 color, bool collider)
    {
        if (y1 - y0 < 0.005f) return;
        var (x0, z0, x1, z1) = Bounds(r);
        Emit(kind, new Vector3((x0 + x1) / 2f, (y0 + y1) / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0, y1 - y0, z1 - z0), texture, color, collider);
    }

    private void Detail(string kind, Vector3 center, Vector3 size, Vector3 color) =>
        Emit(kind, center, size, "Wood", color, collider: false);

    private ObjectDraft Emit(string kind, Vector3 center, Vector3 size, string texture, Vector3 color, bool collider)
    {
        var draft = new ObjectDraft { Name = NextName(kind), Position = center, Scale = size };
        if (collider)
            draft.Components.Add(new ComponentDraft { TypeName = "BoxCollider", Source = _where, Owner = draft });
        var renderer = new ComponentDraft { TypeName = "MeshRenderer", Source = _where, Owner = draft };
        renderer.SetField("isStatic", JsonNode.Parse("true"), _where);
        renderer.SetField("color", JsonNode.Parse($"[{Round(color.X)}, {Round(color.Y)}, {Round(color.Z)}]"), _where);
        renderer.SetField("texture", JsonValue.Create(texture), _where);
        draft.Components.Add(renderer);
        _group.AddChild(draft);
        return draft;
    }

    private string NextName(string kind)
    {
        int n = _counts.GetValueOrDefault(kind) + 1;
        _counts[kind] = n;
        return kind + n;
    }

    private static string Round(float v) => MathF.Round(Math.Clamp(v, 0f, 1f), 3).ToString(CultureInfo.InvariantCulture);

    // A plain xorshift, so the same plan always gets the same shades.
    private float Vary(float low, float high)
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return low + (_seed % 1000) / 1000f * (high - low);
    }

    // ─── Cells ─────────────────────────────────────────────────────────────────

    private readonly record struct Rect(int Column, int Row, int Width, int Height, int Key);

    private (float X0, float Z0, float X1, float Z1) Bounds(Rect r) =>
        (r.Column * _plan.Cell, r.Row * _plan.Cell, (r.Column + r.Width) * _plan.Cell, (r.Row + r.Height) * _plan.Cell);

    // An opening runs along x when wall stands beside it to the west or east.
    private static bool RunsAlongX(FloorPlan.Storey storey, Rect r)
    {
        static bool Solid(char m) => m is FloorPlan.Wall or FloorPlan.Window or FloorPlan.Doorway;
        bool besideX = Solid(storey.At(r.Column - 1, r.Row)) || Solid(storey.At(r.Column + r.Width, r.Row));
        bool besideZ = Solid(storey.At(r.Column, r.Row - 1)) || Solid(storey.At(r.Column, r.Row + r.Height));
        return besideX == besideZ ? r.Width >= r.Height : besideX;
    }

    // Cells of one key merged greedily into rectangles: as wide as the row allows, then as deep as whole rows match.
    private static List<Rect> Rectangles(FloorPlan.Storey storey, Func<char, int> key)
    {
        int rows = storey.Rows.Length, columns = storey.Width;
        var keys = new int[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                keys[r, c] = key(storey.At(c, r));
        var taken = new bool[rows, columns];
        var result = new List<Rect>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int k = keys[r, c];
                if (k < 0 || taken[r, c]) continue;
                int width = 1;
                while (c + width < columns && keys[r, c + width] == k && !taken[r, c + width]) width++;
                int height = 1;
                while (r + height < rows && RowMatches(keys, taken, r + height, c, width, k)) height++;
                for (int rr = r; rr < r + height; rr++)
                    for (int cc = c; cc < c + width; cc++)
                        taken[rr, cc] = true;
                result.Add(new Rect(c, r, width, height, k));
            }
        }
        return result;
    }

    private static bool RowMatches(int[,] keys, bool[,] taken, int row, int column, int width, int key)
    {
        for (int c = column; c < column + width; c++)
            if (keys[row, c] != key || taken[row, c]) return false;
        return true;
    }
}
