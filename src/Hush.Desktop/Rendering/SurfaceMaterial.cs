namespace Hush.Desktop.Rendering;

/// <summary>How a batch of level geometry is shaded: which texture and how much light it gives off.</summary>
/// <param name="Texture">Index into the <see cref="TextureBank"/>.</param>
/// <param name="Emission">Self-lit amount, 0 for ordinary surfaces.</param>
/// <param name="LightResponse">How much the lights reach it: 1 for ordinary surfaces, less for glowing ones.</param>
/// <param name="Layer">The layer of the objects it was merged from; cameras that skip the layer skip the batch.</param>
internal readonly record struct SurfaceMaterial(int Texture, float Emission = 0f, float LightResponse = 1f, int Layer = 0);
