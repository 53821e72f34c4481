using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>What a draw command draws.</summary>
public enum DrawKind
{
    /// <summary>A plain coloured rectangle.</summary>
    Rectangle,
    /// <summary>A textured rectangle.</summary>
    Image,
    /// <summary>A text in a rectangle.</summary>
    Text,
}

/// <summary>One thing to draw, in screen pixels (top-left origin), with its final colour (opacity included).</summary>
public struct DrawCommand
{
    /// <summary>What to draw.</summary>
    public DrawKind Kind;

    /// <summary>The full rectangle.</summary>
    public UiRect Rect;

    /// <summary>The part that shows after a horizontal or vertical fill (the full rectangle otherwise).</summary>
    public UiRect VisibleRect;

    /// <summary>The colour r, g, b, a; a includes the opacity of the groups above.</summary>
    public Vector4 Color;

    /// <summary>The texture's name for <see cref="DrawKind.Image"/>.</summary>
    public string? Texture;

    /// <summary>The fill method of a filled image, or null when drawn whole.</summary>
    public FillMethod? Fill;

    /// <summary>How much of a filled image shows.</summary>
    public float FillAmount;

    /// <summary>The fill's starting side or direction.</summary>
    public int FillOrigin;

    /// <summary>Whether a radial fill runs clockwise.</summary>
    public bool FillClockwise;

    /// <summary>The string of a <see cref="DrawKind.Text"/> command.</summary>
    public string? Text;

    /// <summary>Letter height in pixels.</summary>
    public float FontSize;

    /// <summary>Where the text sits.</summary>
    public TextAnchor Alignment;
}

/// <summary>
/// The interface's draw commands of one frame in drawing order (later on top). Refilled every frame; its storage is
/// kept, so steady frames allocate nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[64];

    /// <summary>How many commands there are.</summary>
    public int Count { get; private set; }

    /// <summary>The commands in order.</summary>
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    /// <summary>The command at <paramref name="index"/>.</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return ref _commands[index];
        }
    }

    /// <summary>Adds a command.</summary>
    public void Add(in DrawCommand command)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, Count * 2);
        _commands[Count++] = command;
    }

    /// <summary>Empties the list, keeping its storage.</summary>
    public void Clear()
    {
        Array.Clear(_commands, 0, Count); // drop string references
        Count = 0;
    }
}
