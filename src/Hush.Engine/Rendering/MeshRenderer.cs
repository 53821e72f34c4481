using Hush.Engine.Core;

namespace Hush.Engine.Rendering;

/// <summary>
/// Draws a built-in shape on its object with a material. Static renderers are merged with the rest of
/// the level's static geometry and uploaded once; they must not move or change material afterwards.
/// </summary>
/// <remarks>
/// Level data sets <c>primitive</c>, <c>color</c>, <c>texture</c>, <c>shader</c>, <c>isStatic</c> and
/// <c>shown</c>; the shared material is made from them when first needed.
/// </remarks>
public sealed class MeshRenderer : Component
{
    [LevelField] private PrimitiveKind primitive = PrimitiveKind.Box;
    [LevelField] private Color color = Color.White;
    [LevelField] private Color emission = Color.Black;
    [LevelField] private string? texture = null;
    [LevelField] private string shader = "Standard";
    [LevelField] private bool isStatic;
    [LevelField] private bool shown = true;

    private Material? material;
    private bool ownsMaterial;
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
            system?.StaticChanged();
        }
    }

    /// <summary>True while some enabled camera sees the renderer (as of the last late step).</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The material, possibly shared with other renderers; changing it changes all of them.</summary>
    public Material SharedMaterial
    {
        get => material ??= FromFields();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            material = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first use a copy of the shared one is made for it.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                material = new Material(SharedMaterial) { Name = $"{SharedMaterial.Name} (copy)" };
                ownsMaterial = true;
            }
            return material!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            material = value;
            ownsMaterial = true;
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
                worldBounds = PrimitiveMeshes.Get(primitive).Bounds.Transformed(obj.LocalToWorld);
                boundsVersion = obj.PoseVersion;
                boundsPrimitive = primitive;
            }
            return worldBounds;
        }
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

    internal void SetVisible(bool visible)
    {
        if (IsVisible == visible)
            return;
        IsVisible = visible;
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
        var found = Rendering.Shader.Find(shader);
        if (found is null)
            App.Log.Warning($"'{Object.Path}': no shader named '{shader}', using Standard");
        return new Material
        {
            Name = Object.Name,
            Shader = found ?? Rendering.Shader.Standard,
            Color = color,
            Emission = emission,
            TextureName = texture,
        };
    }
}
