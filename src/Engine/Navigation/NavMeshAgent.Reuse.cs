namespace GetawayGrid.Engine;

public sealed partial class NavMeshAgent
{
    // Kept through a scene load: no place on a mesh, no path, no motion; the settings and the
    // buffers stay (the path's are sized for a long road already).
    internal override void ResetAsBuilt(Component recipe)
    {
        _cell = -1;
        _onMesh = false;
        _meshVersion = -1;
        _pos = default;
        _height = 0f;
        _written = default;
        _hasWritten = false;
        _velocity = default;
        _desired = default;
        _hasDestination = false;
        _destination = default;
        _corners.Clear();
        Array.Clear(_suffix);
        _next = 0;
        _status = default;
        _stopRequested = false;
        _arrived = false;
        _needReplan = false;
        _sinceReplan = 0f;
        _nearby = null!;
        _lastSide = 0;
        IsAvoiding = false;
        _body = null;
    }
}
