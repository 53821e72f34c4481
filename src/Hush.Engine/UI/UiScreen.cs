using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.UI;

/// <summary>
/// The window as the interface sees it: its size in pixels and the main pointer (mouse or first touch). The host
/// writes it before each frame; every scene's <see cref="UiSystem"/> lays out for this size and turns pointer changes
/// into pointer events. Tests may write it too, or send events to the system directly.
/// </summary>
public sealed class UiScreen
{
    /// <summary>Window width in pixels.</summary>
    public float Width { get; set; } = 1280f;

    /// <summary>Window height in pixels.</summary>
    public float Height { get; set; } = 720f;

    /// <summary>The pointer's position in pixels from the window's top left; NaN until the host reports one.</summary>
    public Vector2 PointerPosition { get; set; } = new(float.NaN);

    /// <summary>Whether the pointer is pressed (left mouse button or a touch).</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The whole window as a screen rectangle.</summary>
    public UiRect Bounds => new(0f, 0f, Width, Height);

    /// <summary>The application's screen, made on first use.</summary>
    public static UiScreen Of(Application app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var screen = app.GetService<UiScreen>();
        if (screen is null)
        {
            screen = new UiScreen();
            app.SetService(screen);
        }
        return screen;
    }
}

/// <summary>
/// A camera that a canvas is drawn through: the part of the window it covers. The renderer's camera implements it;
/// a canvas without one covers the whole window.
/// </summary>
public interface ICanvasCamera
{
    /// <summary>The covered part of the window in screen pixels (top-left origin).</summary>
    UiRect PixelRect { get; }
}

/// <summary>A fixed camera viewport, for tests and simple hosts.</summary>
public sealed class ViewportCamera(UiRect pixelRect) : ICanvasCamera
{
    /// <inheritdoc />
    public UiRect PixelRect { get; set; } = pixelRect;
}
