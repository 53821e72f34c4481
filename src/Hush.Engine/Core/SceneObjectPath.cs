namespace Hush.Engine.Core;

/// <summary>An object's path that formats into a span without making a string; see <see cref="SceneObject.PathText"/>.</summary>
public readonly struct SceneObjectPath : ISpanFormattable
{
    private readonly SceneObject _object;

    internal SceneObjectPath(SceneObject obj) => _object = obj;

    /// <inheritdoc />
    public override string ToString() => _object.Path;

    /// <inheritdoc />
    public string ToString(string? format, IFormatProvider? formatProvider) => _object.Path;

    /// <inheritdoc />
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        _object.TryWritePath(destination, out charsWritten);
}
