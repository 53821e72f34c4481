using System.Globalization;
using Hush.Engine.Core;
using Hush.Game.Control;
using Hush.Game.Menus;
using Hush.Game.Persistence;
using Hush.Game.Weapons;

namespace Hush.Desktop.Headless;

/// <summary>
/// What a long run holds over time: every so many seconds of game time a line with the most objects, pending routines,
/// pooled copies and save registrations of any frame since the last line, the lives, the managed memory after a full
/// collection, and the run's counts so far (deaths, shots, saves left through, games continued, scenes loaded). A soak
/// reads these to see that nothing grows.
/// </summary>
internal sealed class RunStats : ILogSink
{
    private readonly Application _app;
    private readonly double _every;
    private readonly TextWriter _output;
    private double _nextLine;
    private int _objects, _routines, _pooled, _registrations;
    private Scene? _scene;
    private GameControll? _control;
    private SaveGameManager? _saves;
    private WeaponManager? _weapons;
    private bool _levelSinceMenu;
    private double _lastLineAt = -1;
    private int _lastLives = -1, _lastAmmo = -1;

    public RunStats(Application app, double everySeconds, TextWriter output)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(everySeconds);
        _app = app ?? throw new ArgumentNullException(nameof(app));
        _every = everySeconds;
        _output = output ?? throw new ArgumentNullException(nameof(output));
        app.Log.AddSink(this);
        app.SceneActivated += Activated;
    }

    public int Deaths { get; private set; }

    public int Shots { get; private set; }

    /// <summary>Levels left for the main menu (a save and leave, or a game over).</summary>
    public int LeftToMenu { get; private set; }

    /// <summary>Saved games restored ("GameLoaded!").</summary>
    public int Continued { get; private set; }

    public int ScenesLoaded { get; private set; }

    /// <summary>Takes in the frame just run; <paramref name="seconds"/> is the run's game time so far.</summary>
    public void Frame(double seconds)
    {
        if (_app.ActiveScene is { } scene)
        {
            _objects = Math.Max(_objects, scene.Objects.Count);
            _routines = Math.Max(_routines, scene.PendingRoutineCount);
            _pooled = Math.Max(_pooled, scene.PooledTotal);
            if (_saves is not null && Component.Exists(_saves)) _registrations = Math.Max(_registrations, _saves.objectsToSave.Count);
            CountDeaths();
            CountShots();
        }
        if (seconds >= _nextLine)
        {
            Line(seconds);
            _nextLine += _every;
        }
    }

    /// <summary>The last line, at the end of the run, unless one was just written.</summary>
    public void End(double seconds)
    {
        if (seconds > _lastLineAt) Line(seconds);
    }

    private void Activated(Scene scene)
    {
        ScenesLoaded++;
        _scene = scene;
        _control = scene.FindObjectOfType<GameControll>(includeInactive: true);
        if (_control is not null) _levelSinceMenu = true;
        else if (_levelSinceMenu && scene.FindObjectOfType<MainMenu>(includeInactive: true) is not null)
        {
            LeftToMenu++;
            _levelSinceMenu = false;
        }
        _saves = scene.FindObjectOfType<SaveGameManager>(includeInactive: true);
        _weapons = scene.FindObjectOfType<WeaponManager>(includeInactive: true);
        _lastLives = _lastAmmo = -1;
    }

    private void CountDeaths()
    {
        if (_control is null || !Component.Exists(_control)) return;
        int lives = _control.lifeCount;
        if (_lastLives >= 0 && lives < _lastLives) Deaths += _lastLives - lives;
        _lastLives = lives;
    }

    private void CountShots()
    {
        if (_weapons is not { weapons.Count: > 0 } manager || !Component.Exists(manager)) return;
        var active = manager.activeWeapon;
        if ((uint)active >= (uint)manager.weapons.Count || manager.weapons[active].weaponScript is not { } weapon) return;
        int ammo = weapon.ammo.currentAmmoInHolder;
        if (_lastAmmo >= 0 && ammo < _lastAmmo) Shots += _lastAmmo - ammo;
        _lastAmmo = ammo;
    }

    private void Line(double seconds)
    {
        long memory = GC.GetTotalMemory(forceFullCollection: true);
        int lives = _control is not null && Component.Exists(_control) ? _control.lifeCount : 0;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Stats at {seconds / 60.0:0.0} min in '{_scene?.Name}': {_objects} objects, {_routines} routines, {_pooled} pooled, {_registrations} registrations, {lives} lives, {memory / 1048576.0:0.0} MiB managed; {Deaths} deaths, {Shots} shots, {LeftToMenu} left to the menu, {Continued} continued, {ScenesLoaded} scenes loaded."));
        _objects = _routines = _pooled = _registrations = 0;
        _lastLineAt = seconds;
    }

    void ILogSink.Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info && message == "GameLoaded!") Continued++;
    }

    void ILogSink.Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level == LogLevel.Info && message.SequenceEqual("GameLoaded!")) Continued++;
    }
}
