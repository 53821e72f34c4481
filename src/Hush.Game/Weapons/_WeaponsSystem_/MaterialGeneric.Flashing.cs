using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Game.Weapons._WeaponsSystem_;

// The hit flash: a copy of the renderer's material on the "Standard" shader, its colour ramped up and down.
public sealed partial class MaterialGeneric
{
    private void PrepareFlash()
    {
        try
        {
            objectRenderer = GetComponent<MeshRenderer>() ?? throw new InvalidOperationException("no renderer");
            initialMaterial = objectRenderer.Material;
            flashingMaterial = new Material(initialMaterial) { Shader = Shader.Find("Standard") ?? throw new InvalidOperationException("no Standard shader") };
            initialColor = flashingMaterial.GetColor(Material.ColorProperty);
        }
        catch (InvalidOperationException)
        {
            flashingEnabled = false;
        }
    }

    // Up in ten steps of D/30, full for D/20, down in nine steps of D/20, then the renderer's own material again.
    // The steps of 0.1 are counted in tenths so that rounding never adds or drops one.
    private IEnumerator<Wait> Flashing()
    {
        float d = flashingDuration;
        objectRenderer!.Material = flashingMaterial!;
        for (int tenths = 0; tenths < 10; tenths++)
        {
            SetFlash(tenths / 10f);
            yield return Wait.Seconds(d / 30f);
        }
        SetFlash(1f);
        yield return Wait.Seconds(d / 20f);
        for (int tenths = 9; tenths > 0; tenths--)
        {
            SetFlash(tenths / 10f);
            yield return Wait.Seconds(d / 20f);
        }
        objectRenderer.Material = initialMaterial!;
    }

    private void SetFlash(float f)
    {
        f = Math.Clamp(f, 0f, 1f);
        var c = new Color(
            initialColor.R + (flashingColor.R - initialColor.R) * f,
            initialColor.G + (flashingColor.G - initialColor.G) * f,
            initialColor.B + (flashingColor.B - initialColor.B) * f,
            initialColor.A + (flashingColor.A - initialColor.A) * f);
        flashingMaterial!.SetColor(Material.ColorProperty, c);
    }
}
