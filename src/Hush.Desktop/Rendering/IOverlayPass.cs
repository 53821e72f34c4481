using Hush.Engine.Core;

namespace Hush.Desktop.Rendering;

/// <summary>
/// A 2D pass drawn over the 3D picture each frame: the on-screen interface, then the immediate-mode pass.
/// Passes draw with raylib's 2D calls in window pixels (origin top-left).
/// </summary>
internal interface IOverlayPass
{
    void Draw(Scene scene, int width, int height);
}
