using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hush.Engine.Physics;
using Hush.Game.Content.Generated;

namespace Hush.Benchmarks.Physics;

/// <summary>Ray and sphere casts, and character moves, in the generated one-floor house of about 700 static boxes.</summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    private const int Queries = 10_000;
    private const int Moves = 1_000;

    private PhysicsSpace _space = null!;
    private CharacterBody _character = null!;
    private Vector3[] _origins = null!;
    private Vector3[] _directions = null!;
    private Vector3 _start;
    private Vector3[] _headings = null!;
    private PhysicsBody _door = null!;
    private Vector3? _firstEnd;
    private Vector3 _lastEnd;

    /// <summary>The furnished house (skirting boards, frames and bedding included), or its structural boxes only.</summary>
    [Params(true, false)]
    public bool Furnished { get; set; }

    /// <summary>One floor (678 boxes furnished, 313 structural) or two joined by a stair (620 structural).</summary>
    [Params(1, 2)]
    public int Floors { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _space = new PhysicsSpace();
        var house = HouseGenerator.Build(Floors);
        int boxes = 0;
        foreach (var box in house.Boxes)
        {
            // Structural runs leave out the dressing: books, frames, skirting boards, bedding.
            if (!Furnished && box.Role == HouseBoxRole.Detail) continue;
            _space.CreateBody(BodyKind.Static, box.Center, box.Rotation).AddBox(box.Size);
            boxes++;
        }
        Console.WriteLine($"// physics house: {Floors} floor(s), furnished {Furnished}: {boxes} static boxes");
        var random = new Random(3);
        _origins = new Vector3[Queries];
        _directions = new Vector3[Queries];
        for (var i = 0; i < Queries; i++)
        {
            _origins[i] = house.RandomPoint(random);
            _directions[i] = House.RandomDirection(random);
        }
        _character = _space.CreateCharacter(House.RoomCenter(0, 0) + new Vector3(0, 1.05f, 0));
        _character.Height = 2;
        _character.Radius = 0.4f;
        _character.StepOffset = 0.35f;
        for (var i = 0; i < 10; i++) _character.SimpleMove(Vector3.Zero, 1 / 60f);
        _start = _character.Position;
        // A new heading every second, as a player would wander; the same headings in every invocation.
        var walk = new Random(5);
        _headings = new Vector3[(Moves + 59) / 60];
        for (var i = 0; i < _headings.Length; i++) _headings[i] = House.RandomDirection(walk) with { Y = 0 };
    }

    /// <summary>The same house with a static door leaf in the first room, for the benchmark that swings it.</summary>
    [GlobalSetup(Target = nameof(RaycastAfterStaticMove))]
    public void SetupDoor()
    {
        Setup();
        // Swung as a collider without a rigid body is when its object turns: a static body moved.
        _door = _space.CreateBody(BodyKind.Static, House.RoomCenter(0, 0) + new Vector3(0, 1, 1), Quaternion.Identity);
        _door.AddBox(new Vector3(0.9f, 2, 0.05f));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _space.Dispose();
        // Only the walking benchmark walks; the casts leave nothing to check.
        if (_firstEnd is not { } first)
        {
            return;
        }
        // Every invocation must walk the same walk, or the figure depends on where the last one ended.
        if (Vector3.Distance(first, _lastEnd) > 1e-3f)
        {
            throw new InvalidOperationException($"The walk differs between invocations: it ended at {first}, then at {_lastEnd}.");
        }
        // The walk must stay on the floors of the house, or the figure means nothing.
        var p = _lastEnd;
        if (p.Y < 0.5f || p.Y > (Floors - 1) * House.StoreyHeight + 1.6f || p.X < 0 || p.Z < 0 || p.X > House.Width || p.Z > House.Depth)
        {
            throw new InvalidOperationException($"The character left the house: {p}");
        }
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Raycast()
    {
        var hits = 0;
        for (var i = 0; i < Queries; i++)
        {
            if (_space.Raycast(_origins[i], _directions[i], 20, LayerMask.DefaultQuery, out _)) hits++;
        }
        return hits;
    }

    /// <summary>
    /// A ray after a static body has moved: the door turns a little before every ray, as it would every frame of a
    /// swing, and each ray pays for bringing the rays' tree up to date. The door ends each invocation where it began.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int RaycastAfterStaticMove()
    {
        var hits = 0;
        for (var i = 0; i < Queries; i++)
        {
            _door.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i % 100 * 0.01f);
            if (_space.Raycast(_origins[i], _directions[i], 20, LayerMask.DefaultQuery, out _)) hits++;
        }
        _door.Rotation = Quaternion.Identity;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int SphereCast()
    {
        var hits = 0;
        for (var i = 0; i < Queries; i++)
        {
            if (_space.SphereCast(_origins[i], 0.3f, _directions[i], 10, LayerMask.DefaultQuery, out _)) hits++;
        }
        return hits;
    }

    /// <summary>
    /// A walking move: each invocation puts the body back at its start in the first room and walks the same
    /// 1,000 moves through the rooms, meeting walls, doorways and furniture (checked at cleanup).
    /// </summary>
    [Benchmark(OperationsPerInvoke = Moves)]
    public Vector3 CharacterMove()
    {
        _character.Teleport(_start);
        for (var i = 0; i < Moves; i++)
        {
            _character.SimpleMove(_headings[i / 60] * 4, 1 / 60f);
        }
        var end = _character.Position;
        _firstEnd ??= end;
        _lastEnd = end;
        return end;
    }
}
