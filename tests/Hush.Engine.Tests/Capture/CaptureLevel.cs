using System.Globalization;
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Game.Control;
using Hush.Game.Interact;
using Hush.Game.Player;
using Hush.Tests.Harness;

namespace Hush.Tests.Capture;

/// <summary>
/// A bare floor with the real player, hunter, bed, chest and overlay templates under one game controller, run headless
/// at 1/60 s. The first hunter stands 6 units in front of the player's spawn, looking at it; the second stands far
/// off facing away. With fewer than two waypoints the hunters do not patrol, so they move only to chase.
/// </summary>
internal sealed class CaptureLevel : IDisposable
{
    public const float Fps = 60f;
    public static readonly Vector3 PlayerSpawn = new(0f, 0.92f, 0f);
    public static readonly Vector3 HunterSpawn = new(0f, 0f, 6f);

    public readonly GameHarness H = new(frameSeconds: 1f / Fps, seed: 5);

    /// <param name="lives">The level's <c>lifeCount</c>.</param>
    /// <param name="hunterFields">More overrides for the first hunter, each starting with a comma.</param>
    /// <param name="hunterYaw">The first hunter's facing; 180 looks at the player's spawn.</param>
    /// <param name="hunter2">The second hunter's spawn and facing.</param>
    public CaptureLevel(int lives = 3, string hunterFields = "", float hunterYaw = 180f, (Vector3 At, float Yaw)? hunter2 = null)
    {
        var (at2, yaw2) = hunter2 ?? (new Vector3(14f, 0f, -14f), 45f);
        H.LoadText(Json(lives, hunterFields, hunterYaw, at2, yaw2), "Capture");
    }

    public GameControll Control => H.Find<GameControll>();
    public PlayerController Player => H.Find<PlayerController>();
    public Game.Enemy.Enemy Hunter => Named<Game.Enemy.Enemy>("Hunter");
    public Game.Enemy.Enemy Hunter2 => Named<Game.Enemy.Enemy>("Hunter2");
    public HidePlace Bed => Named<HidePlace>("Bed");
    public HidePlace Chest => Named<HidePlace>("Chest");
    public SceneObject Camera => Player.cameraTransform!;
    public ClipPlayer Fade => Control.fadeScreen!;
    public ClipPlayer Blood => Control.bloodScreen!;
    public SceneObject Lives => Control.lifesCountScreen!.Object;
    public string LivesText => Lives.GetChild(0).GetComponent<Engine.UI.Text>()!.Content;
    public SceneObject GameOverPanel => Control.gameOverPanel!;
    public double Time => H.App.Time.Time;

    public T Named<T>(string path) where T : class =>
        H.Scene.FindPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public void Seconds(float seconds) => H.Step((int)MathF.Round(seconds * Fps));

    /// <summary>Runs the start (3 s under the fade and the lives screen) until the respawn frees the player.</summary>
    public void PastStart()
    {
        Seconds(3f);
        H.Step(2);
        Assert.False(Player.locked);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limitSeconds"/>.</summary>
    public int Until(Func<bool> done, float limitSeconds = 20f)
    {
        int limit = (int)(limitSeconds * Fps);
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            H.Step();
        }
        throw new Xunit.Sdk.XunitException($"not reached within {limitSeconds} s (frame {H.Frame})");
    }

    public void NoErrors() => Assert.DoesNotContain(H.Log.Lines, l => l.Level != LogLevel.Info);

    /// <summary>Presses a key of the real bindings for one frame, then lets it go.</summary>
    public void Tap(int keyCode)
    {
        H.Input.Hold(keyCode);
        H.Step();
        H.Input.Release(keyCode);
        H.Step();
    }

    public void Dispose() => H.Dispose();

    private static string Vec(Vector3 v) => FormattableString.Invariant($"[ {v.X}, {v.Y}, {v.Z} ]");

    private static string Json(int lives, string hunterFields, float hunterYaw, Vector3 at2, float yaw2) => """
        {
          "objects": [
            { "name": "Floor", "position": [ 0, -0.1, 0 ], "components": [ { "type": "BoxCollider", "fields": { "size": [ 40, 0.2, 40 ] } } ] },
            { "name": "GameControll", "components": [
                { "type": "GameControll", "fields": { "lifeCount": LIVES, "player": "Player", "inventory": "Player", "enemy": "Hunter", "enemy2": "Hunter2",
                  "playerSpawnPoint": "Spawns/PlayerSpawn", "enemySpawnPoint": "Spawns/HunterSpawn", "enemySpawnPoint2": "Spawns/Hunter2Spawn",
                  "dangerAmbient": "GameControll/Overlays/DangerAmbient", "fadeScreen": "GameControll/Overlays/Fade", "bloodScreen": "GameControll/Overlays/Blood",
                  "lifesCountScreen": "GameControll/Overlays/Lives", "bloodPulsingAnimName": "BloodPulse", "bloodFadeAnimName": "BloodFade",
                  "fadeOutAnimName": "FadeOut", "fadeInAnimName": "FadeIn", "gameControllPanel": "Player/HUD",
                  "gameOverPanel": "GameControll/Overlays/GameOver", "gameWinPanel": "GameControll/Overlays/GameWin" } },
                { "type": "ItemsDatabase", "fields": { "Items": [ { "name": "Key", "id": 1, "handPosID": 1 } ] } } ],
              "children": [ { "template": "level-overlays", "name": "Overlays" } ] },
            { "name": "Spawns", "children": [
                { "name": "PlayerSpawn", "position": [ 0, 0.92, 0 ] },
                { "name": "HunterSpawn", "position": [ 0, 0, 6 ], "rotation": [ 0, YAW1, 0 ] },
                { "name": "Hunter2Spawn", "position": HUNTER2, "rotation": [ 0, YAW2, 0 ] } ] },
            { "template": "Player", "name": "Player", "position": [ 0, 0.92, 0 ],
              "overrides": { "PlayerController.gameControll": "GameControll", "Inventory.database": "GameControll" } },
            { "template": "hunter", "name": "Hunter", "position": [ 0, 0, 6 ], "rotation": [ 0, YAW1, 0 ], "overrides": { "Enemy.player": "Player"HUNTERFIELDS } },
            { "template": "hunter", "name": "Hunter2", "position": HUNTER2, "rotation": [ 0, YAW2, 0 ], "overrides": { "Enemy.player": "Player" } },
            { "template": "bed", "name": "Bed", "position": [ -5, 0, -3 ] },
            { "template": "chest", "name": "Chest", "position": [ 5, 0, -3 ] }
          ]
        }
        """.Replace("LIVES", lives.ToString(CultureInfo.InvariantCulture)).Replace("HUNTER2", Vec(at2)).Replace("YAW1", hunterYaw.ToString(CultureInfo.InvariantCulture)).Replace("YAW2", yaw2.ToString(CultureInfo.InvariantCulture)).Replace("HUNTERFIELDS", hunterFields);
}
