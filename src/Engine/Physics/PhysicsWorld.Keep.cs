namespace GetawayGrid.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _keptParked = new();

    /// <summary>
    /// Empties the library at a scene load, except for the parked bodies of rigidbodies on objects
    /// kept through it (<see cref="World.KeepThroughLoad"/>): those stay parked for the object to take
    /// back when the next scene adopts it, so a kept car builds no new body.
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
        if (_keptParked.Count == 0)
        {
            _parked.Clear();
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
    }
}
