namespace Hush.Game.Enemy;

// Catching the player and searching hiding places come with the capture; these steps hold their place in the frame.
public sealed partial class Enemy
{
    private void CatchingPlayer() { }

    private void CheckHidePlace() { }

    /// <summary>Called by the footfall events of the walk clip: one random step sound, never entry 0.</summary>
    public void FootStepPlay()
    {
        var steps = footSteps;
        if (steps is null || steps.Length < 2) return;
        int k = App.Random.Range(1, steps.Length);
        PlayOneShot(steps[k]);
    }
}
