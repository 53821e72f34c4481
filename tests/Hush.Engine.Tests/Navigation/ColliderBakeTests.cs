/*
 * Builds a small level from physics boxes, runs one frame, and asks the navigation system for a
 * path from one side of a wall to the other. The same door stands in the wall's gap in both cases,
 * and only its Carving flag differs. A door that doesn't carve must leave the way open, while a
 * carving one must leave just a partial path.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Engine.Physics;

namespace Hush.Tests.Navigation;

public class ColliderBakeTests
{
    // A floor and a wall with one gap, all plain physics boxes; a door panel with a rigid body closes the gap.
    private static (Application App, Scene Scene) Level(bool doorCarves)
    {
        var app = new Application();
        var scene = new Scene(app, "colliders");
        // The walls cover x from 0 to 4 and from 5 to 10, so the door, centred on 4.5 and 1 wide,
        // fills the gap exactly.
        Box(scene, "Floor", new Vector3(5, -0.1f, 5), new Vector3(10, 0.2f, 10));
        Box(scene, "WallLeft", new Vector3(2, 1.25f, 5), new Vector3(4, 2.5f, 0.2f));
        Box(scene, "WallRight", new Vector3(7.5f, 1.25f, 5), new Vector3(5, 2.5f, 0.2f));
        var door = Box(scene, "Door", new Vector3(4.5f, 1.05f, 5), new Vector3(1, 2.1f, 0.1f));
        door.AddComponent<Rigidbody>().IsKinematic = true;
        var obstacle = door.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(1, 2.1f, 0.1f);
        obstacle.Carving = doorCarves;
        app.SetActiveScene(scene);
        return (app, scene);
    }

    private static SceneObject Box(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var obj = scene.CreateObject(name);
        obj.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void StaticCollidersBecomeLevelGeometryAndDoorsOnlyCarve(bool doorCarves, bool throughTheGap)
    {
        var (app, scene) = Level(doorCarves);
        app.RunFrame(1f / 60f);
        var nav = scene.GetOrAddSystem<NavigationSystem>();
        var path = new Vector3[32];
        var status = nav.Mesh.FindPath(new Vector3(4.5f, 0, 2), new Vector3(4.5f, 0, 8), path, out int corners);

        Assert.Equal(throughTheGap ? NavPathStatus.Complete : NavPathStatus.Partial, status);
        // Never through the wall: every leg crosses z = 5 only inside the gap.
        for (int i = 1; i < corners; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            // A product of zero or more means the leg stays on one side or just touches z = 5.
            // Skipping it also keeps the division below from being by zero.
            if ((a.Z - 5) * (b.Z - 5) >= 0) continue;
            // Interpolates x where the leg meets z = 5: from (4, 2) to (5, 8) it is 4 + 1 * 3 / 6
            // = 4.5.
            float x = a.X + (b.X - a.X) * (5 - a.Z) / (b.Z - a.Z);
            Assert.InRange(x, 4f, 5f);
        }
    }
}
