/*
 * Setup places a camera and a static wall in the scene, then builds a Flash template with an
 * additive billboard quad and an additive line as children. Each call of Frame replaces the
 * flashes held in _live with new copies of that template, runs the application for one frame, and
 * collects the camera's transparent queue. _live carries the flashes from one call to the next,
 * and 120 warm-up calls come before timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Benchmarks.Rendering;

/// <summary>
/// A frame of heavy fire: 20 muzzle flashes spawned from a template and the 20 of the frame before retired, with the
/// see-through queue of the camera filled far to near. Spawns come from the scene's pool, so the steady state must
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EffectSpawnBenchmark
{
    private const int PerFrame = 20;
    private readonly SceneObject[] _live = new SceneObject[PerFrame];
    private readonly TransparentQueue _queue = new();
    private Application _app = null!;
    private Scene _scene = null!;
    private SceneObject _template = null!;
    private Camera _camera = null!;

    private sealed class Burn : Component
    {
        public float life = 0.05f;
        private float _left;

        protected internal override void OnStart() => _left = life;

        /// <summary>
        /// This only counts down; nothing here acts when _left reaches zero, because Frame is what
        /// retires a flash, one call after spawning it.
        /// </summary>
        protected internal override void OnUpdate() => _left -= Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _app = new Application(seed: 1);
        _scene = new Scene(_app, "Bench");
        _camera = _scene.CreateObject("Eye").AddComponent<Camera>();
        var wall = _scene.CreateObject("Wall");
        wall.Position = new Vector3(0, 0, 8);
        wall.LocalScale = new Vector3(10, 4, 0.2f);
        wall.AddComponent<MeshRenderer>().IsStatic = true;

        _template = new SceneObject("Flash");
        _template.AddComponent<Burn>();
        var glow = new SceneObject("Glow");
        glow.SetParent(_template);
        var quad = glow.AddComponent<MeshRenderer>();
        quad.Primitive = PrimitiveKind.Quad;
        quad.Blend = BlendMode.Additive;
        quad.Billboard = true;
        var tracer = new SceneObject("Tracer");
        tracer.SetParent(_template);
        var line = tracer.AddComponent<LineRenderer>();
        // The end point is relative to the tracer object, so each copy's line follows the position
        // its flash was spawned at.
        line.UseWorldSpace = false;
        line.Blend = BlendMode.Additive;
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0, 0, 5));

        _app.SetActiveScene(_scene);
        for (int i = 0; i < 120; i++)
            Frame();
    }

    [Benchmark]
    public int Frame()
    {
        for (int i = 0; i < PerFrame; i++)
        {
            // Slots are null on the first call, so nothing is destroyed then; later each slot
            // gives up its old flash before taking a new one, which keeps at most 20 held.
            if (_live[i] is { } old)
                _scene.Destroy(old);
            _live[i] = _scene.Instantiate(_template, new Vector3(i * 0.2f - 2f, 1f, 3f + i * 0.1f), Quaternion.Identity);
        }
        _app.RunFrame(1f / 60f);
        // Collecting after RunFrame means the queue is built with this call's flashes in the
        // scene. Returning the count hands BenchmarkDotNet a result, so the work cannot be
        // optimised away.
        _queue.Collect(RenderingSystem.Of(_scene), _camera);
        return _queue.Count;
    }
}
