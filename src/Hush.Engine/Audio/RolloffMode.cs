namespace Hush.Engine.Audio;

/// <summary>How a 3D sound fades with distance beyond its minimum distance.</summary>
public enum RolloffMode
{
    /// <summary>Inverse distance, as sound falls off in air: min / (min + rolloff · (d − min)), held beyond the maximum distance.</summary>
    Logarithmic,

    /// <summary>A straight fade from full at the minimum distance to silence at the maximum (for rolloff 1).</summary>
    Linear,
}
