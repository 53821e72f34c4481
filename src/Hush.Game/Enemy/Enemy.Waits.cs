using Hush.Engine.Core;

namespace Hush.Game.Enemy;

// The enemy's timed waits. An enemy at its waypoint starts one wait per frame, so they are pooled
// and go back to the pool when they finish or are cancelled.
public sealed partial class Enemy
{
    private enum EnemyWaitKind
    {
        LostTime,
        PatrolTime,
    }

    // Standing at a waypoint starts a wait each frame until the first one ends: patrolTime seconds of frames at the
    // 60 Hz the game is made for, and a lost-sight wait besides. That many are made when the enemy is created, so the
    // first long stand in a level does not allocate one per frame (a faster display grows the pool past this once).
    private const float DesignFrameRate = 60f;
    private const float MostPooledSeconds = 15f;

    private readonly Stack<EnemyWait> _waitPool = new();

    private void FillWaitPool()
    {
        float seconds = patrolTime > 0f ? MathF.Min(patrolTime, MostPooledSeconds) : 0f;
        int count = (int)MathF.Ceiling(seconds * DesignFrameRate) + 2;
        if (_waitPool.Count >= count) return;
        _waitPool.EnsureCapacity(count);
        ReserveRoutines(count - _waitPool.Count);
        while (_waitPool.Count < count) _waitPool.Push(new EnemyWait(this));
    }

    private EnemyWait RentWait(EnemyWaitKind kind, float seconds, int state)
    {
        var wait = _waitPool.Count > 0 ? _waitPool.Pop() : new EnemyWait(this);
        wait.Arm(kind, seconds, state);
        return wait;
    }

    private sealed class EnemyWait(Enemy owner) : PooledWait
    {
        private EnemyWaitKind _kind;
        private float _seconds;
        private int _state;

        public void Arm(EnemyWaitKind kind, float seconds, int state)
        {
            _kind = kind;
            _seconds = seconds;
            _state = state;
            Arm();
        }

        protected override float Seconds() => _seconds;

        protected override void Finish()
        {
            if (_kind == EnemyWaitKind.LostTime) owner.EndLostTime();
            else owner.EndPatrolTime(_state);
        }

        protected override void Release() => owner._waitPool.Push(this);
    }
}
