namespace Hush.Engine.Core;

/// <summary>
/// The frame clock. The application advances it once per frame; components read it.
/// At time scale 0 the frame time is 0 and the game clock stands still, but frames still run.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the last frame, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game clock in seconds: the sum of all scaled frame times.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since start.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed step of the physics in seconds (50 Hz).</summary>
    /// <remarks>
    /// Each frame runs as many fixed steps as the game clock advanced, carrying the remainder, so physics time never
    /// trails game time by a whole step: a 0.3 s frame is 15 steps. At time scale 0 no step runs.
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive number.</exception>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>
    /// Longest real frame time handed to the game; longer frames are clamped so a stall cannot explode the simulation.
    /// It also bounds the physics work of one frame: at most this times <see cref="TimeScale"/> over
    /// <see cref="FixedDeltaTime"/> steps (17 at the defaults).
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Multiplies the frame time; 0 pauses game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>Starts a new frame lasting <paramref name="realSeconds"/> of real time.</summary>
    public void Advance(float realSeconds)
    {
        if (!(realSeconds >= 0f)) realSeconds = 0f;
        if (realSeconds > MaximumDeltaTime) realSeconds = MaximumDeltaTime;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        Time += DeltaTime;
        UnscaledTime += realSeconds;
        FrameCount++;
    }
}
