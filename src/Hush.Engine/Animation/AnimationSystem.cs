using Hush.Engine.Core;

namespace Hush.Engine.Animation;

/// <summary>
/// The scene's animation step: after the components' per-frame steps and routines it runs every enabled state machine
/// (transitions, poses, look-at pass) and then every enabled clip player, with the scaled frame time.
/// </summary>
/// <remarks>
/// Players and state machines join while enabled and leave when disabled. One joining or leaving during the step (from
/// a clip event) takes effect from the next frame.
/// </remarks>
public sealed class AnimationSystem : SceneSystem
{
    private ClipPlayer[] _players = new ClipPlayer[16];
    private int _playerCount;
    private Animator[] _animators = new Animator[8];
    private int _animatorCount;

    /// <summary>Runs after the game's own late work but before the interface is laid out and drawn.</summary>
    public override int Order => 100;

    /// <summary>How many clip players are stepped.</summary>
    public int PlayerCount => _playerCount;

    /// <summary>How many state machines are stepped.</summary>
    public int AnimatorCount => _animatorCount;

    internal void Add(ClipPlayer player) => AddTo(ref _players, ref _playerCount, player);

    internal void Remove(ClipPlayer player) => RemoveFrom(_players, ref _playerCount, player);

    internal void Add(Animator animator) => AddTo(ref _animators, ref _animatorCount, animator);

    internal void Remove(Animator animator) => RemoveFrom(_animators, ref _animatorCount, animator);

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        float dt = Scene.App.Time.DeltaTime;
        int animators = _animatorCount;
        for (int i = 0; i < animators && i < _animatorCount; i++)
        {
            var a = _animators[i];
            if (a.IsActiveAndEnabled) Run(a, dt);
        }
        int players = _playerCount;
        for (int i = 0; i < players && i < _playerCount; i++)
        {
            var p = _players[i];
            if (p.IsActiveAndEnabled) Run(p, dt);
        }
    }

    private void Run(Animator a, float dt)
    {
        try
        {
            a.Evaluate(dt);
        }
        catch (Exception ex)
        {
            Scene.App.Faults.Report(a, "evaluation", ex);
        }
    }

    private void Run(ClipPlayer p, float dt)
    {
        try
        {
            p.Advance(dt);
        }
        catch (Exception ex)
        {
            Scene.App.Faults.Report(p, "evaluation", ex);
        }
    }

    private static void AddTo<T>(ref T[] items, ref int count, T item) where T : class
    {
        for (int i = 0; i < count; i++)
            if (items[i] == item) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = item;
    }

    private static void RemoveFrom<T>(T[] items, ref int count, T item) where T : class
    {
        for (int i = 0; i < count; i++)
        {
            if (items[i] != item) continue;
            // Order of stepping is not promised; swap with the last.
            items[i] = items[--count];
            items[count] = null!;
            return;
        }
    }
}
