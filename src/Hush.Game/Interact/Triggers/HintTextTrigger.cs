using Hush.Engine.Core;

namespace Hush.Game.Interact.Triggers;

/// <summary>
/// What the two hint-text volumes share: the text hidden before the first frame, shown by <see cref="Show"/>, and
/// <see cref="waitTime"/> whole seconds later the text and the volume gone for good.
/// </summary>
public abstract class HintTextTrigger : Component
{
    public SceneObject? textObject;
    public int waitTime;

    protected override void OnStart() => textObject?.SetActive(false);

    // Every call starts its own wait; the first to end removes the volume, and with it the later waits.
    protected void Show()
    {
        textObject?.SetActive(true);
        StartRoutine(WaitForSec());
    }

    private IEnumerator<Wait> WaitForSec()
    {
        yield return Wait.Seconds(waitTime);
        if (SceneObject.Exists(textObject)) Scene.Destroy(textObject!);
        Scene.Destroy(Object);
    }
}
