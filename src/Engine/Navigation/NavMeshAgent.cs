using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Drives its object over the world's navigation mesh towards a destination: plans with A* and string
/// pulling, accelerates and brakes, turns towards its motion, steps round obstacles and never leaves
/// the mesh. While enabled it drives the transform and holds the object's rigid body kinematic; when
/// disabled the body goes back to physics with the agent's velocity.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private readonly List<Vector3> _corners = new(16);
    private Rigidbody? _body;
    private bool _held;
    private int _meshVersion = -1;
    private NavMesh? _mesh;
    private int _polygon = -1;
    private bool _hasDestination;
    private bool _pathValid;
    private bool _stopRequested;
    private int _corner;
    private Vector3 _destination;
    private Vector3 _velocity;
    private float _remaining;
    private float _speed = 3.5f;
    private bool _hasDetour;
    private Vector3 _detour;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get => _speed; set => _speed = MathF.Max(0f, value); }
    /// <summary>Units per second squared, for speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second the object turns towards its motion.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>How far the agent keeps from portal ends and obstacles.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>The agent stops this close to its destination.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Slow down ahead of the destination so as to stop at it.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Turn the object to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Height of the object's origin above the mesh.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether the agent stands on the mesh; an agent off it does not move or plan.</summary>
    public bool IsOnNavMesh => _polygon >= 0 && _mesh != null;

    /// <summary>
    /// Set to halt the agent where it is (it brakes); reads true while halted that way, and also once
    /// it has come to rest with nothing left to do (arrived, or no path).
    /// </summary>
    public bool IsStopped
    {
        get => _stopRequested || (_velocity.LengthSquared() < 0.0025f && (!_pathValid || _remaining <= StoppingDistance));
        set => _stopRequested = value;
    }

    public Vector3 Velocity => _velocity;
    public bool HasPath => _pathValid;

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance => _pathValid ? _remaining : 0f;

    /// <summary>The path's corners, the agent's position when planned first.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Plans a path to the point (or the nearest reachable point). False when the agent is off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        RefreshMesh();
        if (!IsOnNavMesh) return false;
        _destination = target;
        _hasDestination = true;
        return Plan();
    }

    public void ResetPath()
    {
        _hasDestination = false;
        _pathValid = false;
        _corners.Clear();
        _remaining = 0f;
    }

    /// <summary>Moves the agent to a point at once (snapped onto the mesh when close to it); the path is replanned.</summary>
    public bool Warp(Vector3 position)
    {
        _velocity = Vector3.Zero;
        _mesh = World.Navigation.Mesh;
        _meshVersion = _mesh?.Version ?? -1;
        _polygon = -1;
        if (_mesh != null && _mesh.SamplePosition(position, MathF.Max(Radius, 0.5f), out var onMesh) && _mesh.FindPolygon(onMesh, out int poly, float.MaxValue))
        {
            _polygon = poly;
            position = new Vector3(onMesh.X, _mesh.HeightOf(poly) + BaseOffset, onMesh.Z);
        }
        Transform.Position = position;
        _body?.RequestTeleport();
        if (_hasDestination && IsOnNavMesh) Plan();
        else _pathValid = false;
        return IsOnNavMesh;
    }

    protected internal override void OnEnable()
    {
        World.Navigation.AddAgent(this);
        _body = GetComponent<Rigidbody>();
        if (_body != null && !_held) { _body.Hold(); _held = true; }
        _meshVersion = -1;
        _velocity = Vector3.Zero;
    }

    protected internal override void OnDisable()
    {
        World.Navigation.RemoveAgent(this);
        if (_held && _body.IsAlive()) _body.Release(_velocity);
        _held = false;
        _polygon = -1;
    }

    protected internal override void OnStart()
    {
        // The body may have been added after the agent.
        if (_held) return;
        _body = GetComponent<Rigidbody>();
        if (_body != null) { _body.Hold(); _held = true; }
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        RefreshMesh();
        if (!IsOnNavMesh || dt <= 0f) return;
        var mesh = _mesh!;
        Vector3 pos = Transform.Position;

        Vector3 desired = Vector3.Zero;
        _hasDetour = false;
        if (_pathValid && !_stopRequested)
        {
            AdvanceCorner(pos);
            _remaining = Remaining(pos);
            if (_remaining > StoppingDistance)
            {
                Vector3 target = _corners[_corner];
                target = AvoidObstacles(pos, target);
                Vector3 to = Flat(target - pos);
                float len = to.Length();
                float speed = _speed;
                if (AutoBraking)
                {
                    float left = _remaining - StoppingDistance;
                    speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * left));
                }
                if (len > 1e-5f) desired = to / len * speed;
            }
        }

        _velocity = MathUtil.MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        if (_velocity.LengthSquared() < 1e-10f)
        {
            _velocity = Vector3.Zero;
            return;
        }
        Vector3 next = pos + _velocity * dt;
        var flat = new Vector2(next.X, next.Z);
        if (!mesh.Contains(_polygon, flat) && !mesh.FindPolygon(next, out _polygon, float.MaxValue))
        {
            // Off the edge: slide along it instead.
            mesh.ClosestPoint(next, out var onMesh, out _polygon);
            next = new Vector3(onMesh.X, next.Y, onMesh.Z);
            _velocity = Flat(next - pos) / dt;
        }
        next.Y = mesh.HeightOf(_polygon) + BaseOffset;
        if (UpdateRotation && _velocity.LengthSquared() > 0.01f)
        {
            float yaw = MathUtil.YawOf(_velocity);
            float current = Transform.Yaw;
            float step = AngularSpeed * dt;
            float turned = current + Math.Clamp(MathUtil.DeltaAngle(current, yaw), -step, step);
            Transform.SetPositionAndRotation(next, MathUtil.Yaw(turned));
        }
        else Transform.Position = next;
        if (_pathValid) _remaining = Remaining(next);
    }

    private void RefreshMesh()
    {
        var mesh = World.Navigation.Mesh;
        if (mesh == _mesh && mesh != null && mesh.Version == _meshVersion)
        {
            if (_polygon < 0 && mesh.FindPolygon(Transform.Position, out _polygon)) { if (_hasDestination) Plan(); }
            return;
        }
        _mesh = mesh;
        _meshVersion = mesh?.Version ?? -1;
        _polygon = -1;
        if (mesh == null || !mesh.FindPolygon(Transform.Position, out _polygon))
        {
            _pathValid = false;
            return;
        }
        if (_hasDestination) Plan();
    }

    private bool Plan()
    {
        _pathValid = _mesh!.CalculatePath(Transform.Position, _destination, Radius, _corners);
        _corner = _corners.Count > 1 ? 1 : 0;
        _remaining = _pathValid ? Remaining(Transform.Position) : 0f;
        return _pathValid;
    }

    private void AdvanceCorner(Vector3 pos)
    {
        // A corner counts as passed within a small reach (or once the agent is beyond it).
        while (_corner < _corners.Count - 1)
        {
            Vector3 c = _corners[_corner];
            Vector3 to = Flat(c - pos);
            float reach = MathF.Max(0.1f, _velocity.Length() * Time.DeltaTime * 1.5f);
            if (to.LengthSquared() > reach * reach)
            {
                Vector3 along = Flat(_corners[_corner + 1] - c);
                if (Vector3.Dot(along, -to) <= 0f || to.LengthSquared() > Radius * Radius) break;
            }
            _corner++;
        }
    }

    private float Remaining(Vector3 pos)
    {
        if (_corners.Count == 0) return 0f;
        float d = Flat(_corners[_corner] - pos).Length();
        for (int i = _corner; i < _corners.Count - 1; i++) d += Flat(_corners[i + 1] - _corners[i]).Length();
        return d;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // ---- obstacles ----------------------------------------------------------------------

    /// <summary>
    /// When the way to the target runs into an obstacle, aims at a point beside it instead: a corner of
    /// the swollen box or a point off the circle's side, whichever keeps the way round shortest and on
    /// the mesh. Worked out afresh each frame, so moving obstacles are handled too.
    /// </summary>
    private Vector3 AvoidObstacles(Vector3 pos, Vector3 target)
    {
        var obstacles = World.Navigation.Obstacles;
        if (obstacles.Count == 0) return target;
        Vector2 p = new(pos.X, pos.Z), t = new(target.X, target.Z);
        float segLen = Vector2.Distance(p, t);
        float look = MathF.Max(6f, _speed * 1.5f);
        if (segLen > look)
        {
            t = p + (t - p) * (look / segLen);
            segLen = look;
        }
        if (segLen < 1e-4f) return target;
        float margin = Radius + 0.25f;
        float bestEntry = float.MaxValue;
        NavMeshObstacle? hit = null;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.IsActiveAndEnabled || o.SceneObjectOrNull == SceneObjectOrNull) continue;
            Footprint(o, margin * 0.96f, out var c, out var ax, out var az, out var hx, out var hz, out bool circle);
            if (SegmentEntry(p, t, c, ax, az, hx, hz, circle, out float entry) && entry < bestEntry)
            {
                bestEntry = entry;
                hit = o;
            }
        }
        if (hit == null) return target;

        Footprint(hit, margin, out var hc, out var hax, out var haz, out var hhx, out var hhz, out bool hcircle);
        Vector2 goal = new(target.X, target.Z);
        Span<Vector2> cand = stackalloc Vector2[4];
        int n;
        if (hcircle)
        {
            Vector2 d = Vector2.Normalize(t - p);
            Vector2 side = new(-d.Y, d.X);
            float r = hhx * 1.15f;
            cand[0] = hc + side * r;
            cand[1] = hc - side * r;
            n = 2;
        }
        else
        {
            float gx = hhx * 1.08f, gz = hhz * 1.08f;
            cand[0] = hc + hax * gx + haz * gz;
            cand[1] = hc + hax * gx - haz * gz;
            cand[2] = hc - hax * gx + haz * gz;
            cand[3] = hc - hax * gx - haz * gz;
            n = 4;
        }
        float best = float.MaxValue;
        int pick = -1;
        for (int i = 0; i < n; i++)
        {
            Vector2 q = cand[i];
            if (!_mesh!.FindPolygon(new Vector3(q.X, pos.Y, q.Y), out _, float.MaxValue)) continue;
            if (SegmentEntry(p, q, hc, hax, haz, hhx * 0.95f, hhz * 0.95f, hcircle, out _)) continue;
            float cost = Vector2.Distance(p, q) + Vector2.Distance(q, goal);
            if (cost < best) { best = cost; pick = i; }
        }
        if (pick < 0) return target;
        _hasDetour = true;
        _detour = new Vector3(cand[pick].X, pos.Y, cand[pick].Y);
        return _detour;
    }

    /// <summary>The obstacle's outline on the ground, swollen by a margin: a box's centre, axes and half sizes, or a circle.</summary>
    private static void Footprint(NavMeshObstacle o, float margin, out Vector2 centre, out Vector2 axisX, out Vector2 axisZ,
        out float halfX, out float halfZ, out bool circle)
    {
        var t = o.Transform;
        Vector3 c = t.TransformPoint(o.Center);
        centre = new Vector2(c.X, c.Z);
        Vector3 scale = t.LossyScale;
        Vector3 right = t.Right, fwd = t.Forward;
        axisX = SafeNormal(new Vector2(right.X, right.Z), Vector2.UnitX);
        axisZ = SafeNormal(new Vector2(fwd.X, fwd.Z), Vector2.UnitY);
        circle = o.Shape == NavObstacleShape.Circle;
        if (circle)
        {
            halfX = halfZ = o.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) + margin;
            return;
        }
        halfX = MathF.Abs(o.Size.X * scale.X) * 0.5f + margin;
        halfZ = MathF.Abs(o.Size.Z * scale.Z) * 0.5f + margin;
    }

    private static Vector2 SafeNormal(Vector2 v, Vector2 fallback) => v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : fallback;

    /// <summary>Whether the segment a→b enters the shape, and how far along it does so.</summary>
    private static bool SegmentEntry(Vector2 a, Vector2 b, Vector2 c, Vector2 ax, Vector2 az, float hx, float hz, bool circle, out float entry)
    {
        entry = 0f;
        if (circle)
        {
            Vector2 d = b - a;
            Vector2 f = a - c;
            float A = Vector2.Dot(d, d), B = 2f * Vector2.Dot(f, d), C = Vector2.Dot(f, f) - hx * hx;
            if (C <= 0f) return true;
            float disc = B * B - 4f * A * C;
            if (disc < 0f || A < 1e-12f) return false;
            float s = (-B - MathF.Sqrt(disc)) / (2f * A);
            entry = s;
            return s >= 0f && s <= 1f;
        }
        // Slab test in the box's own axes.
        Vector2 ra = a - c, rb = b - c;
        float a0 = Vector2.Dot(ra, ax), a1 = Vector2.Dot(ra, az);
        float d0 = Vector2.Dot(rb, ax) - a0, d1 = Vector2.Dot(rb, az) - a1;
        float tMin = 0f, tMax = 1f;
        if (!Slab(a0, d0, hx, ref tMin, ref tMax) || !Slab(a1, d1, hz, ref tMin, ref tMax)) return false;
        entry = tMin;
        return true;
    }

    private static bool Slab(float start, float delta, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(delta) < 1e-9f) return start > -half && start < half;
        float t0 = (-half - start) / delta, t1 = (half - start) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        tMin = MathF.Max(tMin, t0);
        tMax = MathF.Min(tMax, t1);
        return tMin < tMax;
    }

    /// <summary>The path (and any detour) for the debug view.</summary>
    internal void DrawDebug(LineBatch lines, Color pathColor, Color detourColor)
    {
        if (!_pathValid || _corners.Count == 0) return;
        const float lift = 0.15f;
        Vector3 up = new(0f, lift, 0f);
        Vector3 prev = Transform.Position;
        if (_hasDetour)
        {
            lines.Add(prev + up, _detour + up, detourColor);
            prev = _detour;
        }
        for (int i = _corner; i < _corners.Count; i++)
        {
            lines.Add(prev + up, _corners[i] + up, pathColor);
            prev = _corners[i];
        }
    }
}
