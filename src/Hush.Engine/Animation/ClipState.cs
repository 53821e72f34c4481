namespace Hush.Engine.Animation;

/// <summary>The playing state of one clip on one player: time, rate, weight and the tracks bound to objects.</summary>
internal sealed class ClipState(AnimationClip clip)
{
    public readonly AnimationClip Clip = clip;
    public BoundTrack[]? Tracks;
    public float Time;
    public float Speed = 1f;
    public float Weight;
    public float TargetWeight;
    public float FadeRate; // weight per second; 0 jumps at once
    public bool Playing;
    public bool JustStarted; // sampled at its time without advancing, so a clip shows its first pose the frame it starts

    public void Start(float weight)
    {
        Time = 0f;
        Playing = true;
        JustStarted = true;
        Weight = weight;
    }

    public void Halt()
    {
        Playing = false;
        JustStarted = false;
        Time = 0f;
        Weight = 0f;
        TargetWeight = 0f;
    }
}
