/*
 * Builds a small scene with one door and steps it by hand for the door tests. The constructor
 * wires the door to its clips, sounds, locked text and two sides, activates the scene and runs one
 * frame, so a test starts from a running scene. Tests then act on the door, a side or a lock,
 * advance time with Frames or Seconds, and read the result from Playing, SoundsPlayed and Events.
 * Some helpers are static so that other rigs can build the same silent sounds and empty clips.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Scenes;
using Hush.Game.Content.Sounds;
using Hush.Game.Interact.Doors;
using Lock = Hush.Game.Interact.Doors.Lock;

namespace Hush.Tests.Doors;

/// <summary>Counts the calls a designer event makes to it.</summary>
internal sealed class CallCounter : Component
{
    public int Count;

    public void Hit() => Count++;
}

/// <summary>One door with its two sides, its clips, sounds and locked text, run at an exact binary step.</summary>
internal sealed class DoorRig
{
    /// <summary>
    /// An eighth of a second has an exact binary form, so eight frames add up to exactly 1 second
    /// and tests can assert on the very frame a timer ends.
    /// </summary>
    public const float Dt = 0.125f;

    /// <summary>
    /// Checked after each frame in Frames, so an error logged by a component fails the test that
    /// caused it.
    /// </summary>
    private readonly Enemy.FailOnErrors _errors;
    public const float SwingSeconds = 1f;
    public const float RattleSeconds = 0.5f;

    public DoorRig(bool withBody = false)
    {
        App = new Application();
        Scene = new Scene(App, "door-test");
        _errors = Enemy.FailOnErrors.On(App);
        AudioService.Install(App, Audio, SoundCatalog.Default);

        var doorObject = Scene.CreateObject("Door");
        doorObject.Position = new Vector3(0f, 1f, 3f);
        Clips = doorObject.AddComponent<ClipPlayer>();
        // The clip names must match those given to the door below, since the door asks for its
        // clips by name.
        foreach (var name in new[] { "OpenA", "OpenB", "CloseA", "CloseB" }) Clips.AddClip(Clip(name, SwingSeconds));
        Clips.AddClip(Clip("Rattle", RattleSeconds));
        if (withBody)
        {
            Body = doorObject.AddComponent<Rigidbody>();
            Body.IsKinematic = true; // as placed in the level
        }

        LockedText = Scene.CreateObject("LockedText");
        // Hidden at the start, so a test that finds it active knows that an attempt on the door
        // showed it.
        LockedText.SetActive(false);
        Events = Scene.CreateObject("Events").AddComponent<CallCounter>();

        var onUnlock = new DesignerEvent();
        Door = new Door
        {
            animationDoor = Clips,
            openNameA = "OpenA",
            openNameB = "OpenB",
            closeNameA = "CloseA",
            closeNameB = "CloseB",
            tryOpenName = "Rattle",
            openSound = OpenSound,
            closeSound = CloseSound,
            tryOpenSound = TrySound,
            unlockSound = UnlockSound,
            keyID = 4,
            lockedText = LockedText,
            onUnlock = onUnlock,
        };
        doorObject.AddComponent(Door);
        // Locks made by AddLock report to this same counter, so Events.Count is the sum of door
        // unlock events and lock events.
        onUnlock.AddCall(Events, nameof(CallCounter.Hit));

        // The sides stand 0.1 before and behind the door at z = 3. Their ids are what the door
        // receives to choose between its A and B clips.
        SideA = AddSide("SideA", 0, new Vector3(0f, 1f, 2.9f));
        SideB = AddSide("SideB", 1, new Vector3(0f, 1f, 3.1f));
        App.SetActiveScene(Scene);
        App.RunFrame(Dt);
    }

    /// <summary>
    /// 441 zero samples at 44100 Hz make 10 ms of silence; tests tell sounds apart by name.
    /// </summary>
    public static SoundClip Sound(string name) => new(name, new float[441], 44100);

    public static readonly SoundClip OpenSound = Sound("open");
    public static readonly SoundClip CloseSound = Sound("close");
    public static readonly SoundClip TrySound = Sound("try");
    public static readonly SoundClip UnlockSound = Sound("unlock");

    /// <summary>
    /// The initializer runs before the constructor body, which hands this backend to AudioService.
    /// </summary>
    public RecordingAudioBackend Audio { get; } = new();

    public Application App { get; }
    public Scene Scene { get; }
    public Door Door { get; }
    public ClipPlayer Clips { get; }
    public Rigidbody? Body { get; }
    public SceneObject LockedText { get; }
    public CallCounter Events { get; }
    public DoorSiders SideA { get; }
    public DoorSiders SideB { get; }

    /// <summary>The clip that plays now on the door, or null.</summary>
    public string? Playing => PlayingOn(Clips);

    /// <summary>
    /// If several clips played at once, the first in the player's list would be returned.
    /// </summary>
    public static string? PlayingOn(ClipPlayer player) => player.Clips.FirstOrDefault(c => player.IsPlaying(c.Name))?.Name;

    /// <summary>A clip that animates nothing and lasts <paramref name="seconds"/>.</summary>
    public static AnimationClip Clip(string name, float seconds) => new(name, [], ClipWrapMode.Once, length: seconds);

    /// <summary>
    /// Names in the order the sounds started, including those of locks and not just of the door.
    /// </summary>
    public string[] SoundsPlayed => [.. Audio.Started.Select(p => p.Clip)];

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            App.RunFrame(Dt);
            _errors.Check();
        }
    }

    /// <summary>
    /// Rounds to whole frames: 1.125 seconds becomes 9 frames. A time of half a frame or less
    /// rounds to none.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// Adds a lock held in place by a kinematic body. With countIt the door's locksCount goes up by
    /// one, as the door does not learn of the lock in any other way here; passing false makes a
    /// lock the door has not been told about. A null door gives a lock that stands alone.
    /// </summary>
    public Lock AddLock(string name, int needItem, Door? door, bool countIt = true)
    {
        var obj = Scene.CreateObject(name);
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        var clips = obj.AddComponent<ClipPlayer>();
        clips.AddClip(Clip("Drop", 0.5f));
        var onDie = new DesignerEvent();
        var l = new Lock { door = door, needItem = needItem, removeAfterOpen = true, unlockAnim = "Drop", unlockSound = Sound(name + "-unlock"), onDie = onDie };
        obj.AddComponent(l);
        onDie.AddCall(Events, nameof(CallCounter.Hit));
        if (door is not null && countIt) door.locksCount++;
        return l;
    }

    private DoorSiders AddSide(string name, int id, Vector3 at)
    {
        var obj = Scene.CreateObject(name);
        obj.Position = at;
        var side = new DoorSiders { doorSideID = id, genDoor = Door };
        obj.AddComponent(side);
        return side;
    }
}
