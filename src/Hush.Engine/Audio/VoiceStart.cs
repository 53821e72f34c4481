using System.Numerics;

namespace Hush.Engine.Audio;

/// <summary>How a voice is started: what the backend needs to play it and what a trace records about it.</summary>
/// <param name="Loop">Whether the clip repeats until stopped.</param>
/// <param name="Volume">The volume the game asked for (a source's volume or a one-shot's), 0..1.</param>
/// <param name="Gain">The level heard before the master volume: <paramref name="Volume"/> after distance attenuation, 0..1.</param>
/// <param name="Pan">Stereo position, -1 left, 0 centre, +1 right.</param>
/// <param name="Position">Where the sound is in the world.</param>
/// <param name="Frame">The game frame in which it started.</param>
public readonly record struct VoiceStart(bool Loop, float Volume, float Gain, float Pan, Vector3 Position, long Frame);
