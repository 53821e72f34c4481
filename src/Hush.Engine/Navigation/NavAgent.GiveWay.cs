using System.Numerics;

namespace Hush.Engine.Navigation;

// Giving way: the crowd's memory of who is stuck behind whom, kept on the agent so stepping allocates nothing.
public sealed partial class NavAgent
{
    /// <summary>Whether the agent is stepping aside at the moment to let a neighbour through.</summary>
    public bool IsGivingWay => GiveWayLeft > 0f;

    // The neighbour the agent steps aside for, and for how much longer at most.
    internal NavAgent? GiveWayTo;
    internal float GiveWayLeft;

    // How many times it gave way: of two agents stuck face to face, the one that gave way less often does so next.
    internal int GiveWays;

    // How long the agent has made almost no headway along its path while it wanted to walk.
    internal float BlockedTime;

    // The velocity its path asks for this step, before neighbours bend it, and where the step began.
    internal Vector3 PathHeading;
    internal Vector3 StepStart;

    internal void SetGiveWayVelocity(Vector3 velocity) => _desiredVelocity = velocity;

    internal void StopGivingWay()
    {
        GiveWayTo = null;
        GiveWayLeft = 0f;
    }
}
