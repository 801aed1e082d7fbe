using System.Numerics;
using Jitter2.Dynamics;

namespace GetawayGrid.Engine;

public sealed partial class PhysicsWorld
{
    // Bodies of switched-off rigidbodies, kept in the library shapeless and static until they come back.
    private readonly List<PhysicsBody> _parked = new(ReservedBodies);

    /// <summary>Bodies kept for switched-off rigidbodies.</summary>
    internal int ParkedCount => _parked.Count;

    /// <summary>
    /// A switched-off rigidbody keeps its library body: its shapes are already gone, so it touches
    /// nothing; made static it is not stepped. A pooled car switched on again takes it back instead
    /// of building a new one, with its pose, motion and settings set as a new body's would be.
    /// </summary>
    private void Park(PhysicsBody body)
    {
        int i = body.Index;
        int last = _bodies.Count - 1;
        if (i >= 0 && i <= last && _bodies[i] == body)
        {
            _bodies[i] = _bodies[last];
            _bodies[i].Index = i;
            _bodies.RemoveAt(last);
        }
        var jb = body.Jitter;
        jb.Velocity = Vector3.Zero;
        jb.AngularVelocity = Vector3.Zero;
        jb.MotionType = MotionType.Static;
        body.Index = _parked.Count;
        body.MovedStep = -1;
        body.WasHeld = false;
        _parked.Add(body);
        body.Rigidbody!.Parked = body;
    }

    /// <summary>The rigidbody's kept body taken out of the parked ones, or null when it has none.</summary>
    private PhysicsBody? Unpark(Rigidbody rb)
    {
        var body = rb.Parked;
        if (body == null) return null;
        rb.Parked = null;
        TakeParked(body);
        return body;
    }

    private void TakeParked(PhysicsBody body)
    {
        int i = body.Index;
        int last = _parked.Count - 1;
        if (i >= 0 && i <= last && _parked[i] == body)
        {
            _parked[i] = _parked[last];
            _parked[i].Index = i;
            _parked.RemoveAt(last);
        }
        body.Index = -1;
    }

    /// <summary>
    /// Whether the nearest rigidbody holding the collider is a parked one being switched on in the
    /// same pass but not yet called: the collider then waits for it rather than building a static
    /// body that the rigidbody would take apart a moment later.
    /// </summary>
    private static bool WakingParkedRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed)
                    return rb.Parked != null && !rb.EnabledCalled && rb.IsActiveAndEnabled;
        }
        return false;
    }

    /// <summary>A destroyed rigidbody's kept body leaves the library.</summary>
    internal void ForgetRigidbody(Rigidbody rb)
    {
        var body = rb.Parked;
        if (body == null) return;
        rb.Parked = null;
        TakeParked(body);
        body.Jitter.BeginCollide -= _onBegin;
        body.Jitter.EndCollide -= _onEnd;
        _jitter.Remove(body.Jitter);
    }
}
