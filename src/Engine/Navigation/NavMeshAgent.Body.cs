namespace GetawayGrid.Engine;

/// <summary>The agent holds its object's rigid body kinematic while it drives, and hands it back with its velocity.</summary>
public sealed partial class NavMeshAgent
{
    private Rigidbody? _body;

    private void HoldBody()
    {
        if (_body != null) return;
        var body = GetComponent<Rigidbody>();
        if (body == null || body.IsDestroyed) return;
        _body = body;
        body.Hold();
    }

    private void ReleaseBody()
    {
        var body = _body;
        _body = null;
        if (body == null || body.IsDestroyed) return;
        body.Release(Velocity);
    }

    /// <summary>A jump (warp, placement) rather than a drive: the body goes there without sweeping.</summary>
    private void TeleportBody()
    {
        if (_body != null && !_body.IsDestroyed) _body.RequestTeleport();
    }
}
