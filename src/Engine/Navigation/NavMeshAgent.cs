using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Drives its object over the navigation mesh towards a destination: plans a path, follows it at
/// up to <see cref="Speed"/> with <see cref="Acceleration"/>, turns the object to face its motion at
/// <see cref="AngularSpeed"/>, slows to a stop at <see cref="StoppingDistance"/> and steers round
/// obstacles and other agents. While enabled it owns the object's position (a rigid body on the
/// object is held kinematic and follows); disabled, it leaves the object alone.
/// Moving the object from code counts as a warp to the new place.
/// </summary>
public sealed partial class NavMeshAgent : Component
{
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _radius = 0.5f;
    private float _stoppingDistance;

    private int _cell = -1;
    private bool _onMesh;
    private int _meshVersion = -1;
    private Vector2 _pos;
    private float _height;
    private Vector3 _written;
    private bool _hasWritten;
    private Vector2 _velocity;
    private Vector2 _desired;

    private bool _hasDestination;
    private Vector3 _destination;
    // Sized for a long road of turns, so paths rarely grow the buffers mid-run.
    private readonly List<Vector3> _corners = new(64);
    private float[] _suffix = new float[64];
    private int _next;
    private NavMeshPathStatus _status;
    private bool _stopRequested;
    private bool _arrived;
    private bool _needReplan;
    private float _sinceReplan;

    /// <summary>Top speed, units per second.</summary>
    public float Speed { get => _speed; set => _speed = Sane(value, 0f); }

    /// <summary>How fast the velocity changes, units per second squared.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = Sane(value, 0f); }

    /// <summary>Turning rate of the object towards its motion, degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = Sane(value, 0f); }

    /// <summary>Half the agent's width: paths keep this far from corners, and avoidance uses it.</summary>
    public float Radius { get => _radius; set => _radius = Sane(value, 0f); }

    /// <summary>The agent stops this far (along its path) short of the destination.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = Sane(value, 0f); }

    /// <summary>Height of the object's origin above the mesh.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Slow down on the last stretch so as to stop at the stopping distance.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Steer round obstacles and other agents.</summary>
    public bool ObstacleAvoidance { get; set; } = true;

    /// <summary>Standing further than this from the mesh counts as off it.</summary>
    public float PlacementDistance { get; set; } = 2f;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Whether the agent stands on the mesh (false while disabled).</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            Sync();
            return _onMesh;
        }
    }

    /// <summary>
    /// Set true to halt the agent where it is (it brakes), false to let it go on. Reads true while
    /// halted so, and also once the agent has come to rest at its stopping distance.
    /// </summary>
    public bool IsStopped
    {
        get => _stopRequested || (_arrived && _velocity.LengthSquared() < 1e-4f);
        set => _stopRequested = value;
    }

    public bool HasPath => _hasDestination && _corners.Count > 0;
    public NavMeshPathStatus PathStatus => HasPath ? _status : NavMeshPathStatus.Invalid;

    /// <summary>Path corners from where the last plan started to its end.</summary>
    public ListView<Vector3> Corners => new(_corners);

    /// <summary>The corner the agent heads for now.</summary>
    public Vector3 SteeringTarget => HasPath ? _corners[Math.Min(_next, _corners.Count - 1)] : Transform.Position;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            int i = Math.Min(_next, _corners.Count - 1);
            return Vector2.Distance(_pos, NavMesh.Flat(_corners[i])) + _suffix[i];
        }
    }

    public Vector3 Velocity
    {
        get => new(_velocity.X, 0, _velocity.Y);
        set => _velocity = NavMesh.IsFinite(value) ? new Vector2(value.X, value.Z) : Vector2.Zero;
    }

    /// <summary>The velocity the agent wants this frame, before acceleration limits.</summary>
    public Vector3 DesiredVelocity => new(_desired.X, 0, _desired.Y);

    /// <summary>Plans a path to the target (moved onto the mesh). False when none can be planned now.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!NavMesh.IsFinite(target)) return false;
        _destination = target;
        _hasDestination = true;
        _arrived = false;
        if (!IsActiveAndEnabled) return false;
        Sync();
        if (!_onMesh) return false;
        Replan();
        return _status != NavMeshPathStatus.Invalid;
    }

    /// <summary>Drops the destination and the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _corners.Clear();
        _arrived = false;
    }

    /// <summary>Moves the agent to the point at once (onto the mesh), with no velocity. False when no mesh lies near.</summary>
    public bool Warp(Vector3 position)
    {
        _velocity = Vector2.Zero;
        if (!IsActiveAndEnabled)
        {
            Transform.Position = position;
            return false;
        }
        _meshVersion = World.Navigation.Version;
        Place(position);
        TeleportBody();
        if (_onMesh && _hasDestination) Replan();
        return _onMesh;
    }

    protected internal override void OnEnable()
    {
        World.Navigation.AddAgent(this);
        _meshVersion = World.Navigation.Version;
        _velocity = Vector2.Zero;
        Place(Transform.Position);
        HoldBody();
        if (_onMesh && _hasDestination) Replan();
    }

    protected internal override void OnDisable()
    {
        World.Navigation.RemoveAgent(this);
        ReleaseBody();
        _onMesh = false;
        _cell = -1;
        _hasWritten = false;
    }

    // A body added after the agent was enabled is taken over too.
    protected internal override void OnStart() => HoldBody();

    protected internal override void OnFrame() => Tick(Time.DeltaTime);

    /// <summary>Catches up with a rebuilt mesh, a move from code, or a mesh that has appeared under the agent.</summary>
    private void Sync()
    {
        var nav = World.Navigation;
        if (nav.Version != _meshVersion)
        {
            _meshVersion = nav.Version;
            Place(_hasWritten ? Transform.Position : new Vector3(_pos.X, _height + BaseOffset, _pos.Y));
            if (_onMesh && _hasDestination) Replan();
            return;
        }
        if (_hasWritten)
        {
            var p = Transform.Position;
            if (Vector3.DistanceSquared(p, _written) > 1e-8f)
            {
                _velocity = Vector2.Zero;
                Place(p);
                TeleportBody();
                if (_onMesh && _hasDestination) Replan();
                return;
            }
        }
        if (!_onMesh)
        {
            Place(Transform.Position);
            if (_onMesh && _hasDestination) Replan();
        }
    }

    /// <summary>Puts the agent on the mesh point nearest to p, if one lies within the placement distance.</summary>
    private void Place(Vector3 p)
    {
        var nav = World.Navigation;
        p.Y -= BaseOffset;
        int cell = nav.Nearest(p, MathF.Max(PlacementDistance, _radius), out var q, out _);
        if (cell < 0)
        {
            _onMesh = false;
            _cell = -1;
            _hasWritten = false;
            return;
        }
        _onMesh = true;
        _cell = cell;
        _pos = q;
        _height = nav.Cells[cell].Height;
        WritePose(0f);
    }

    private void Replan()
    {
        var nav = World.Navigation;
        _status = nav.Plan(_cell, _pos, _destination, _radius, _corners, out _);
        _needReplan = false;
        _sinceReplan = 0f;
        _arrived = false;
        int n = _corners.Count;
        if (n == 0) return;
        if (_suffix.Length < n) _suffix = new float[Math.Max(n, _suffix.Length * 2)];
        _suffix[n - 1] = 0f;
        for (int i = n - 2; i >= 0; i--)
            _suffix[i] = _suffix[i + 1] + Vector2.Distance(NavMesh.Flat(_corners[i]), NavMesh.Flat(_corners[i + 1]));
        _next = n > 1 ? 1 : 0;
    }

    internal void Tick(float dt)
    {
        Sync();
        if (!_onMesh) return;
        var nav = World.Navigation;
        nav.RefreshObstacles(Time.FrameCount, dt);
        if (dt <= 0f) return;

        if (_needReplan && _hasDestination)
        {
            _sinceReplan += dt;
            if (_sinceReplan >= ReplanInterval) Replan();
        }

        var desired = PathVelocity(nav);
        if (ObstacleAvoidance) desired = Avoid(nav, desired);
        _desired = desired;
        _velocity = MoveTowards(_velocity, desired, _acceleration * dt);

        if (_velocity.LengthSquared() > 1e-10f)
        {
            var target = _pos + _velocity * dt;
            int cell = nav.MoveAlongSurface(_cell, _pos, target, out var moved, out bool blocked);
            if (cell >= 0)
            {
                if (blocked)
                {
                    // A wall took part of the move: keep only the part along it.
                    _velocity = (moved - _pos) / dt;
                    _needReplan = true;
                }
                _cell = nav.KeepClear(cell, ref moved, _radius);
                _pos = moved;
                _height = nav.Cells[_cell].Height;
            }
        }
        WritePose(dt);
        if (World.Rendering.DebugView) DrawPath(World.Rendering.DebugLines);
    }

    private const float ReplanInterval = 0.25f;

    /// <summary>Velocity along the path: towards the next corner, braking for the stopping distance.</summary>
    private Vector2 PathVelocity(NavMesh nav)
    {
        if (!HasPath || _stopRequested) return Vector2.Zero;
        int n = _corners.Count;
        float reach = MathF.Max(0.1f, _velocity.Length() * Time.DeltaTime);
        while (_next < n - 1)
        {
            var c = NavMesh.Flat(_corners[_next]);
            if (Vector2.DistanceSquared(c, _pos) <= reach * reach) { _next++; continue; }
            // Past the corner along the next leg, with the next corner in plain sight: go on.
            var after = NavMesh.Flat(_corners[_next + 1]);
            if (Vector2.Dot(_pos - c, after - c) > 0f && !nav.Raycast(_cell, _pos, after, out _, out _, out _)) { _next++; continue; }
            break;
        }
        var corner = NavMesh.Flat(_corners[_next]);
        var to = corner - _pos;
        float dist = to.Length();
        float remaining = dist + _suffix[_next];
        if (remaining <= _stoppingDistance + 1e-3f || (dist < 1e-4f && _next == n - 1))
        {
            _arrived = true;
            return Vector2.Zero;
        }
        _arrived = false;
        float speed = _speed;
        if (AutoBraking)
        {
            // The speed from which a steady braking at 90% of the acceleration stops in time.
            float brake = MathF.Sqrt(2f * 0.9f * _acceleration * (remaining - _stoppingDistance));
            if (brake < speed) speed = brake;
        }
        return dist > 1e-6f ? to * (speed / dist) : Vector2.Zero;
    }

    private void WritePose(float dt)
    {
        var t = Transform;
        var p = new Vector3(_pos.X, _height + BaseOffset, _pos.Y);
        if (UpdateRotation && dt > 0f && _velocity.LengthSquared() > 0.01f)
        {
            float yaw = t.Yaw;
            float target = MathUtil.YawOf(new Vector3(_velocity.X, 0, _velocity.Y));
            float delta = MathUtil.DeltaAngle(yaw, target);
            float step = _angularSpeed * dt;
            if (delta > step) delta = step;
            else if (delta < -step) delta = -step;
            if (MathF.Abs(delta) > 1e-4f || !IsUpright(t.Rotation)) t.Rotation = MathUtil.Yaw(yaw + delta);
        }
        if (!_hasWritten || Vector3.DistanceSquared(t.Position, p) > 1e-12f) t.Position = p;
        _written = t.Position;
        _hasWritten = true;
    }

    private static bool IsUpright(Quaternion q) => MathF.Abs(q.X) < 1e-4f && MathF.Abs(q.Z) < 1e-4f;

    private void DrawPath(LineBatch lines)
    {
        if (!HasPath) return;
        var lift = new Vector3(0, 0.1f, 0);
        var from = new Vector3(_pos.X, _height, _pos.Y) + lift;
        for (int i = _next; i < _corners.Count; i++)
        {
            var to = _corners[i] + lift;
            lines.Add(from, to, PathColor);
            from = to;
        }
    }

    private static readonly Color PathColor = new(1f, 0.85f, 0.1f);

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d * (maxDelta / len);
    }

    private static float Sane(float v, float min) => float.IsFinite(v) ? MathF.Max(min, v) : min;
}
