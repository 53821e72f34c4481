/*
 * Runs an interface built wholly from level data, from JSON text to a fading screen and a working
 * button. The clips and the scene text are registered with the application, the scene is loaded by
 * name, and frames are run so that the fade plays. A press and release on the button must then
 * reach PauseProbe through the onClick entry in the JSON. A memory log collects messages
 * throughout and may hold nothing but Info lines at the end.
 */
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.Scenes;
using Hush.Engine.UI;

namespace Hush.Tests.UI;

public class LevelDataUiTests
{
    /// <summary>
    /// The JSON refers to this type and to PauseGame by name, so renaming either one means changing
    /// the Hud text too.
    /// </summary>
    public sealed class PauseProbe : Component
    {
        public int pauses;
        public void PauseGame() => pauses++;
    }

    /// <summary>
    /// The full-screen FadeScreen image comes before PauseButton, so the button lies on top and
    /// gets the pointer. Its onClick target ".." is the parent object, Hud, which carries the
    /// probe.
    /// </summary>
    private const string Hud = """
        { "objects": [ { "name": "Hud", "components": [
              { "type": "Canvas", "fields": { "referenceResolution": [800, 600], "matchWidthOrHeight": 0 } },
              { "type": "RectTransform" }, { "type": "PauseProbe" } ],
            "children": [
              { "name": "FadeScreen", "components": [
                  { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                  { "type": "CanvasGroup" },
                  { "type": "Image", "fields": { "color": [0, 0, 0, 1] } },
                  { "type": "ClipPlayer", "fields": { "clips": ["Fade", "FadeIn"], "clip": "Fade" } } ] },
              { "name": "PauseButton", "components": [
                  { "type": "RectTransform", "fields": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "sizeDelta": [60, 60] } },
                  { "type": "Image", "fields": { "type": "Filled", "fillMethod": "Radial360" } },
                  { "type": "Button", "fields": { "onClick": [ { "target": "..", "component": "PauseProbe", "operation": "PauseGame" } ] } } ] }
            ] } ] }
        """;

    [Fact]
    public void AnInterfaceFromLevelDataFadesByItsClipAndItsButtonCallsTheDesignerEvent()
    {
        var app = new Application();
        var log = new MemoryLogSink();
        // Attached before the loading starts, so that messages from loading count in the last
        // assertion.
        app.Log.AddSink(log);
        var clips = new ClipLibrary();
        clips.LoadText("""
            { "clips": [ { "name": "Fade", "tracks": [ { "property": "CanvasGroup.alpha", "keys": [ [0, 1], [1, 0] ] } ] },
                         { "name": "FadeIn", "tracks": [ { "property": "CanvasGroup.alpha", "keys": [ [0, 0], [1, 1] ] } ] } ] }
            """);
        clips.Install(app.Assets);
        // Lets the scene loader find PauseProbe, which lives in the test assembly.
        app.Scenes.Types.AddAssembly(typeof(PauseProbe).Assembly);
        app.Scenes.Content = new MemoryContent().Add("build.json", """{ "scenes": [ "Hud" ] }""").Add("scenes/Hud.json", Hud);
        Assert.True(app.Scenes.LoadScene("Hud"));
        app.RunFrame(0.25f);
        app.RunFrame(0.25f);
        app.RunFrame(0.25f);

        var scene = app.ActiveScene!;
        var group = scene.FindPath("Hud/FadeScreen")!.GetComponent<CanvasGroup>()!;
        // Alpha 0.5 after three frames of 0.25 s means that the clip has advanced by two steps,
        // not three.
        Assert.Equal(0.5f, group.Alpha, 3); // "Fade" played by itself on enable: 1 to 0 over a second
        Assert.Equal(1f, scene.FindPath("Hud/FadeScreen")!.GetComponent<ClipPlayer>()!.GetLength("FadeIn"));

        var ui = scene.GetSystem<UiSystem>()!;
        // Matching on width alone gives a scale of 1280 / 800 = 1.6, so the 60-unit button covers
        // 96 pixels: x from 1184 to 1280, y from 0 to 96.
        ui.PointerDown(new(1250f, 20f)); // the top-right corner of a 1280 x 720 window
        ui.PointerUp(new(1250f, 20f));
        Assert.Equal(1, scene.FindPath("Hud")!.GetComponent<PauseProbe>()!.pauses);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }
}
