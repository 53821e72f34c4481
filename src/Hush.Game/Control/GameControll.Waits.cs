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

    private sealed class LivesWait(GameControll owner) : PooledWait
    {
        private LivesStep _step;
        private float _seconds;
        private string? _clip;

        public void Arm(LivesStep step, float seconds, string? clip)
        {
            _step = step;
            _seconds = seconds;
            _clip = clip;
            Arm();
        }

        // The fade's length is read when the wait begins, as the overlay holds it then.
        protected override float Seconds() =>
            _step == LivesStep.FadeAnim ? owner.fadeScreen?.GetLength(_clip!) ?? 0f : _seconds;

        protected override void Finish()
        {
            switch (_step)
            {
                case LivesStep.KillAnim: owner.EndKillAnim(); break;
                case LivesStep.FadeAnim: owner.EndFadeAnim(); break;
                default: owner.EndRestart(); break;
            }
        }

        protected override void Release() => owner._livesWaits.Push(this);
    }
}
