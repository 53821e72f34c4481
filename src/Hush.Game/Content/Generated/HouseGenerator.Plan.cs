using System.Globalization;
using System.Text;
using static Hush.Game.Content.Generated.House;

namespace Hush.Game.Content.Generated;

public sealed partial class HouseGenerator
{
    // Half-metre cells: a 5 m room is ten, its walls the cells on every tenth line.
    private const int CellsPerRoom = 10;
    private const float PlanCell = Room / CellsPerRoom;

    // The furniture templates the generated plans place, by legend letter.
    private static readonly (char Mark, string Template)[] s_planLegend =
    [
        ('a', "furniture-wardrobe"), ('k', "furniture-bookcase"), ('x', "furniture-crate"), ('o', "ceiling-bulb"),
    ];

    /// <summary>
    /// The same house as <see cref="Build"/> (its 4 by 3 grid of 5 m rooms, doorways, windows and, with two
    /// floors, the stair in the hall of rooms (1, 0) and (2, 0)) written as level data: a scene file whose "House"
    /// object holds one floor plan per storey, with furniture from the content folder's templates placed by the
    /// plans' legend from <paramref name="seed"/>. Walls are the plans' half-metre cells centred on the room lines,
    /// so room centres fall where <see cref="House"/> says and the stair a little wider than its boxes.
    /// </summary>
    public static string BuildPlanScene(int floors = 1, int seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(floors, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(floors, 2);
        var random = new Random(seed);
        var storeys = new List<string[]>();
        for (int floor = 0; floor < floors; floor++)
            storeys.Add(PlanRows(floor, floors, random));

        var text = new StringBuilder();
        text.Append("{ \"objects\": [ { \"name\": \"House\", \"position\": [ ");
        text.Append(Number(-PlanCell / 2f)).Append(", 0, ").Append(Number(-PlanCell / 2f)).Append(" ], \"plan\": {\n");
        text.Append("  \"cell\": ").Append(Number(PlanCell)).Append(", \"doorHeight\": ").Append(Number(DoorHeight)).Append(",\n  \"legend\": { ");
        text.AppendJoin(", ", s_planLegend.Select(e => $"\"{e.Mark}\": \"{e.Template}\""));
        text.Append(" },\n  \"storeys\": [\n");
        for (int floor = 0; floor < floors; floor++)
        {
            text.Append("    { \"name\": \"Floor").Append(floor).Append("\", \"level\": ").Append(Number(floor * StoreyHeight))
                .Append(", \"height\": ").Append(Number(Height)).Append(", \"rows\": [\n");
            text.AppendJoin(",\n", storeys[floor].Select(r => "      \"" + r + "\""));
            text.Append(" ] }").Append(floor < floors - 1 ? ",\n" : "\n");
        }
        text.Append("  ] } } ] }\n");
        return text.ToString();
    }

    private static string[] PlanRows(int floor, int floors, Random random)
    {
        int width = Columns * CellsPerRoom + 1, depth = Rows * CellsPerRoom + 1;
        var cells = new char[depth, width];
        for (int r = 0; r < depth; r++)
            for (int c = 0; c < width; c++)
                cells[r, c] = r % CellsPerRoom == 0 || c % CellsPerRoom == 0 ? '#' : '.';
        bool stair = floors > 1;
        // A doorway in the middle of every inner wall segment, a window in every outer one.
        for (int line = 0; line <= Rows; line++)
        {
            for (int column = 0; column < Columns; column++)
            {
                char mark = line == 0 || line == Rows ? 'W' : 'D';
                cells[line * CellsPerRoom, column * CellsPerRoom + 5] = mark;
                cells[line * CellsPerRoom, column * CellsPerRoom + 6] = mark;
            }
        }
        for (int line = 0; line <= Columns; line++)
        {
            for (int row = 0; row < Rows; row++)
            {
                char mark = line == 0 || line == Columns ? 'W' : 'D';
                cells[row * CellsPerRoom + 5, line * CellsPerRoom] = mark;
                cells[row * CellsPerRoom + 6, line * CellsPerRoom] = mark;
            }
        }
        // The stair climbs toward -x along the south wall of rooms (1, 0) and (2, 0), with no wall between them.
        const int stairFrom = 17, stairTo = 23, stairRows = 3;
        if (stair)
        {
            for (int r = 1; r < CellsPerRoom; r++)
                cells[r, 2 * CellsPerRoom] = '.';
            for (int r = 1; r <= stairRows; r++)
            {
                for (int c = stairFrom; c <= stairTo; c++)
                    cells[r, c] = floor == 0 ? '<' : ' ';
            }
            if (floor == 1)
            {
                for (int c = stairFrom; c <= stairTo + 1; c++)
                    cells[stairRows + 1, c] = '=';
                for (int r = 1; r <= stairRows; r++)
                    cells[r, stairTo + 1] = '=';
            }
        }
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
                FurnishPlan(cells, column, row, random, stair);
        }
        var rows = new string[depth];
        for (int r = 0; r < depth; r++)
        {
            var line = new char[width];
            for (int c = 0; c < width; c++)
                line[c] = cells[r, c];
            rows[r] = new string(line);
        }
        return rows;
    }

    // A piece against the north wall, crates in the south-east corner and now and then a bulb; everything keeps two
    // cells from the doorways in the middle of each wall, so a hunter's path never squeezes past furniture.
    private static void FurnishPlan(char[,] cells, int column, int row, Random random, bool stair)
    {
        int x0 = column * CellsPerRoom + 1, z0 = row * CellsPerRoom + 1;
        bool stairRoom = stair && row == 0 && column is 1 or 2;
        if (!stairRoom)
            Mark(cells, x0 + 1, z0, 2, 1, random.Next(2) == 0 ? 'k' : 'a');
        if (random.NextDouble() < 0.7)
            Mark(cells, x0 + 7, z0 + 7, 2, 2, 'x');
        if (random.NextDouble() < 0.5)
            cells[z0 + 2, x0 + 2] = 'o';
    }

    private static void Mark(char[,] cells, int x, int z, int w, int d, char mark)
    {
        for (int r = z; r < z + d; r++)
            for (int c = x; c < x + w; c++)
                cells[r, c] = mark;
    }

    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
