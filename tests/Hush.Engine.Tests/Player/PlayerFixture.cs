using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.UI;
using Hush.Game.Items;
using Hush.Game.Player;
using Hush.Tests.Harness;

namespace Hush.Tests.Player;

/// <summary>The player in the test room (content/scenes/TestRoom.json), run headless at a fixed frame time.</summary>
internal sealed class PlayerFixture : IDisposable
{
    public PlayerFixture(float frameSeconds = 1f / 60f, Action<PlayerController>? tune = null)
    {
        Harness = new GameHarness(frameSeconds);
        Assert.True(Harness.App.Scenes.LoadScene("TestRoom"));
        Harness.Step();
        Player = Harness.Find<PlayerController>();
        Stamina = Harness.Find<StaminaController>();
        Inventory = Harness.Find<Inventory>();
        tune?.Invoke(Player);
        Settle();
    }

    public GameHarness Harness { get; }
    public PlayerController Player { get; }
    public StaminaController Stamina { get; }
    public Inventory Inventory { get; }
    public HeldInput Input => Harness.Input;
    public SceneObject Body => Player.Object;
    public SceneObject Camera => Player.cameraTransform!;
    public ClipPlayer CameraClips => Player.cameraAnimation!;
    public Image StandIcon => Player.imageStand!;
    public Image CrouchIcon => Player.imageCrouch!;
    public float Dt => (float)Harness.App.Time.UnscaledDeltaTime;

    public SceneObject Find(string path) => Harness.Scene.FindPath(path) ?? throw new InvalidOperationException(path);

    /// <summary>Puts the player's feet at <paramref name="feet"/> facing +z and lets it land.</summary>
    public void PlaceFeet(Vector3 feet, int settleFrames = 30)
    {
        Body.Position = feet + new Vector3(0, Player.normalHeight / 2f + 0.02f, 0);
        Body.Rotation = Quaternion.Identity;
        Settle(settleFrames);
    }

    public void Settle(int frames = 30) => Harness.Step(frames);

    public void Step(int frames = 1) => Harness.Step(frames);

    /// <summary>Holds a button for exactly one frame (it goes down that frame).</summary>
    public void Press(string button)
    {
        Input.Button(button);
        Harness.Step();
        Input.Button(button, false);
    }

    public void Run(float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            Harness.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>The names of the sounds started so far.</summary>
    public List<string> Sounds() => Harness.Trace.OfKind("sound").ConvertAll(e => e["clip"]?.ToString() ?? "");

    /// <summary>Horizontal speed over the next frame, from the body's displacement.</summary>
    public float GroundSpeed()
    {
        var before = Body.Position;
        Harness.Step();
        var d = Body.Position - before;
        return new Vector2(d.X, d.Z).Length() / Dt;
    }

    public void HoldShift() => Input.Hold(KeyCode.LeftShift);

    public void Dispose() => Harness.Dispose();
}
