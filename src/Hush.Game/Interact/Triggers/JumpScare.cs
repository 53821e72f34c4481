using Hush.Engine.Core;
using Hush.Engine.Physics;

namespace Hush.Game.Interact.Triggers;

/// <summary>A scare: the player's entry shows an object and its sound for <see cref="waitTime"/> seconds, then the trigger is gone.</summary>
public sealed class JumpScare : Component, ITriggerHandler
{
    public SceneObject? jumpScareOBJ;
    public SceneObject? jumpScareSound;
    public float waitTime;

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Player") StartRoutine(JumpScare_CR());
    }

    private IEnumerator<Wait> JumpScare_CR()
    {
        jumpScareOBJ?.SetActive(true);
        jumpScareSound?.SetActive(true);
        yield return Wait.Seconds(waitTime);
        jumpScareOBJ?.SetActive(false);
        jumpScareSound?.SetActive(false);
        Scene.Destroy(Object);
    }
}
