using System.Numerics;
using Hush.Engine.Core;
using Hush.Game.Items;
using Hush.Game.Player;
using Hush.Tests.Harness;
using InteractRay = Hush.Game.Interact.Interact;

namespace Hush.Tests.Interact;

/// <summary>A level from the content folder with the player aimed by hand; the hunters, if any, are sent away.</summary>
internal sealed class InteractRig : IDisposable
{
    public InteractRig(string scene)
    {
        Assert.True(H.App.Scenes.LoadScene(scene));
        H.Step();
        // A level with a game controller starts under its fade for 3 s and then respawns everyone.
        if (H.Scene.FindObjectOfType<Hush.Game.Control.GameControll>() is { player: not null }) H.Step(3 * 60 + 2);
        foreach (var hunter in new[] { "Hunter", "Hunter2" })
            H.Scene.FindPath(hunter)?.SetActive(false);
        Ray = H.Find<InteractRay>();
        Inventory = H.Find<Inventory>();
        Player = H.Find<PlayerController>();
        H.Step(30);
        // A level with lives starts under the fade with the player held until the first respawn.
        for (int i = 0; i < 600 && Player.locked; i++) H.Step();
        // That respawn puts the hunters back on duty; send them away again.
        foreach (var hunter in new[] { "Hunter", "Hunter2" })
            H.Scene.FindPath(hunter)?.SetActive(false);
    }

    public GameHarness H { get; } = new();
    public InteractRay Ray { get; }
    public Inventory Inventory { get; }
    public PlayerController Player { get; }
    public SceneObject Eye => Ray.Object;
    public bool ImageShown => Ray.interactButton!.Enabled;

    public SceneObject Find(string path) => H.Scene.FindPath(path) ?? throw new InvalidOperationException(path);

    public T Get<T>(string path) where T : Component => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>Stands the player at <paramref name="feet"/> and turns the view onto <paramref name="target"/>.</summary>
    public void Aim(Vector3 feet, Vector3 target)
    {
        Player.Object.Position = feet + new Vector3(0, Player.normalHeight / 2f + 0.02f, 0);
        H.Step(10);
        Turn(target);
        H.Step();
    }

    /// <summary>Turns the view onto a point without moving (for this frame's ray).</summary>
    public void Turn(Vector3 target)
    {
        var d = target - Eye.Position;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        Player.Object.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        Eye.LocalRotation = Rotations.FromEuler(pitch, 0f, 0f);
    }

    /// <summary>Holds a button for exactly one frame.</summary>
    public void Press(string button = "Interact")
    {
        H.Input.Button(button);
        H.Step();
        H.Input.Button(button, false);
    }

    public List<string> Sounds() => H.Trace.OfKind("sound").ConvertAll(e => e["clip"]?.ToString() ?? "");

    public void NoErrors() => Assert.DoesNotContain(H.Log.Lines, l => l.Level == LogLevel.Error);

    public void Dispose() => H.Dispose();
}
