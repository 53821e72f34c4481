using Hush.Engine.Audio;
using Hush.Engine.Core;

namespace Hush.Game.Control;

/// <summary>Mutes every sound while the app is in the background or paused, and turns it full up on return.</summary>
public sealed class FocusSoundController : Component
{
    protected override void OnFocus(bool focused) => Silence(!focused);

    protected override void OnPause(bool paused) => Silence(paused);

    /// <summary>True mutes; false sets full volume (not the stored one).</summary>
    public void Silence(bool silence)
    {
        App.RunInBackground = false;
        Scene.GetOrAddSystem<AudioSystem>().MasterVolume = silence ? 0f : 1f;
    }
}
