using System.Numerics;

namespace Hush.Engine.Audio;

/// <summary>
/// Where a sound is heard from: attenuation by distance and stereo pan from the listener's position and
/// orientation (x right, y up, z forward, left-handed).
/// </summary>
public static class AudioSpatial
{
    // Closer than this the direction is meaningless: the sound is inside the listener's head.
    private const float CentreDistance = 1e-4f;

    /// <summary>Gain 0..1 at <paramref name="distance"/> under <paramref name="model"/>.</summary>
    /// <remarks>
    /// The default struct (all zeros) behaves as no attenuation, so an uninitialised model never silences a sound.
    /// </remarks>
    public static float Attenuation(float distance, in DistanceModel model)
    {
        float min = model.MinDistance;
        if (min <= 0f || distance <= min || model.Rolloff == 0f)
        {
            return 1f;
        }

        float d = Math.Min(distance, model.MaxDistance);
        if (model.Mode == RolloffMode.Linear)
        {
            float span = model.MaxDistance - min;
            return span <= 0f ? 1f : Math.Clamp(1f - (model.Rolloff * (d - min) / span), 0f, 1f);
        }

        return min / (min + (model.Rolloff * (d - min)));
    }

    /// <summary>
    /// Stereo pan −1 (left) … +1 (right): the cosine between the listener's right direction and the way to the sound.
    /// A sound straight ahead, behind, above or at the listener is centred.
    /// </summary>
    public static float Pan(Vector3 listenerPosition, Quaternion listenerRotation, Vector3 soundPosition)
    {
        Vector3 toSound = soundPosition - listenerPosition;
        float distance = toSound.Length();
        if (distance < CentreDistance)
        {
            return 0f;
        }

        Vector3 right = Vector3.Transform(Vector3.UnitX, listenerRotation);
        return Math.Clamp(Vector3.Dot(toSound, right) / distance, -1f, 1f);
    }

    /// <summary>
    /// Volume and pan of a sound as heard by the listener.
    /// </summary>
    /// <param name="volume">The sound's own volume, 0..1.</param>
    /// <param name="spatialBlend">0 = a flat 2D sound (full volume, centred), 1 = fully placed in the world.</param>
    /// <param name="model">Its distance attenuation.</param>
    /// <param name="listenerPosition">The listener's world position.</param>
    /// <param name="listenerRotation">The listener's world orientation.</param>
    /// <param name="soundPosition">The sound's world position.</param>
    /// <param name="pan">The stereo pan, −1..1.</param>
    /// <returns>The gain before the master volume, 0..1.</returns>
    public static float Hear(
        float volume,
        float spatialBlend,
        in DistanceModel model,
        Vector3 listenerPosition,
        Quaternion listenerRotation,
        Vector3 soundPosition,
        out float pan)
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        float attenuation = Attenuation(Vector3.Distance(listenerPosition, soundPosition), model);
        pan = blend * Pan(listenerPosition, listenerRotation, soundPosition);
        return Math.Clamp(volume, 0f, 1f) * (1f + (blend * (attenuation - 1f)));
    }
}
