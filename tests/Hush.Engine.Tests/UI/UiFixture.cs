/*
 * Sets up an application, a scene, a canvas and the UI system for the tests, with helpers for
 * making elements and sending clicks. The constructor sets the window size, activates the scene
 * and lays it out once, so rectangles can be read before any frame has run. Tests then add
 * elements, and either call the system directly or advance frames with Run.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.UI;

namespace Hush.Tests.UI;

/// <summary>A live scene with one canvas designed for 800 x 600, laid out for a window the test picks.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 800f, float height = 600f)
    {
        App.Log.AddSink(Log);
        Screen = UiScreen.Of(App);
        // The size must be set before the Layout call below, which derives the canvas scale from
        // it.
        Screen.Width = width;
        Screen.Height = height;
        Scene = new Scene(App, "ui");
        CanvasObject = Scene.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(800f, 600f);
        CanvasObject.AddComponent<RectTransform>();
        App.SetActiveScene(Scene);
        System = Scene.GetOrAddSystem<UiSystem>();
        System.Layout();
    }

    public Application App { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public UiScreen Screen { get; }
    public Scene Scene { get; }
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public UiSystem System { get; }

    /// <summary>
    /// Lays out at once, so a caller sees the new rectangles without running a frame.
    /// </summary>
    public void Resize(float width, float height)
    {
        Screen.Width = width;
        Screen.Height = height;
        System.Layout();
    }

    public void Run(int frames = 1)
    {
        for (int i = 0; i < frames; i++) App.RunFrame(1f / 60f);
    }

    /// <summary>An element with a rectangle and, unless told otherwise, an image.</summary>
    public RectTransform Element(string name, SceneObject? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? position = null, Vector2? size = null, bool image = true)
    {
        var obj = Scene.CreateObject(name, parent ?? CanvasObject);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // Without anchorMax both anchors coincide, and the element is pinned to a point instead of
        // stretched.
        rect.AnchorMax = anchorMax ?? rect.AnchorMin;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position ?? Vector2.Zero;
        // With coinciding anchors this is the size itself. With stretched ones it is added to the
        // span: -20 on an 800-unit canvas leaves 780.
        rect.SizeDelta = size ?? new Vector2(100f, 100f);
        // The image makes the element visible and gives the pointer something to hit.
        if (image) obj.AddComponent<Image>();
        return rect;
    }

    /// <summary>A button with a click counter.</summary>
    public (Button Button, Func<int> Clicks) Button(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var rect = Element(name, parent, position: position, size: size);
        var button = rect.Object.AddComponent<Button>();
        // Both lambdas capture this local, so each button has its own counter and the returned
        // function reads the current count.
        int clicks = 0;
        button.Clicked += () => clicks++;
        return (button, () => clicks);
    }

    /// <summary>
    /// Press and release happen at one point with no frame between, and the click is counted before
    /// this returns.
    /// </summary>
    public void Click(Vector2 screenPoint)
    {
        System.PointerDown(screenPoint);
        System.PointerUp(screenPoint);
    }
}
