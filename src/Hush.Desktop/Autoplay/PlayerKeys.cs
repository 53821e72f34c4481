using Hush.Engine.Core;

namespace Hush.Desktop.Autoplay;

/// <summary>The keys a player presses for the game's named buttons, as the bindings (and the player's changes) say.</summary>
internal static class PlayerKeys
{
    /// <summary>The first key bound to <paramref name="button"/>, or -1 when no key is.</summary>
    public static int FirstBound(Application app, string button) =>
        app.Input.Bindings.Buttons.TryGetValue(button, out var keys) && keys.Count > 0 ? keys[0] : -1;
}
