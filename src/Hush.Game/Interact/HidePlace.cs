using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Game.Player;

namespace Hush.Game.Interact;

/// <summary>
/// A bed or a chest the player can hide in. Entering puts the player at <see cref="enterPlace"/>, pinned and crouched,
/// with a narrow look window around that place's facing; leaving puts him at <see cref="outPlace"/>. A hunter that
/// watched the player go in comes to search it.
/// </summary>
public sealed class HidePlace : Component
{
    public HidePlaceType hidePlaceType;
    public SceneObject? enterPlace;
    public SceneObject? outPlace;
    public SceneObject? enemyPosition;
    public int enemyAnimationState;
    public string cameraAnimationName = "";
    public Vector2 clampCameraX;
    public Vector2 clampCameraY;
    public SoundClip? hideSound;
    public SoundClip? unhideSound;
    public ClipPlayer? hidePlaceAnimation;
    public string hidePlaceHideAnimationName = "";
    public string hidePlaceUnhideAnimationName = "";
    private PlayerController? player;

    protected override void OnCreate() => player = Scene.FindWithTag("Player")?.GetComponent<PlayerController>();

    /// <summary>Puts the player into this hiding place. Bound to the interaction ray's designer event in the level data.</summary>
    public void Interact()
    {
        var p = player;
        var enter = enterPlace;
        if (p is null || enter is null) return;
        // First, so the hunter told of the hiding reads this place.
        p.hidePlace = this;
        p.Hide(1);
        p.Object.SetPositionAndRotation(enter.Position, enter.Rotation);
        p.clampByY = true;
        float e = Rotations.WrapDegrees(enter.EulerAngles.Y);
        p.clampYaxis = new Vector2(e + clampCameraX.X, e + clampCameraX.Y);
        p.clampXaxis = clampCameraY;
        PlayClip(hidePlaceHideAnimationName);
        PlaySound(hideSound);
        TraceHide(true);
    }

    /// <summary>Puts the player back out at <see cref="outPlace"/>, standing, with the ordinary look limits.</summary>
    public void ExitHidePlace()
    {
        var p = player;
        if (p is null) return;
        if (outPlace is not null) p.Object.SetPositionAndRotation(outPlace.Position, outPlace.Rotation);
        p.hidePlace = null;
        p.clampXaxis = new Vector2(-90f, 90f);
        p.clampByY = false;
        p.Hide(0);
        PlayClip(hidePlaceUnhideAnimationName);
        PlaySound(unhideSound);
        TraceHide(false);
    }

    private void TraceHide(bool entered)
    {
        var trace = App.Trace;
        if (trace.IsEnabled) trace.Write("hide", new TraceField("place", Object.Name), new TraceField("entered", entered));
    }

    /// <summary>Plays the lid's opening, as when the player leaves; the hunter uses it when it throws a chest open.</summary>
    public void PlayUnhideAnimation() => PlayClip(hidePlaceUnhideAnimationName);

    private void PlayClip(string name)
    {
        if (hidePlaceAnimation is not null && !string.IsNullOrEmpty(name)) hidePlaceAnimation.Play(name);
    }

    private void PlaySound(SoundClip? clip)
    {
        if (clip is not null) Scene.GetOrAddSystem<AudioSystem>().PlayClipAtPoint(clip, Object.Position);
    }
}
