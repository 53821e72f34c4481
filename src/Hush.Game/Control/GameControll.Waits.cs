using Hush.Engine.Core;

namespace Hush.Game.Control;

// The waits of the kill sequence and the respawn come back with every capture, so they are pooled objects rather
// than compiler-made routines: a capture in the middle of play allocates nothing.
public sealed partial class GameControll
{
    private enum LivesStep
    {
        KillAnim,
        FadeAnim,
        Restart,
    }

    // The three of one capture, and one more for a capture that begins while the last respawn is still waiting.
    private const int PooledLivesWaits = 4;

    private readonly Stack<LivesWait> _livesWaits = new(PooledLivesWaits);

    protected override void OnCreate()
    {
        ReserveRoutines(PooledLivesWaits);
        while (_livesWaits.Count < PooledLivesWaits) _livesWaits.Push(new LivesWait(this));
    }

    /// <summary>Starts the kill sequence on this component: <see cref="WaitKillAnim"/> run as its routine.</summary>
    internal void BeginKillSequence(float killTime) => StartRoutine(RentLivesWait(LivesStep.KillAnim, killTime, null));

    private LivesWait RentLivesWait(LivesStep step, float seconds, string? clip)
    {
        var wait = _livesWaits.Count > 0 ? _livesWaits.Pop() : new LivesWait(this);
        wait.Arm(step, seconds, clip);
        return wait;
    }

    private sealed class LivesWait(GameControll owner) : IEnumerator<Wait>
    {
        private LivesStep _step;
        private float _seconds;
        private string? _clip;
        private int _phase;
        private bool _pooled = true;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Arm(LivesStep step, float seconds, string? clip)
        {
            _step = step;
            _seconds = seconds;
            _clip = clip;
            _phase = 0;
            _pooled = false;
        }

        public bool MoveNext()
        {
            if (_phase == 0)
            {
                _phase = 1;
                // The fade's length is read when the wait begins, as the overlay holds it then.
                Current = Wait.Seconds(_step == LivesStep.FadeAnim ? owner.fadeScreen?.GetLength(_clip!) ?? 0f : _seconds);
                return true;
            }
            if (_phase == 1)
            {
                _phase = 2;
                switch (_step)
                {
                    case LivesStep.KillAnim: owner.EndKillAnim(); break;
                    case LivesStep.FadeAnim: owner.EndFadeAnim(); break;
                    default: owner.EndRestart(); break;
                }
            }
            return false;
        }

        public void Reset() => _phase = 0;

        // The scheduler disposes a routine once, when it ends or is cancelled.
        public void Dispose()
        {
            if (_pooled) return;
            _pooled = true;
            owner._livesWaits.Push(this);
        }
    }
}
