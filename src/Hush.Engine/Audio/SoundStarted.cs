using System.Globalization;
using System.Numerics;

namespace Hush.Engine.Audio;

/// <summary>One sound started, as the recording backend lists it for a run's trace.</summary>
/// <param name="Clip">The clip's name.</param>
/// <param name="Position">Where it was in the world.</param>
/// <param name="Volume">The volume the game asked for.</param>
/// <param name="Gain">The level after distance attenuation (before the master volume).</param>
/// <param name="Loop">Whether it was started looping.</param>
/// <param name="Frame">The game frame it started in.</param>
public readonly record struct SoundStarted(string Clip, Vector3 Position, float Volume, float Gain, bool Loop, long Frame)
{
    /// <summary>One trace line, e.g. "frame 12 sound footstep_wood_2 at (1.00, 0.00, 3.00) volume 0.50".</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"frame {Frame} sound {Clip} at ({Position.X:0.00}, {Position.Y:0.00}, {Position.Z:0.00}) volume {Volume:0.00}{(Loop ? " loop" : "")}");
}
