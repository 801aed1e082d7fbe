namespace GetawayGrid.Engine;

public sealed partial class PhysicsWorld
{
    // Sized for a level's worth of kept objects, so that the first load keeping them grows nothing.
    private readonly List<PhysicsBody> _keptParked = new(128);

    // Library bodies of static colliders on objects kept through a load, shapeless, by collider.
    private readonly Dictionary<Collider, PhysicsBody> _parkedStatics = new(512);
    private readonly List<Collider> _staticsLetGo = new(128);

    /// <summary>Bodies kept for static colliders of objects kept through a load.</summary>
    internal int ParkedStaticCount => _parkedStatics.Count;

    /// <summary>
    /// A static collider of an object being kept through a load is switched off: its library body
    /// stays, without its shape, for the collider to take back when the object is adopted.
    /// </summary>
    private bool ParkStatic(Collider c, PhysicsBody host, Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        if (c.SceneObjectOrNull is not { IsDestroyed: false } owner || !owner.RootKept) return false;
        int i = host.Index;
        int last = _statics.Count - 1;
        if (i >= 0 && i <= last && _statics[i] == host)
        {
            _statics[i] = _statics[last];
            _statics[i].Index = i;
            _statics.RemoveAt(last);
        }
        host.Index = -1;
        host.Jitter.RemoveShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        _parkedStatics[c] = host;
        return true;
    }

    /// <summary>The collider's kept static body, back in the static list at the collider's pose; null when it has none.</summary>
    private PhysicsBody? TakeParkedStatic(Collider c)
    {
        if (_parkedStatics.Count == 0 || !_parkedStatics.Remove(c, out var host)) return null;
        var t = c.Transform;
        host.Jitter.Position = t.Position;
        host.Jitter.Orientation = t.Rotation;
        host.SyncedVersion = t.Version;
        host.MovedStep = -1;
        host.Index = _statics.Count;
        _statics.Add(host);
        t.StaticBodies++;
        return host;
    }

    /// <summary>
    /// Empties the library at a scene load, except for the parked bodies of objects kept through it
    /// (<see cref="World.KeepThroughLoad"/>), rigidbodies' and static colliders' alike: those stay for
    /// the object to take back when the next scene adopts it, so a kept object builds no new body.
    /// </summary>
    private void ClearLibrary()
    {
        _keptParked.Clear();
        for (int i = 0; i < _parked.Count; i++)
        {
            var body = _parked[i];
            if (body.Rigidbody!.SceneObjectOrNull is { IsDestroyed: false } owner && owner.RootWaiting) _keptParked.Add(body);
            else body.Rigidbody.Parked = null;
        }
        _staticsLetGo.Clear();
        foreach (var (c, _) in _parkedStatics)
            if (c.SceneObjectOrNull is not { IsDestroyed: false } owner || c.IsDestroyed || !owner.RootWaiting) _staticsLetGo.Add(c);
        if (_keptParked.Count == 0 && _staticsLetGo.Count == _parkedStatics.Count)
        {
            _parked.Clear();
            _parkedStatics.Clear();
            _staticsLetGo.Clear();
            _jitter.Clear();
            return;
        }
        for (int i = 0; i < _bodies.Count; i++) _jitter.Remove(_bodies[i].Jitter);
        for (int i = 0; i < _statics.Count; i++) _jitter.Remove(_statics[i].Jitter);
        for (int i = 0; i < _parked.Count; i++)
            if (_parked[i].Rigidbody!.Parked == null) _jitter.Remove(_parked[i].Jitter);
        _parked.Clear();
        for (int i = 0; i < _keptParked.Count; i++)
        {
            _keptParked[i].Index = _parked.Count;
            _parked.Add(_keptParked[i]);
        }
        _keptParked.Clear();
        for (int i = 0; i < _staticsLetGo.Count; i++)
        {
            _parkedStatics.Remove(_staticsLetGo[i], out var host);
            _jitter.Remove(host!.Jitter);
        }
        _staticsLetGo.Clear();
    }
}
