namespace GetawayGrid.Engine;

public sealed partial class NavMeshAgent
{
    // Until rigid bodies exist, the agent only drives the transform.
    private void HoldBody() { }
    private void ReleaseBody() { }
}
