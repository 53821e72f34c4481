using Hush.Engine.Core;

namespace Hush.Engine.Input;

/// <summary>
/// Whether the game is played by touch: the host sets <see cref="Enabled"/> when a touch screen is used or the
/// player asks for the on-screen controls (the desktop's <c>--touch</c>). On-screen control panels show while it is set.
/// </summary>
public sealed class TouchScreen
{
    /// <summary>True while the on-screen touch controls should be shown and the pointer kept free for them.</summary>
    public bool Enabled { get; set; }

    /// <summary>The application's touch state, made (off) on first use.</summary>
    public static TouchScreen Of(Application app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var touch = app.GetService<TouchScreen>();
        if (touch is null)
        {
            touch = new TouchScreen();
            app.SetService(touch);
        }
        return touch;
    }
}
