namespace Hush.Game.Control;

// The fade and blood overlays, and the danger ambience that follows the hunters' sight.
public sealed partial class GameControll
{
    /// <summary>0 uncovers the scene, 1 covers it, 2 and 3 start the kill sequence after 3 or 4 seconds; other values do nothing.</summary>
    public void ScreenFade(int state)
    {
        switch (state)
        {
            case 0: PlayOn(fadeScreen, fadeOutAnimName); break;
            case 1: PlayOn(fadeScreen, fadeInAnimName); break;
            case 2: BeginKillSequence(3f); break;
            case 3: BeginKillSequence(4f); break;
        }
    }

    /// <summary>1 starts the pulsing blood overlay, 0 fades it out; other values do nothing.</summary>
    public void ScreenBlood(int state)
    {
        if (state == 1) PlayOn(bloodScreen, bloodPulsingAnimName);
        else if (state == 0) PlayOn(bloodScreen, bloodFadeAnimName);
    }

    // Rises to full in 2 s while a hunter sees the player, falls silent in 8 s otherwise.
    private void AmbientChange()
    {
        var source = dangerAmbient;
        if (source is null) return;
        float v = source.Volume;
        float dt = Time.DeltaTime;
        bool seen = (enemy is { seePlayer: true }) || (enemy2 is { seePlayer: true });
        if (seen)
        {
            if (v < 1f) v += 0.5f * dt;
        }
        else if (v > 0f)
        {
            v -= 0.125f * dt;
        }
        source.Volume = Math.Clamp(v, 0f, 1f);
    }
}
