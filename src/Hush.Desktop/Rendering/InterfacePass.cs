using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.UI;
using Raylib_cs;

namespace Hush.Desktop.Rendering;

/// <summary>
/// Draws the active scene's interface over the picture: the canvases' images (whole or filled), text labels
/// in the interface font, sliders and buttons as the interface laid them out, groups' opacity included, then
/// what the immediate-mode pass drew. Everything comes from the interface's draw list; nothing allocates.
/// </summary>
internal sealed class InterfacePass : IOverlayPass
{
    private readonly UiFont font;
    private readonly TextureBank textures;
    private readonly Dictionary<string, int> textureIndex = new(StringComparer.Ordinal);
    private readonly Utf8Text text = new(256);

    public InterfacePass(UiFont font, TextureBank textures)
    {
        this.font = font;
        this.textures = textures;
        for (int i = 0; i < textures.Count; i++)
            textureIndex[textures.NameOf(i)] = i;
    }

    public void Draw(Scene scene, int width, int height)
    {
        var ui = scene.GetSystem<UiSystem>();
        if (ui is null)
            return;
        foreach (ref readonly var command in ui.DrawList.Commands)
        {
            var color = ToColor(command.Color);
            if (color.A == 0)
                continue;
            switch (command.Kind)
            {
                case DrawKind.Text:
                    DrawText(command, color);
                    break;
                case DrawKind.Image when command.Fill == FillMethod.Radial360:
                    DrawRadial(command, color);
                    break;
                case DrawKind.Image when command.Texture is { } name && textureIndex.TryGetValue(name, out int index):
                    DrawImage(command, textures[index], color);
                    break;
                default:
                    Raylib.DrawRectangleRec(ToRectangle(command.VisibleRect), color);
                    break;
            }
        }
    }

    // The visible part of a filled image shows the same part of its texture.
    private static void DrawImage(in DrawCommand command, Texture2D texture, Raylib_cs.Color color)
    {
        var full = command.Rect;
        var visible = command.VisibleRect;
        float u0 = full.Width > 0 ? (visible.X - full.X) / full.Width : 0f;
        float v0 = full.Height > 0 ? (visible.Y - full.Y) / full.Height : 0f;
        float u1 = full.Width > 0 ? (visible.X + visible.Width - full.X) / full.Width : 1f;
        float v1 = full.Height > 0 ? (visible.Y + visible.Height - full.Y) / full.Height : 1f;
        var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRectangle(visible), Vector2.Zero, 0f, color);
    }

    // A radial fill sweeps a disc inscribed in the rectangle from its origin side.
    private static void DrawRadial(in DrawCommand command, Raylib_cs.Color color)
    {
        var r = command.Rect;
        float amount = Math.Clamp(command.FillAmount, 0f, 1f);
        if (amount <= 0f)
            return;
        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        // raylib's angles grow clockwise on screen from the right; origins are bottom, right, top, left.
        float start = (command.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float sweep = 360f * amount;
        float from = command.FillClockwise ? start : start - sweep;
        Raylib.DrawCircleSector(center, radius, from, from + sweep, Math.Max(8, (int)(sweep / 6f)), color);
    }

    private void DrawText(in DrawCommand command, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(command.Text))
            return;
        text.Clear().Append(command.Text);
        float size = command.FontSize > 0 ? command.FontSize : 18f;
        var extent = font.Measure(text, size);
        var r = command.Rect;
        int column = (int)command.Alignment % 3;
        int row = (int)command.Alignment / 3;
        float x = column switch { 0 => r.X, 1 => r.X + (r.Width - extent.X) / 2f, _ => r.X + r.Width - extent.X };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - extent.Y) / 2f, _ => r.Y + r.Height - extent.Y };
        font.Draw(text, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
    }

    private static Rectangle ToRectangle(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Raylib_cs.Color ToColor(Vector4 c) =>
        new((byte)Math.Clamp(c.X * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.Z * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.W * 255f + 0.5f, 0f, 255f));
}
