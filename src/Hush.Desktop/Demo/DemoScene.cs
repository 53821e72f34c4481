/*
 * Builds a walkable house scene in code and holds the components that move things in it.
 * DemoScene.Build turns the generated boxes and lamps into scene objects, then hangs a torch and a
 * hand camera with its key under the player, so both follow the player's pose. Its walkByHand flag
 * picks the driver: DemoWalker reads input, while BenchWalk replays a fixed path. By hand, the
 * scene also gets colliders, a doorway trigger and a wandering figure. The components read their
 * starting values in OnStart, so the builder's poses and light settings must be in place before
 * the first frame.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Navigation;
using Hush.Engine.Physics;
using Hush.Engine.Rendering;
using Hush.Engine.UI;
using Hush.Game.Content.Generated;
using Camera = Hush.Engine.Rendering.Camera;

namespace Hush.Desktop.Demo;

/// <summary>
/// The generated house as an engine scene: every box a static mesh renderer, lamps and moonlight as point
/// lights, a player camera carrying the torch (a spot light) and a held key drawn by a second camera on the
/// item layer. The window shows it when no level is loaded, and the render benchmark walks it.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// The main camera masks this layer out and the hand camera draws nothing else, so an object on
    /// it appears in one view only.
    /// </summary>
    public const int ItemLayer = 10;

    public static Scene Build(Application app, House house, bool walkByHand)
    {
        var scene = new Scene(app, "DemoHouse");
        scene.CreateObject("Lighting").AddComponent<SceneLighting>();

        var root = scene.CreateObject("House");
        foreach (var box in house.Boxes)
        {
            var obj = scene.CreateObject("Box", root);
            obj.LocalPosition = box.Center;
            obj.LocalRotation = box.Rotation;
            obj.LocalScale = box.Size;
            var renderer = obj.AddComponent<MeshRenderer>();
            // Marks the box as one that stays put, which lets the renderer merge it with others;
            // the Figure and the key's parts move and are left unmarked.
            renderer.IsStatic = true;
            // Colliders give the F1 overlay something to show; the benchmark measures drawing alone.
            if (walkByHand)
                obj.AddComponent<BoxCollider>();
            var (texture, glow) = Look(box.Surface);
            // The window test must come before the glow test: a window also glows, at 0.7, and
            // would otherwise get the Emissive shader. Tint channels are scaled from 0–255 down to
            // 0–1, so 51 becomes 0.2.
            renderer.SharedMaterial = new Material
            {
                Name = texture ?? "Painted",
                TextureName = texture,
                Color = new Color(box.Tint.R / 255f, box.Tint.G / 255f, box.Tint.B / 255f),
                Emission = new Color(glow, glow, glow),
                Shader = box.Surface == HouseSurface.Window ? Shader.Find("Window")! : glow > 0 ? Shader.Find("Emissive")! : Shader.Standard,
            };
        }
        foreach (var lamp in house.Lights)
        {
            var obj = scene.CreateObject("Lamp", root);
            obj.LocalPosition = lamp.Position;
            var light = obj.AddComponent<Light>();
            light.Kind = LightKind.Point;
            // The square root lifts channels between 0 and 1 and leaves both ends alone: 0.25
            // becomes 0.5. Channels must not be negative, or the result is NaN.
            light.Color = new Color(MathF.Sqrt(lamp.Color.X), MathF.Sqrt(lamp.Color.Y), MathF.Sqrt(lamp.Color.Z));
            light.Intensity = lamp.Intensity;
            light.Range = lamp.Range;
        }

        if (walkByHand)
        {
            // A trigger volume in the first doorway, as scares and hints use them.
            var doorway = scene.CreateObject("DoorwayTrigger", root);
            // Centred 1 above the floor and 2 high, the volume reaches from the floor to head
            // height. The walls' grid puts the doorway at the first room's far X edge, halfway
            // along Z.
            doorway.LocalPosition = new Vector3(House.Room, 1f, House.Room / 2f);
            doorway.LocalScale = new Vector3(0.6f, 2f, 1f);
            doorway.AddComponent<BoxCollider>().IsTrigger = true;
            AddWanderer(scene);
        }

        var start = DemoCamera.Showcase();
        var player = scene.CreateObject("Player");
        player.Tag = Camera.MainCameraTag;
        // DemoWalker takes its first yaw and pitch from this rotation; BenchWalk replaces the
        // whole pose on its first update.
        player.LocalPosition = start.Position;
        player.LocalRotation = start.Rotation;
        var camera = player.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.FarClipPlane = 60f;
        // Every bit but bit 10 is set, the exact complement of the hand camera's mask, so the key
        // is not drawn twice.
        camera.CullingMask = ~(1u << ItemLayer);
        if (walkByHand)
            player.AddComponent<DemoWalker>();
        else
            player.AddComponent<BenchWalk>();

        AddTorch(scene, player);
        AddHeldKey(scene, player);
        AddHud(scene);
        return scene;
    }

    // Each surface as a texture name (or none) and a glow.
    private static (string? Texture, float Emission) Look(HouseSurface surface) => surface switch
    {
        HouseSurface.Wallpaper => (ProceduralTextures.Wallpaper, 0f),
        HouseSurface.Floorboards => (ProceduralTextures.Floorboards, 0f),
        HouseSurface.Plaster => (ProceduralTextures.Plaster, 0f),
        HouseSurface.Wood => (ProceduralTextures.Wood, 0f),
        HouseSurface.Fabric => (ProceduralTextures.Fabric, 0f),
        HouseSurface.LampShade => (null, 1.1f),
        HouseSurface.Window => (ProceduralTextures.Plaster, 0.7f),
        _ => (null, 0f),
    };

    // The controls along the bottom and a torch battery bar: the interface font and a filled image.
    private static void AddHud(Scene scene)
    {
        var canvasObject = scene.CreateObject("Hud");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<CanvasGroup>().Alpha = 0.85f;

        var hint = Element(scene, canvasObject, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(1100f, 30f));
        var text = hint.Object.AddComponent<Text>();
        text.Content = "Click to look around  ·  WASD to walk, Shift to run  ·  Esc frees the cursor  ·  F1 debug  ·  F3 frame rate  ·  F12 screenshot";
        text.FontSize = 17f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Vector4(0.78f, 0.74f, 0.66f, 1f);

        // Anchored to the top left corner, so the negative Y offset moves it down from the edge.
        // With the pivot set to the left middle below, X 34 is the bar's left edge rather than its
        // centre.
        var frame = Element(scene, canvasObject, "Battery", new Vector2(0f, 1f), new Vector2(34f, -30f), new Vector2(150f, 12f));
        frame.Pivot = new Vector2(0f, 0.5f);
        frame.Object.AddComponent<Image>().Color = new Vector4(0.1f, 0.09f, 0.08f, 0.9f);
        // Parented to the frame and 4 units smaller each way (146 by 8 inside 150 by 12), which
        // leaves an even border of 2 all round.
        var level = Element(scene, frame.Object, "Charge", new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(146f, 8f));
        level.Pivot = new Vector2(0f, 0.5f);
        var bar = level.Object.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        // A fixed display value that is not read from the torch: 0.62 of 146 fills about 90 units.
        bar.FillAmount = 0.62f;
        bar.Color = new Vector4(0.75f, 0.62f, 0.3f, 1f);
        var label = Element(scene, canvasObject, "BatteryLabel", new Vector2(0f, 1f), new Vector2(34f, -52f), new Vector2(200f, 20f));
        label.Pivot = new Vector2(0f, 0.5f);
        var caption = label.Object.AddComponent<Text>();
        caption.Content = "Torch";
        caption.FontSize = 15f;
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Color = new Vector4(0.7f, 0.66f, 0.58f, 1f);
    }

    private static RectTransform Element(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        // Both anchors sit on one point, so the element keeps the given size instead of stretching
        // with its parent. Callers that need a pivot set it on the returned rectangle.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    // A tall dark figure that walks from room to room on the navigation mesh: a shape to glimpse in the torch
    // light, and a path for the F1 overlay.
    private static void AddWanderer(Scene scene)
    {
        var figure = scene.CreateObject("Figure");
        // The lift of 1 matches the agent's BaseOffset below; change both together, or the figure
        // jumps in height once the agent places it. The house needs a room at column 1, row 1.
        figure.LocalPosition = House.RoomCenter(1, 1) + Vector3.UnitY;
        figure.LocalScale = new Vector3(0.55f, 1f, 0.55f);
        var body = figure.AddComponent<MeshRenderer>();
        body.Primitive = PrimitiveKind.Capsule;
        body.SharedMaterial = new Material { Name = "Coat", Color = new Color(0.09f, 0.08f, 0.08f) };
        var agent = figure.AddComponent<NavMeshAgent>();
        agent.Speed = 1.2f;
        agent.BaseOffset = 1f;
        figure.AddComponent<RoomWanderer>();
    }

    // Held low and right of the eye, aimed to meet the view's centre a few metres out.
    private static void AddTorch(Scene scene, SceneObject player)
    {
        var torch = scene.CreateObject("Torch", player);
        var offset = new Vector3(0.18f, -0.2f, 0f);
        torch.LocalPosition = offset;
        torch.LocalRotation = Aim(Vector3.Normalize(new Vector3(0f, 0f, 4f) - offset));
        var light = torch.AddComponent<Light>();
        light.Kind = LightKind.Spot;
        light.Color = new Color(1f, 0.95f, 0.87f);
        light.Intensity = 8f;
        light.Range = 18f;
        light.SpotAngle = 42f;
        torch.AddComponent<TorchFlicker>();
    }

    // An old iron key in the hand: its own camera draws it over the room, so it never sinks into a wall.
    private static void AddHeldKey(Scene scene, SceneObject player)
    {
        var handCamera = scene.CreateObject("HandCamera", player);
        var camera = handCamera.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.02f;
        camera.FarClipPlane = 3f;
        camera.Depth = 1f;
        // Keeps the colours the main camera drew but drops its depths, so a wall nearer than the
        // key cannot hide it. This relies on the higher Depth drawing this camera second.
        camera.ClearDepthOnly = true;
        camera.CullingMask = 1u << ItemLayer;

        var key = scene.CreateObject("Key", player);
        // Set before the parts are made, because Part copies the layer from its parent.
        key.Layer = ItemLayer;
        key.LocalPosition = new Vector3(-0.22f, -0.17f, 0.5f);
        key.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.9f, 0.5f, -0.3f);
        var iron = new Material { Name = "Iron", Color = new Color(0.42f, 0.36f, 0.28f) };
        Part(scene, key, PrimitiveKind.Cylinder, new Vector3(0f, 0f, 0.1f), new Vector3(0.05f, 0.006f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), iron);
        // The shaft runs from Z -0.04 to 0.08. The two boxes after it hang below its far end,
        // their tops inside the shaft so that no gap shows.
        Part(scene, key, PrimitiveKind.Box, new Vector3(0f, 0f, 0.02f), new Vector3(0.012f, 0.012f, 0.12f), Quaternion.Identity, iron);
        Part(scene, key, PrimitiveKind.Box, new Vector3(0f, -0.012f, -0.03f), new Vector3(0.006f, 0.022f, 0.012f), Quaternion.Identity, iron);
        Part(scene, key, PrimitiveKind.Box, new Vector3(0f, -0.01f, -0.005f), new Vector3(0.006f, 0.016f, 0.01f), Quaternion.Identity, iron);
    }

    private static void Part(Scene scene, SceneObject parent, PrimitiveKind kind, Vector3 position, Vector3 scale, Quaternion rotation, Material material)
    {
        var obj = scene.CreateObject(kind.ToString(), parent);
        obj.Layer = parent.Layer;
        obj.LocalPosition = position;
        obj.LocalRotation = rotation;
        obj.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Primitive = kind;
        renderer.SharedMaterial = material;
    }

    /// <summary>
    /// Takes a unit vector, since the arcsine reads Y as the sine of the pitch; the clamp stops a
    /// rounding error past 1 from giving NaN. Angles are in degrees, with yaw 0 along +Z and
    /// positive pitch looking down, hence the minus.
    /// </summary>
    private static Quaternion Aim(Vector3 direction)
    {
        float yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * 180f / MathF.PI;
        return Rendering.CameraView.Look(yaw, pitch);
    }
}

/// <summary>Walking the demo house: WASD or the left stick, mouse or right stick to look; a click locks the cursor, Esc frees it.</summary>
internal sealed class DemoWalker : Component
{
    /// <summary>
    /// In degrees. These are the true view state: the object's rotation is rebuilt from them on
    /// each update, so a rotation set elsewhere does not last.
    /// </summary>
    private float yaw, pitch;

    protected internal override void OnStart()
    {
        var f = Object.Forward;
        yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    protected internal override void OnUpdate()
    {
        var input = App.Input;
        if (input.GetKeyDown(KeyCode.Mouse0) && !input.CursorLocked)
        {
            input.CursorLocked = true;
            input.CursorVisible = false;
        }
        else if (input.GetButtonDown("Pause") && input.CursorLocked)
        {
            input.CursorLocked = false;
            input.CursorVisible = true;
        }
        yaw += input.GetAxis("Mouse X") * 1.2f;
        // Subtracted because positive pitch looks down. The limit stops short of vertical: from
        // 84, an axis value of -5 would give 90 and is held at 85.
        pitch = Math.Clamp(pitch - input.GetAxis("Mouse Y") * 1.2f, -85f, 85f);
        Object.LocalRotation = Rendering.CameraView.Look(yaw, pitch);

        // Built from yaw alone, so looking up or down neither slows the walk nor lifts it off the
        // floor. At yaw 90 forward is +X and right is -Z.
        var flatForward = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
        var flatRight = new Vector3(flatForward.Z, 0f, -flatForward.X);
        var move = flatForward * input.GetAxis("Vertical") + flatRight * input.GetAxis("Horizontal");
        // Only longer moves are shortened: two keys at once (length 1.41) go no faster than one,
        // while a half-tilted stick keeps its half speed.
        if (move.LengthSquared() > 1f)
            move = Vector3.Normalize(move);
        float speed = input.GetKey(KeyCode.LeftShift) ? 3.5f : 1.8f;
        Object.LocalPosition += move * speed * Time.DeltaTime;
    }
}

/// <summary>Sends its agent to a random room whenever it arrives.</summary>
internal sealed class RoomWanderer : Component
{
    private NavMeshAgent? agent;

    protected internal override void OnStart()
    {
        agent = GetComponent<NavMeshAgent>();
        Pick();
    }

    protected internal override void OnUpdate()
    {
        // Being near is not enough: the agent must also have let go of its path before a new room
        // is picked.
        if (agent is not null && agent.RemainingDistance < 0.3f && agent.HasPath is false)
            Pick();
    }

    private void Pick()
    {
        agent?.SetDestination(House.RoomCenter(App.Random.Range(0, House.Columns), App.Random.Range(0, House.Rows)));
    }
}

/// <summary>The benchmark's fixed walk: the pose of frame n of the snake through every room.</summary>
internal sealed class BenchWalk : Component
{
    public int Frame;
    /// <summary>
    /// Matches one benchmark pass, 60 warm-up frames plus 600 measured. Frame is not reset here, so
    /// it runs past this figure in later passes.
    /// </summary>
    public int Frames = 660;

    protected internal override void OnUpdate()
    {
        // The pose depends on the frame count and not on time, so fast and slow machines draw the
        // same views.
        var view = DemoCamera.Walk(Frame++, Frames);
        Object.LocalPosition = view.Position;
        Object.LocalRotation = view.Rotation;
    }
}

/// <summary>An old battery: the torch's light flutters faintly.</summary>
internal sealed class TorchFlicker : Component
{
    private Light? light;
    /// <summary>
    /// Read once at the start; each flicker is worked out from it and not from the current
    /// intensity, so the dimming never builds up.
    /// </summary>
    private float baseIntensity;

    protected internal override void OnStart()
    {
        light = GetComponent<Light>();
        baseIntensity = light?.Intensity ?? 0f;
    }

    protected internal override void OnUpdate()
    {
        if (light is null)
            return;
        float t = (float)Time.UnscaledTime;
        // The product of sines lies in -1 to 1 and is mapped to 0 to 1, so the light dips by at
        // most 3.5 percent: 8 varies between 7.72 and 8.
        light.Intensity = baseIntensity * (1f - 0.035f * (MathF.Sin(t * 23f) * MathF.Sin(t * 7.3f) + 1f) * 0.5f);
    }
}
