namespace Hush.Engine.Audio;

/// <summary>Handle to a voice of an <see cref="IAudioBackend"/>: one clip that can be played, stopped and steered.</summary>
/// <param name="Value">The backend's slot number; 0 is no voice.</param>
public readonly record struct VoiceId(int Value)
{
    /// <summary>No voice.</summary>
    public static VoiceId None => default;

    /// <summary>Whether this handle names a voice at all.</summary>
    public bool IsValid => Value != 0;
}
