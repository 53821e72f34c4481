using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Rendering;
using Hush.Engine.Scenes;

namespace Hush.Tests.Scenes;

/// <summary>Floor plans in level data: what the rows expand into, and the one-line faults of bad plans.</summary>
public class FloorPlanTests
{
    // Two storeys of 1 m cells: a room with a doorway, a window and a stair climbing east; above it a landing with a
    // railing, the stairwell left open and a crate from the legend.
    private const string Plan = """
        { "objects": [ { "name": "House", "plan": { "cell": 1, "legend": { "x": "crate" }, "storeys": [
            { "name": "Ground", "level": 0, "height": 2.5, "rows": [
                "######",
                "#>>>.#",
                "#....W",
                "##D###" ] },
            { "name": "Upper", "level": 3, "rows": [
                "######",
                "#   .#",
                "#===x#",
                "######" ] } ] } } ] }
        """;

    private static Application NewApp() => new()
    {
        Scenes =
        {
            Content = new MemoryContent().Add("templates/crate.json", """{ "name": "Crate", "components": [ { "type": "BoxCollider" } ] }"""),
        },
    };

    private static Scene Build(string text = Plan) => NewApp().Scenes.BuildSceneFromText("Plan", text);

    private static List<SceneObject> Under(Scene scene, string path, string kind)
    {
        var list = new List<SceneObject>();
        foreach (var child in scene.FindPath(path)!.Children)
            if (child.Name.StartsWith(kind, StringComparison.Ordinal) && char.IsDigit(child.Name[kind.Length])) list.Add(child);
        return list;
    }

    private static Aabb Box(SceneObject o) => new(o.Position - o.LocalScale / 2f, o.Position + o.LocalScale / 2f);

    [Fact]
    public void RowsExpandIntoMergedStaticBoxesWithColliders()
    {
        var scene = Build();
        var walls = Under(scene, "House/Ground", "Wall");
        // The top row is one box; so is the bottom row's run right of the doorway, which merges with nothing else.
        Assert.Contains(walls, w => Box(w).Min == new Vector3(0, 0, 0) && Box(w).Max == new Vector3(6, 3, 1));
        foreach (var w in walls)
        {
            Assert.NotNull(w.GetComponent<BoxCollider>());
            Assert.True(w.GetComponent<MeshRenderer>()!.IsStatic);
        }
        // Walls below another storey reach its floor; the doorway keeps a lintel above the door height only.
        var lintel = Assert.Single(Under(scene, "House/Ground", "Lintel"));
        Assert.Equal(new Vector3(2, 2.1f, 3), Box(lintel).Min);
        Assert.Equal(new Vector3(3, 3, 4), Box(lintel).Max);
        // The window leaves a gap from sill to head, closed by a pane that still collides.
        var pane = Assert.Single(Under(scene, "House/Ground", "Pane"));
        Assert.Equal(new Vector3(5.5f, 1.45f, 2.5f), pane.Position);
        Assert.NotNull(pane.GetComponent<BoxCollider>());
        // Door frames are dressing: drawn, never in the way.
        Assert.All(Under(scene, "House/Ground", "Jamb"), j => Assert.Null(j.GetComponent<BoxCollider>()));
    }

    [Fact]
    public void AStairClimbsTheWayItsArrowPointsUpToTheNextStoreyUnderAnOpenWell()
    {
        var scene = Build();
        var steps = Under(scene, "House/Ground", "Step");
        Assert.Equal(15, steps.Count); // 3 m in rises of 0.2
        for (int i = 1; i < steps.Count; i++)
        {
            Assert.True(steps[i].Position.X > steps[i - 1].Position.X, "treads climb toward +x");
            Assert.True(Box(steps[i]).Max.Y > Box(steps[i - 1]).Max.Y);
        }
        Assert.Equal(3f, Box(steps[^1]).Max.Y, 4);
        Assert.Equal(4f, Box(steps[^1]).Max.X, 4);
        // No ceiling over the stair, and the floor above leaves the well open.
        Assert.DoesNotContain(Under(scene, "House/Ground", "Ceiling"), c => Box(c).Min.X < 4 && Box(c).Min.Z < 2 && Box(c).Max.Z > 1);
        Assert.DoesNotContain(Under(scene, "House/Upper", "Floor"), f => Box(f).Min.X < 4 && Box(f).Min.Z < 2 && Box(f).Max.Z > 1);
    }

    [Fact]
    public void LegendLettersPlaceTheirTemplateOnTheFloorAtTheCellsCentre()
    {
        var scene = Build();
        var crate = scene.FindPath("House/Upper/crate1")!;
        Assert.Equal(new Vector3(4.5f, 3f, 2.5f), crate.Position);
        Assert.NotNull(crate.GetComponent<BoxCollider>());
        Assert.Single(Under(scene, "House/Upper", "Railing"));
    }

    // Each case: a replacement in the plan above, and what the one-line message must say.
    public static TheoryData<string, string, string[]> Faults => new()
    {
        { "\"#....W\"", "\"#..?.W\"", ["scene 'Plan', object 'House', field 'plan.storeys[0].rows'", "row 3, column 4", "unknown mark '?'", "legend"] },
        { "\"#   .#\"", "\"#.  .#\"", ["field 'plan.storeys[1].rows'", "row 2, column 2", "stands over the stair", "blank"] },
        { "\"level\": 3", "\"level\": 2", ["field 'plan.storeys[1].level'", "above the ceiling of 'Ground'"] },
        { "\"level\": 3", "\"level\": 1e9", ["field 'plan.storeys[1].level'", "a number from -1000 to 1000"] },
        { "\"level\": 3", "\"level\": 300", ["field 'plan.storeys[1].level'", "more than 20 above 'Ground'"] },
        { "\"cell\": 1", "\"cell\": -1", ["field 'plan.cell'", "a number from 0.1 to 5"] },
        { "\"x\": \"crate\"", "\"#\": \"crate\"", ["field 'plan.legend.#'", "not a structural mark"] },
        { "\"x\": \"crate\"", "\"x\": \"crat\"", ["field 'plan.legend'", "unknown template 'crat'"] },
        { "\"storeys\"", "\"storys\"", ["field 'plan'", "unknown property 'storys'", "did you mean 'storeys'"] },
        { "\"name\": \"Upper\"", "\"name\": \"Ground\"", ["field 'plan.storeys[1].name'", "two storeys are named 'Ground'"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABadPlanIsRefusedWithOneLineNamingItsPlace(string find, string replace, string[] expected)
    {
        Assert.Contains(find, Plan);
        var ex = Assert.Throws<LevelDataException>(() => Build(Plan.Replace(find, replace)));
        Assert.DoesNotContain('\n', ex.Message);
        foreach (var part in expected) Assert.Contains(part, ex.Message);
    }
}
