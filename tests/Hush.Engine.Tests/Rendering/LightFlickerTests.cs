/*
 * Runs a light, a glowing mesh and a LightFlicker on one object and watches them frame by frame.
 * Load builds the scene with a seed and spends one frame, which counts towards the first calm
 * spell. Intensities then advances the application and records the light after each frame, so
 * every call moves the same clock on and the order of calls decides which spell is seen.
 */
using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Tests.Rendering;

/// <summary>A faulty bulb: calm at full brightness, fits of stutter, the same on every run with one seed.</summary>
public class LightFlickerTests
{
    /// <summary>
    /// Both ends of each time range are equal, so spells last exactly 1 and 0.5 seconds under any
    /// seed, and the frame counts in the tests rely on that. Emission red is 1, so the bulb's red
    /// channel reads directly as its dimming factor.
    /// </summary>
    private const string Bulb = """
        {
          "objects": [
            { "name": "Bulb", "components": [
                { "type": "Light", "fields": { "intensity": 2 } },
                { "type": "MeshRenderer", "fields": { "shader": "Emissive", "emission": [1, 0.8, 0.6] } },
                { "type": "LightFlicker", "fields": { "bulb": "Bulb", "calmTime": [1, 1], "fitTime": [0.5, 0.5] } } ] }
          ]
        }
        """;

    private const float Dt = 1f / 60f;

    private static (Application App, LightFlicker Flicker, Light Light, MeshRenderer Bulb) Load(int seed)
    {
        var app = new Application(seed);
        var scene = app.Scenes.BuildSceneFromText("Flicker", Bulb);
        app.SetActiveScene(scene);
        app.RunFrame(Dt);
        return (app, scene.FindObjectOfType<LightFlicker>()!, scene.FindObjectOfType<Light>()!, scene.FindObjectOfType<MeshRenderer>()!);
    }

    private static List<float> Intensities(Application app, Light light, int frames)
    {
        var seen = new List<float>(frames);
        for (int i = 0; i < frames; i++)
        {
            app.RunFrame(Dt);
            seen.Add(light.Intensity);
        }
        return seen;
    }

    [Fact]
    public void ACalmSpellStaysFullThenAFitStuttersAndTheLightComesBackWhole()
    {
        var (app, flicker, light, bulb) = Load(seed: 7);

        // Calm for one second, then half a second of fit, then calm again.
        var calm = Intensities(app, light, 55);
        // With the frame from Load, 56 frames or about 0.93 seconds have passed, just short of the
        // fit at 1 second.
        Assert.All(calm, i => Assert.Equal(2f, i));
        Assert.False(flicker.Flickering);

        // Covers frames 57 to 86; the fit spans roughly 60 to 90, so the sample holds a few calm
        // frames and most of the fit.
        var fit = Intensities(app, light, 30);
        Assert.True(flicker.Flickering || fit.Any(i => i < 2f));
        Assert.Contains(fit, i => i < 1.9f);
        Assert.All(fit, i => Assert.InRange(i, 0f, 2f));
        Assert.True(fit.Distinct().Count() > 2, "a fit steps through several levels");

        var after = Intensities(app, light, 20);
        // Only the last frame is checked, about 1.77 seconds in, because the sample begins while
        // the fit is still running.
        Assert.Equal(2f, after[^1]);
        Assert.False(flicker.Flickering);
        Assert.Equal(1f, bulb.Material.Emission.R, 3);
    }

    [Fact]
    public void TheBulbDimsWithTheLightButNeverToNothing()
    {
        var (app, flicker, light, bulb) = Load(seed: 3);
        float dimmest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            app.RunFrame(Dt);
            dimmest = MathF.Min(dimmest, bulb.Material.Emission.R);
            Assert.Equal(2f * flicker.Level, light.Intensity, 4);
            // The light follows the level down to zero, but the bulb's glow stops at 0.01: a level
            // of 0 gives intensity 0 and red 0.01.
            Assert.Equal(MathF.Max(flicker.Level, 0.01f), bulb.Material.Emission.R, 4);
        }
        Assert.InRange(dimmest, 0.01f, 0.99f);
    }

    [Fact]
    public void OneSeedFlickersAlikeAndPauseHoldsIt()
    {
        var (appA, _, lightA, _) = Load(seed: 11);
        var (appB, _, lightB, _) = Load(seed: 11);
        // Exact equality over 200 frames, about 3.3 seconds, which takes in two separate fits.
        Assert.Equal(Intensities(appA, lightA, 200), Intensities(appB, lightB, 200));

        var (app, flicker, light, _) = Load(seed: 11);
        // Brings the clock to about 1.18 seconds, inside the first fit, so that the pause has a
        // flickering light to hold.
        Intensities(app, light, 70);
        Assert.True(flicker.Flickering);
        float held = light.Intensity;
        app.Time.TimeScale = 0f;
        Assert.All(Intensities(app, light, 60), i => Assert.Equal(held, i));
    }
}
