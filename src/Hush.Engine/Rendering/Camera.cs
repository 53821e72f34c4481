using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Rendering;

/// <summary>
/// Sees the scene from its object, looking along the object's forward direction. Cameras draw in order of
/// <see cref="Depth"/>; a camera that clears only depth draws over the ones before it (the held-item
/// camera on its own layer). The main camera is the enabled one tagged "MainCamera" (else the lowest depth).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [LevelField] private float fieldOfView = 60f;
    [LevelField] private float nearClipPlane = 0.05f;
    [LevelField] private float farClipPlane = 100f;
    [LevelField] private uint cullingMask = uint.MaxValue;
    [LevelField] private float depth;
    [LevelField] private bool clearDepthOnly;
    private RenderingSystem? system;

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => Math.Clamp(fieldOfView, 1f, 179f);
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Distance of the near clip plane.</summary>
    public float NearClipPlane
    {
        get => MathF.Max(nearClipPlane, 0.001f);
        set => nearClipPlane = MathF.Max(value, 0.001f);
    }

    /// <summary>Distance of the far clip plane.</summary>
    public float FarClipPlane
    {
        get => MathF.Max(farClipPlane, NearClipPlane + 0.01f);
        set => farClipPlane = value;
    }

    /// <summary>The layers this camera draws: bit n set draws objects on layer n.</summary>
    public uint CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>Drawing order: lower depths draw first.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>Whether the camera keeps the picture drawn before it and only clears depth (an overlay camera).</summary>
    public bool ClearDepthOnly
    {
        get => clearDepthOnly;
        set => clearDepthOnly = value;
    }

    /// <summary>The picture's width in pixels.</summary>
    public int PixelWidth => system?.ScreenWidth ?? RenderingSystem.DefaultWidth;

    /// <summary>The picture's height in pixels.</summary>
    public int PixelHeight => system?.ScreenHeight ?? RenderingSystem.DefaultHeight;

    /// <summary>Width over height of the picture.</summary>
    public float Aspect => (float)PixelWidth / Math.Max(PixelHeight, 1);

    /// <summary>The main camera of <paramref name="scene"/>, or null when it has no enabled camera.</summary>
    public static Camera? FindMain(Scene scene) => RenderingSystem.Of(scene).MainCamera;

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => (uint)layer < 32 && (cullingMask >> layer & 1) != 0;

    /// <summary>The volume this camera sees now.</summary>
    public Frustum GetFrustum() =>
        Frustum.FromCamera(Object.Position, Object.Rotation, FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>
    /// The ray from the camera through a screen point in pixels, measured from the top-left corner with y
    /// down like the interface's pointer (the centre is <c>(PixelWidth / 2, PixelHeight / 2)</c>). It starts
    /// on the near clip plane.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = (2f * screenPoint.X / PixelWidth - 1f) * tanY * Aspect;
        float y = (1f - 2f * screenPoint.Y / PixelHeight) * tanY;
        var local = new Vector3(x, y, 1f);
        var rotation = Object.Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(Object.Position + Vector3.Transform(local, rotation) * NearClipPlane, direction);
    }

    /// <summary>
    /// Where a world point appears: x and y in pixels from the top-left corner (y down), z the distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Object.Position, Quaternion.Inverse(Object.Rotation));
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float x = (local.X / (z * tanY * Aspect) + 1f) * 0.5f * PixelWidth;
        float y = (1f - local.Y / (z * tanY)) * 0.5f * PixelHeight;
        return new Vector3(x, y, local.Z);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        system = RenderingSystem.Of(Scene);
        system.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => system?.Remove(this);
}
