using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Rendering;

/// <summary>
/// Draws a built-in shape on its object with a material. Static renderers are merged with the rest of
/// the level's static geometry and uploaded once; they must not move or change material afterwards.
/// </summary>
/// <remarks>
/// Level data sets <c>primitive</c>, <c>color</c>, <c>texture</c>, <c>shader</c>, <c>blend</c>, <c>billboard</c>,
/// <c>isStatic</c> and <c>shown</c>; the shared material is made from them when first needed. A spawned copy that
/// is retired to its pool gets its material back as those fields make it.
/// </remarks>
public sealed class MeshRenderer : Component
{
    [LevelField] private PrimitiveKind primitive = PrimitiveKind.Box;
    [LevelField] private Color color = Color.White;
    [LevelField] private Color emission = Color.Black;
    [LevelField] private string? texture = null;
    [LevelField] private string shader = "Standard";
    [LevelField] private BlendMode blend;
    [LevelField] private bool billboard;
    [LevelField] private bool isStatic;
    [LevelField] private bool shown = true;

    private Material? material;
    private bool ownsMaterial;
    private bool materialFromFields;
    private RenderingSystem? system;
    private long boundsVersion = -1;
    private PrimitiveKind boundsPrimitive;
    private Aabb worldBounds;
    private readonly List<IVisibilityListener> listeners = [];

    /// <summary>The shape drawn.</summary>
    public PrimitiveKind Primitive
    {
        get => primitive;
        set => primitive = value;
    }

    /// <summary>How the surface blends with what is behind it; changes the material in use too.</summary>
    public BlendMode Blend
    {
        get => material?.Blend ?? blend;
        set
        {
            blend = value;
            if (material is not null)
                material.Blend = value;
        }
    }

    /// <summary>Whether the shape turns to face each camera that draws it (keeping its position and scale): flashes, glows.</summary>
    public bool Billboard
    {
        get => billboard;
        set => billboard = value;
    }

    /// <summary>Whether the renderer draws at all (its shown flag); a hidden renderer is never visible.</summary>
    public bool Shown
    {
        get => shown;
        set => shown = value;
    }

    /// <summary>Whether the renderer is level geometry merged and uploaded once; set before the scene first draws.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value)
                return;
            isStatic = value;
            if (Registered)
                system?.StaticChanged(this);
        }
    }

    /// <summary>True while some enabled camera sees the renderer (as of the last late step).</summary>
    /// <remarks>
    /// A renderer with a visibility listener on its object keeps the answer of the last late step. Any other is
    /// tested when asked: its present box against the cameras' view volumes of the last late step.
    /// </remarks>
    public bool IsVisible => Watched ? VisibleState : system is { } s && s.Sees(this);

    // Kept by the rendering system: enabled and in its lists; tested every late step for listeners; the state
    // the listeners were last told; the late step in which a camera last found it in the static tree.
    internal bool Registered;
    internal bool Watched;
    internal bool VisibleState;
    internal int SeenStamp;

    /// <summary>The material, possibly shared with other renderers; changing it changes all of them.</summary>
    public Material SharedMaterial
    {
        get => material ??= FromFields();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            material = value;
            ownsMaterial = false;
            materialFromFields = false;
        }
    }

    /// <summary>This renderer's own material: on first use a copy of the shared one is made for it.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                var shared = SharedMaterial;
                // One made from the fields is this renderer's alone already.
                if (materialFromFields)
                {
                    ownsMaterial = true;
                    return shared;
                }
                material = new Material(shared) { Name = $"{shared.Name} (copy)" };
                ownsMaterial = true;
            }
            return material!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            material = value;
            ownsMaterial = true;
            materialFromFields = false;
        }
    }

    /// <summary>The world box around the shape, kept up to date with the object's pose.</summary>
    public Aabb WorldBounds
    {
        get
        {
            var obj = Object;
            if (boundsVersion != obj.PoseVersion || boundsPrimitive != primitive)
            {
                worldBounds = billboard ? BillboardBounds(obj) : PrimitiveMeshes.Get(primitive).Bounds.Transformed(obj.LocalToWorld);
                boundsVersion = obj.PoseVersion;
                boundsPrimitive = primitive;
            }
            return worldBounds;
        }
    }

    /// <summary>
    /// Where the shape is drawn for a camera turned by <paramref name="cameraRotation"/>: the object's world matrix, or
    /// for a billboard its position and scale with the shape's front turned to the camera.
    /// </summary>
    public Matrix4x4 DrawMatrix(Quaternion cameraRotation)
    {
        var obj = Object;
        if (!billboard)
            return obj.LocalToWorld;
        var facing = cameraRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return Matrix4x4.CreateScale(obj.LossyScale) * Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(obj.Position);
    }

    // Whatever way it turns, a billboard stays inside the sphere around its scaled shape.
    private Aabb BillboardBounds(SceneObject obj)
    {
        var half = PrimitiveMeshes.Get(primitive).Bounds.Transformed(Matrix4x4.CreateScale(obj.LossyScale));
        float reach = (half.Max - half.Min).Length() / 2f;
        var centre = obj.Position;
        return new Aabb(centre - new Vector3(reach), centre + new Vector3(reach));
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        system = RenderingSystem.Of(Scene);
        system.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        system?.Remove(this);
        SetVisible(false);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroyed()
    {
        // A pooled copy comes back with the look its fields give; a material of its own is refilled, not replaced.
        if (material is null)
            return;
        if (ownsMaterial || materialFromFields)
        {
            Fill(material);
            ownsMaterial = false;
            materialFromFields = true;
        }
        else
        {
            material = null;
        }
    }

    internal void SetVisible(bool visible)
    {
        if (VisibleState == visible)
            return;
        VisibleState = visible;
        listeners.Clear();
        Object.GetComponents(listeners);
        foreach (var listener in listeners)
        {
            try
            {
                if (visible)
                    listener.OnBecameVisible();
                else
                    listener.OnBecameInvisible();
            }
            catch (Exception ex)
            {
                App.Faults.Report(listener, "visibility step", ex);
            }
        }
        listeners.Clear();
    }

    private Material FromFields()
    {
        var made = new Material { Name = Object.Name };
        Fill(made);
        materialFromFields = true;
        return made;
    }

    private void Fill(Material target)
    {
        var found = Rendering.Shader.Find(shader);
        if (found is null)
            App.Log.Warning($"'{Object.Path}': no shader named '{shader}', using Standard");
        target.Shader = found ?? Rendering.Shader.Standard;
        target.Color = color;
        target.Emission = emission;
        target.TextureName = texture;
        target.Blend = blend;
    }
}
