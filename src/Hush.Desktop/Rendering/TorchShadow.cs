using System.Numerics;
using System.Runtime.InteropServices;
using Hush.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

namespace Hush.Desktop.Rendering;

/// <summary>
/// The torch's shadow map: one square depth texture seen from the torch along its cone, drawn each frame before the
/// scene with only what the cone reaches, then read by the lit shader with a filtered comparison so edges come out
/// soft. Back faces go into the map (the fronts are culled), so lit faces never shadow themselves.
/// </summary>
internal sealed unsafe class TorchShadow : IDisposable
{
    /// <summary>Side of the map in texels: enough for a torch's cone at room scale, cheap in software GL.</summary>
    public const int Size = 512;

    /// <summary>The texture unit the lit shader reads the map from (raylib binds material map 4 there).</summary>
    public const int MaterialSlot = (int)MaterialMapIndex.Occlusion;

    // The map's cone is a little wider than the torch's bright cone; its rim fades into the unshadowed spill.
    private const float ConeMargin = 1.15f;
    /// <summary>Where the map's view starts along the torch's axis, in metres.</summary>
    public const float NearClip = 0.15f;

    private const int GlTexture2D = 0x0DE1;
    private const int GlCompareMode = 0x884C;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlCompareFunc = 0x884D;
    private const int GlLequal = 0x0203;
    private const int GlMinFilter = 0x2801;
    private const int GlMagFilter = 0x2800;
    private const int GlLinear = 0x2601;
    private const int GlWrapS = 0x2802;
    private const int GlWrapT = 0x2803;
    private const int GlClampToEdge = 0x812F;

    private readonly uint framebuffer;
    private readonly Shader depthShader;
    private Material depthMaterial;

    private TorchShadow(uint framebuffer, uint depth, Shader depthShader)
    {
        this.framebuffer = framebuffer;
        Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        this.depthShader = depthShader;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
    }

    /// <summary>The depth texture, bound by every lit material.</summary>
    public Texture2D Depth { get; }

    /// <summary>Engine world space to the map's clip space, in raylib's layout (for <c>SetShaderValueMatrix</c>).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The torch's view for culling what goes into the map.</summary>
    public Frustum Frustum { get; private set; }

    /// <summary>Half the map's field of view in degrees, as last drawn.</summary>
    public float HalfAngle { get; private set; }

    /// <summary>How far along the torch's axis the map reaches, as last drawn.</summary>
    public float Far { get; private set; }

    /// <summary>The material the depth pass draws with.</summary>
    public ref Material DepthMaterial => ref depthMaterial;

    /// <summary>Makes the map, or returns null (and the game runs without torch shadows) where the GPU cannot.</summary>
    public static TorchShadow? TryCreate()
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            return null;
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (!complete || depth == 0 || !Raylib.IsShaderValid(shader))
        {
            Raylib.TraceLog(TraceLogLevel.Warning, "torch shadows are not available on this GPU; the torch lights without them");
            Rlgl.UnloadFramebuffer(framebuffer);
            if (depth != 0)
                Rlgl.UnloadTexture(depth);
            if (Raylib.IsShaderValid(shader))
                Raylib.UnloadShader(shader);
            return null;
        }
        // A comparing, bilinear sampler: each tap returns a 2x2 blend of lit and shadowed, the start of a soft edge.
        Rlgl.EnableTexture(depth);
        var parameter = Gl.TexParameter;
        parameter(GlTexture2D, GlCompareMode, GlCompareRefToTexture);
        parameter(GlTexture2D, GlCompareFunc, GlLequal);
        parameter(GlTexture2D, GlMinFilter, GlLinear);
        parameter(GlTexture2D, GlMagFilter, GlLinear);
        parameter(GlTexture2D, GlWrapS, GlClampToEdge);
        parameter(GlTexture2D, GlWrapT, GlClampToEdge);
        Rlgl.DisableTexture();
        return new TorchShadow(framebuffer, depth, shader);
    }

    /// <summary>
    /// Starts drawing depth from the torch of <paramref name="lights"/>; draw the casters with
    /// <see cref="DepthMaterial"/>, then call <see cref="End"/>. Call outside any other 3D or texture mode.
    /// </summary>
    public void Begin(LightSetup lights)
    {
        var target = new RenderTexture2D { Id = framebuffer, Texture = Depth, Depth = Depth };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
        var direction = Vector3.Normalize(lights.TorchDirection);
        var up = MathF.Abs(Vector3.Dot(direction, Vector3.UnitY)) > 0.98f ? lights.TorchUp : Vector3.UnitY;
        float fov = MathF.Min(lights.TorchOuterAngle * 2f * ConeMargin, 170f);
        var camera = new Camera3D
        {
            Position = GlSpace.Point(lights.TorchPosition),
            Target = GlSpace.Point(lights.TorchPosition + direction),
            Up = GlSpace.Direction(up),
            FovY = fov,
            Projection = CameraProjection.Perspective,
        };
        float far = MathF.Max(lights.TorchRange, NearClip + 1f);
        Rlgl.SetClipPlanes(NearClip, far);
        Raylib.BeginMode3D(camera);
        // raylib's matrices come over as the column-vector matrices they are: clip = projection * view * world.
        ViewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Frustum = Frustum.FromCamera(lights.TorchPosition, LookRotation(direction, up), fov, 1f, NearClip, far);
        HalfAngle = fov / 2f;
        Far = far;
        Rlgl.SetCullFace(0);
    }

    /// <summary>Ends the depth pass and returns to the screen.</summary>
    public static void End()
    {
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Raylib.MemFree(depthMaterial.Maps);
        Raylib.UnloadShader(depthShader);
        Rlgl.UnloadFramebuffer(framebuffer);
    }

    // The rotation that turns +z onto forward with up as near to up as it goes, in the engine's frame.
    private static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(basis);
    }

    // The one OpenGL call raylib does not wrap: a texture parameter outside its short list.
    private static class Gl
    {
        public static readonly delegate* unmanaged<int, int, int, void> TexParameter =
            (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(NativeLibrary.Load(GlDepth.LibraryName), "glTexParameteri");
    }
}
