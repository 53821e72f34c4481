using System.Numerics;

namespace Hush.Desktop.Rendering;

/// <summary>The torch the player carries: held low and to the right of the eye, pointing where the camera looks.</summary>
internal static class Torch
{
    public static void Follow(LightSetup lights, in CameraView view, float time)
    {
        lights.TorchOn = true;
        lights.TorchPosition = view.Position + view.Right * 0.18f - view.Up * 0.2f;
        // Aim a little left and up so the beam's centre meets the view's centre a few metres out.
        var aim = view.Position + view.Forward * 4f;
        lights.TorchDirection = Vector3.Normalize(aim - lights.TorchPosition);
        // An old battery: a faint, uneven flutter.
        float flutter = 1f - 0.035f * (MathF.Sin(time * 23f) * MathF.Sin(time * 7.3f) + 1f) * 0.5f;
        lights.TorchIntensity = 8f * flutter;
    }
}
