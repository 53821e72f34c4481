using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Rendering;

/// <summary>
/// Makes a light (and the bulb that shows it) falter now and then: long calm spells at full brightness, broken by
/// short fits in which the light stutters between dim and full and sometimes goes out.
/// </summary>
/// <remarks>
/// Runs in game time, so it holds still while the game is paused. Its numbers come from a generator seeded once
/// from the application's seeded one, so a run with the same seed flickers the same; a fit draws nothing from the
/// shared generator, which keeps everyone else's sequence as it was after the one seeding draw.
/// </remarks>
public sealed class LightFlicker : Component
{
    [LevelField] private Light? light;
    [LevelField] private MeshRenderer? bulb;
    [LevelField] private Vector2 calmTime = new(4f, 12f);
    [LevelField] private Vector2 fitTime = new(0.3f, 1.4f);
    [LevelField] private float flickerRate = 16f;
    [LevelField] private float lowest = 0.04f;
    [LevelField] private float dropOut = 0.35f;

    private GameRandom? random;
    private float baseIntensity;
    private Color baseEmission;
    private double fitStart;
    private double fitEnd;
    private double nextChange;

    /// <summary>The light that flickers; the one on this object when none is set.</summary>
    public Light? Light => light;

    /// <summary>A renderer whose emission dims with the light (a bulb, a shade); it must not be static.</summary>
    public MeshRenderer? Bulb
    {
        get => bulb;
        set => bulb = value;
    }

    /// <summary>The share of full brightness now, 0 to 1.</summary>
    public float Level { get; private set; } = 1f;

    /// <summary>Whether a fit is under way.</summary>
    public bool Flickering { get; private set; }

    /// <summary>Seconds of steady light between fits, drawn from [x, y].</summary>
    public Vector2 CalmTime
    {
        get => calmTime;
        set => calmTime = value;
    }

    /// <summary>Seconds a fit lasts, drawn from [x, y].</summary>
    public Vector2 FitTime
    {
        get => fitTime;
        set => fitTime = value;
    }

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        light ??= GetComponent<Light>();
        random = new GameRandom(App.Random.Range(0, int.MaxValue));
        if (light is not null)
            baseIntensity = light.Intensity;
        if (bulb is not null)
            baseEmission = bulb.Material.Emission;
        ScheduleFit(Time.Time);
    }

    /// <inheritdoc/>
    protected internal override void OnUpdate()
    {
        if (random is null || Time.DeltaTime <= 0f)
            return;
        double now = Time.Time;
        if (!Flickering)
        {
            if (now < fitStart)
                return;
            Flickering = true;
            nextChange = now;
        }
        if (now >= fitEnd)
        {
            Flickering = false;
            Apply(1f);
            ScheduleFit(now);
            return;
        }
        if (now < nextChange)
            return;
        // A faulty bulb mostly sags and sometimes cuts out; the steps come at an uneven beat.
        float level = random.Value() < dropOut ? 0f : random.Range(Math.Clamp(lowest, 0f, 1f), 1f);
        Apply(level);
        float rate = MathF.Max(flickerRate, 0.1f);
        nextChange = now + random.Range(0.4f, 1.6f) / rate;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        // A bulb switched off mid-fit comes back whole.
        if (Flickering)
            Apply(1f);
        Flickering = false;
    }

    private void ScheduleFit(double now)
    {
        var gen = random!;
        fitStart = now + Between(gen, calmTime);
        fitEnd = fitStart + Between(gen, fitTime);
    }

    private static float Between(GameRandom gen, Vector2 range) =>
        gen.Range(MathF.Max(MathF.Min(range.X, range.Y), 0f), MathF.Max(MathF.Max(range.X, range.Y), 0f));

    private void Apply(float level)
    {
        Level = level;
        if (light is not null)
            light.Intensity = baseIntensity * level;
        if (bulb is not null)
        {
            // Kept a hair above zero: an emissive surface with no emission at all reads as fully lit.
            var e = baseEmission;
            level = MathF.Max(level, 0.01f);
            bulb.Material.Emission = new Color(e.R * level, e.G * level, e.B * level, e.A);
        }
    }
}
