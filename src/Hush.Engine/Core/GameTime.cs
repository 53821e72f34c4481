namespace Hush.Engine.Core;

/// <summary>
/// The frame clock. The application advances it once per frame; components read it.
/// At time scale 0 the frame time is 0 and the game clock stands still, but frames still run.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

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
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame time handed to the game; longer frames are clamped so a stall cannot explode the simulation.</summary>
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
