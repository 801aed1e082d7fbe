using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace GetawayGrid.Engine;

/// <summary>
/// Rigid bodies, colliders, contacts and ray casts over the physics library. Each fixed step syncs
/// moved transforms in, steps the library's world, writes dynamic poses back and works out which
/// contacts began and ended; <see cref="DeliverContacts"/> then calls the components of both objects.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Layer of objects that ray casts never hit.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly World _world;
    private JWorld _jitter;
    // Sized for a level's bodies and colliders (a street of pieces, props and cars), so that a body or
    // collider added mid-run, or a step that moves many road pieces at once, finds room.
    private readonly List<PhysicsBody> _bodies = new(ReservedBodies);
    private readonly List<PhysicsBody> _statics = new(2048);
    private readonly List<Collider> _scratchColliders = new(64);
    private readonly Dictionary<ulong, Collider> _byShapeId = new(4096);
    private readonly uint[] _layerCollides = new uint[32];
    private int _step;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerCollides, uint.MaxValue);
        _jitter = CreateLibraryWorld();
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayPre = RayPreFilter;
        _filters = new ContactFilters(this);
        _jitter.BroadPhaseFilter = _filters;
        _jitter.NarrowPhaseFilter = _filters;
        for (int i = 0; i < ExpectedContacts / 2; i++) _pairPool.Push(new Pair());
    }

    private static JWorld CreateLibraryWorld()
    {
        var world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,
        };
        ShrinkPairTable(world.DynamicTree);
        ReserveLibraryRoom(world);
        WarmLibrary();
        return world;
    }

    /// <summary>Slots the broad phase's pair table starts with; it still doubles when it fills.</summary>
    internal const int PairTableSlots = 1024;

    /// <summary>
    /// The library scans every slot of its potential-pair table on each step, and the table starts
    /// at 16384 slots while a level keeps about a hundred pairs: that scan was most of the step.
    /// Starting it small keeps the scan short; the table grows by its own rule (to at least 16384)
    /// if pairs ever fill half of it. The table is private to the library, hence reflection, done
    /// once per world; if a library version lays it out differently, the default stays.
    /// </summary>
    private static void ShrinkPairTable(Jitter2.Collision.DynamicTree tree)
    {
        var pairs = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(tree);
        var slots = pairs?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        if (pairs == null || slots == null || slots.GetValue(pairs) is not Array table || table.Length <= PairTableSlots) return;
        if (tree.HashSetInfo.Count != 0) return;
        slots.SetValue(pairs, Array.CreateInstance(table.GetType().GetElementType()!, PairTableSlots));
    }

    internal World World => _world;

    /// <summary>The library's world, for benchmarks and diagnostics.</summary>
    internal JWorld Library => _jitter;

    public Vector3 Gravity
    {
        get => _jitter.Gravity;
        set => _jitter.Gravity = value;
    }

    /// <summary>Step the library on its worker threads (results stay deterministic). Off by default.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Whether ray casts hit triggers when a call does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>A kinematic body moved further than this in one step jumps instead of sweeping (and pushing).</summary>
    public float KinematicTeleportDistance { get; set; } = 5f;

    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Slots of the broad phase's pair table now. It grows when many colliders overlap at once and
    /// never shrinks, and every step scans it whole: a moment of crowding costs for the rest of the scene.
    /// </summary>
    public int PairTableSize => _jitter.DynamicTree.HashSetInfo.TotalSize;
    public int StaticColliderCount => _statics.Count;

    /// <summary>Physics steps run since the world was made.</summary>
    public int StepCount => _step;

    // ---- layers -------------------------------------------------------------------------

    /// <summary>Whether colliders on the two layers meet (solid contacts and triggers alike).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
        // Solid contacts already made between the two layers end at once.
        if (ignore) DropPairsBetween(layerA, layerB);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollides[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Every layer collides with every other again.</summary>
    public void ResetLayerCollisions() => Array.Fill(_layerCollides, uint.MaxValue);

    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }

    // ---- registration -------------------------------------------------------------------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var t = rb.Transform;
        var body = Unpark(rb);
        RigidBody jb;
        if (body != null)
        {
            jb = body.Jitter;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            body.SyncedVersion = t.Version;
        }
        else
        {
            jb = NewJitterBody();
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            body = new PhysicsBody(this, jb, t, rb) { SyncedVersion = t.Version };
            jb.BeginCollide += _onBegin;
            jb.EndCollide += _onEnd;
        }
        body.Index = _bodies.Count;
        _bodies.Add(body);
        rb.Body = body;
        body.ApplyMotionType();
        if (jb.MotionType == MotionType.Dynamic)
        {
            jb.Velocity = rb.StoredVelocity;
            jb.AngularVelocity = rb.StoredAngularVelocity;
        }
        body.ApplySettings();
        body.ApplyMass();
        body.ApplyMaterial();
        ResetPoses(body);

        // Colliders below that were static (or on an outer body) move onto this one.
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (FindHostRigidbody(c) != rb) continue;
            if (c.Host != null) Reattach(c);
            else if (c.EnabledCalled && c.IsActiveAndEnabled) Register(c);
        }
        _scratchColliders.Clear();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.Body = null;
        // Keep what the body was doing, so it carries on if it comes back.
        rb.PendingVelocity = Vector3.Zero;
        rb.PendingAngular = Vector3.Zero;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        for (int i = 0; i < _scratchColliders.Count; i++) Unregister(_scratchColliders[i]);
        Park(body);
        // Colliders still live fall back to an outer body or become static.
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.IsActiveAndEnabled) Register(c);
        }
        _scratchColliders.Clear();
    }

    internal void AddCollider(Collider c)
    {
        if (c.Host != null) return;
        Register(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Host == null) return;
        Unregister(c);
    }

    // The library fills each body's set of contacts and list of touching bodies at its first touch:
    // made with room for a few up front, a pooled car's or prop's first bump allocates nothing
    // mid-run. The fields are the library's own; should a later version rename them, this does nothing.
    private static readonly FieldInfo? ContactsField = typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
    private static readonly FieldInfo? ConnectionsField = typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    private RigidBody NewJitterBody()
    {
        var jb = _jitter.CreateRigidBody();
        if (ContactsField?.GetValue(jb) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(8);
        if (ConnectionsField?.GetValue(jb) is List<RigidBody> connections && connections.Capacity < 8) connections.Capacity = 8;
        return jb;
    }

    /// <summary>Rebuilds the collider's shape (size, trigger switch or layer changed).</summary>
    internal void RefreshCollider(Collider c)
    {
        if (c.Host == null) return;
        Unregister(c);
        Register(c);
    }

    internal void RefreshMaterial(PhysicsBody body) => body.ApplyMaterial();

    private void Reattach(Collider c)
    {
        Unregister(c);
        Register(c);
    }

    private static Rigidbody? FindHostRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Body != null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void Register(Collider c)
    {
        var owner = c.SceneObject;
        c.Owner = owner;
        c.CachedLayer = owner.Layer;
        var rb = FindHostRigidbody(c);
        // Switched on together with its kept rigidbody, whose turn comes next: it takes the collider then.
        if (rb == null && WakingParkedRigidbody(c)) return;
        var t = c.Transform;
        Vector3 scale = t.LossyScale;
        c.CachedScale = scale;
        PhysicsBody host;
        Vector3 offset;
        Quaternion rotation;
        if (rb != null)
        {
            host = rb.Body!;
            if (rb.Transform == t)
            {
                // On the body's own object: worked out from the world pose, the offset would pick up
                // rounding that grows with the distance from the origin, and each switch would build a new shape.
                offset = c.Center * scale;
                rotation = Quaternion.Identity;
            }
            else
            {
                // The shape sits where the collider is, in the body's frame.
                Quaternion inv = Quaternion.Inverse(rb.Transform.Rotation);
                Vector3 centre = t.TransformPoint(c.Center);
                offset = Vector3.Transform(centre - rb.Transform.Position, inv);
                rotation = Quaternion.Normalize(inv * t.Rotation);
            }
        }
        else if (TakeParkedStatic(c) is { } kept)
        {
            host = kept;
            offset = c.Center * scale;
            rotation = Quaternion.Identity;
        }
        else
        {
            var jb = NewJitterBody();
            jb.MotionType = MotionType.Static;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            host = new PhysicsBody(this, jb, t, null) { SyncedVersion = t.Version };
            jb.BeginCollide += _onBegin;
            jb.EndCollide += _onEnd;
            host.Index = _statics.Count;
            _statics.Add(host);
            t.StaticBodies++;
            offset = c.Center * scale;
            rotation = Quaternion.Identity;
        }
        var shape = c.BuildShape(scale, offset, rotation);
        c.Shape = shape;
        c.Host = host;
        host.Colliders.Add(c);
        // The body's mass stays what the component says; the shapes only set how it spreads.
        host.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _byShapeId[shape.ShapeId] = c;
        host.ApplyMass();
        host.ApplyMaterial();
        if (!host.IsStatic) host.Jitter.SetActivationState(true);
    }

    private void Unregister(Collider c)
    {
        var host = c.Host;
        if (host == null) return;
        EndPairsOf(c);
        var shape = c.Shape!;
        _byShapeId.Remove(shape.ShapeId);
        host.Colliders.Remove(c);
        c.Host = null;
        c.Shape = null;
        if (host.IsStatic)
        {
            host.Transform.StaticBodies--;
            if (ParkStatic(c, host, shape)) return;
            RemoveBody(host, _statics);
            return;
        }
        host.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        host.ApplyMass();
        host.ApplyMaterial();
        // Losing a shape can leave it unsupported: let it fall.
        host.Jitter.SetActivationState(true);
    }

    private void RemoveBody(PhysicsBody body, List<PhysicsBody> list)
    {
        // Swap-remove keeps removal cheap; indexes follow.
        int i = body.Index;
        int last = list.Count - 1;
        if (i >= 0 && i <= last && list[i] == body)
        {
            list[i] = list[last];
            list[i].Index = i;
            list.RemoveAt(last);
        }
        body.Index = -1;
        body.Jitter.BeginCollide -= _onBegin;
        body.Jitter.EndCollide -= _onEnd;
        _jitter.Remove(body.Jitter);
    }

    // ---- the step -----------------------------------------------------------------------

    /// <summary>One fixed step: sync moved transforms in, step the world, write dynamic poses back.</summary>
    internal void Step(float dt)
    {
        if (!SearchQueuesReady) ReserveSearchQueues();
        _step++;
        bool layers = LayersChanged;
        LayersChanged = false;
        SyncStatics(layers);
        SyncBodies(dt, layers);
        int firstEvent = _events.Count;
        _jitter.Step(dt, MultiThreaded);
        SortStepEvents(firstEvent);
        WriteBack();
        ResolveTriggerPairs();
    }

    /// <summary>
    /// Set when any object changes layer: only then do the steps look for colliders whose layer is
    /// not the one their shape was built for.
    /// </summary>
    internal bool LayersChanged;

    // Transforms holding static colliders that moved (or had an ancestor move) since the last step.
    private readonly List<Transform> _movedStatics = new(1024);
    private readonly List<PhysicsBody> _movedStaticBodies = new(1024);

    /// <summary>A transform holding a static collider changed: the next step looks at its colliders.</summary>
    internal void StaticMoved(Transform t)
    {
        if (t.StaticQueued) return;
        t.StaticQueued = true;
        _movedStatics.Add(t);
    }

    /// <summary>
    /// Static colliders moved by code go to their transform's pose; layer and scale changes rebuild.
    /// Most steps no static has changed; then nothing is walked. Moved ones are synced in list order,
    /// as a walk over all of them would; a rebuild (which reorders the list) takes that whole walk.
    /// </summary>
    private void SyncStatics(bool layersChanged)
    {
        if (_movedStatics.Count == 0 && !layersChanged) return;
        var moved = _movedStaticBodies;
        moved.Clear();
        bool rebuild = layersChanged;
        for (int i = 0; i < _movedStatics.Count && !rebuild; i++)
        {
            var comps = _movedStatics[i].Owner.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider c || c.Host is not { IsStatic: true } host) continue;
                if (host.Index < 0 || host.Index >= _statics.Count || _statics[host.Index] != host) continue;
                if (host.Transform.Version == host.SyncedVersion) continue;
                if (host.Transform.LossyScale != c.CachedScale) { rebuild = true; break; }
                moved.Add(host);
            }
        }
        for (int i = 0; i < _movedStatics.Count; i++) _movedStatics[i].StaticQueued = false;
        _movedStatics.Clear();
        if (rebuild)
        {
            moved.Clear();
            SyncAllStatics();
            return;
        }
        if (moved.Count > 1) moved.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        for (int i = 0; i < moved.Count; i++) SyncStaticPose(moved[i]);
        moved.Clear();
    }

    private void SyncStaticPose(PhysicsBody body)
    {
        var t = body.Transform;
        body.Jitter.Position = t.Position;
        body.Jitter.Orientation = t.Rotation;
        body.SyncedVersion = t.Version;
        body.MovedStep = _step;
    }

    private void SyncAllStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var body = _statics[i];
            var c = body.Colliders[0];
            if (c.CachedLayer != c.Owner!.Layer) { RefreshCollider(c); i--; continue; }
            var t = body.Transform;
            if (t.Version == body.SyncedVersion) continue;
            if (t.LossyScale != c.CachedScale) { RefreshCollider(c); i--; continue; }
            SyncStaticPose(body);
        }
    }

    private void SyncBodies(float dt, bool layersChanged)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var rb = body.Rigidbody!;
            var jb = body.Jitter;
            if (layersChanged)
            {
                var cols = body.Colliders;
                for (int k = 0; k < cols.Count; k++)
                {
                    var c = cols[k];
                    if (c.CachedLayer != c.Owner!.Layer) { RefreshCollider(c); break; }
                }
            }

            var t = body.Transform;
            if (rb.IsHeldKinematic)
            {
                SyncKinematic(body, rb, t, dt);
                body.WasHeld = true;
                continue;
            }
            body.WasHeld = false;
            if (rb.HasMoveTarget && t.Version != rb.MoveTargetVersion) rb.HasMoveTarget = false;
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                jb.Position = rb.MoveTargetPosition;
                jb.Orientation = rb.MoveTargetRotation;
                body.MovedStep = _step;
            }
            else if (t.Version != body.SyncedVersion)
            {
                // Code set the transform: the body jumps there and keeps its velocity.
                jb.Position = t.Position;
                jb.Orientation = t.Rotation;
                body.SyncedVersion = t.Version;
                body.MovedStep = _step;
            }
            rb.TeleportRequested = false;
            if (rb.PendingVelocity != Vector3.Zero || rb.PendingAngular != Vector3.Zero)
            {
                jb.Velocity = (Vector3)jb.Velocity + rb.PendingVelocity;
                jb.AngularVelocity = (Vector3)jb.AngularVelocity + rb.PendingAngular;
                rb.PendingVelocity = Vector3.Zero;
                rb.PendingAngular = Vector3.Zero;
                if (!jb.IsActive) jb.SetActivationState(true);
            }
            body.PrevPosition = jb.Position;
            body.PrevRotation = jb.Orientation;
        }
    }

    /// <summary>
    /// A kinematic body sweeps to its target pose over the step (so contacts see its speed), or jumps
    /// there when asked to or when the move is too long to sweep.
    /// </summary>
    private void SyncKinematic(PhysicsBody body, Rigidbody rb, Transform t, float dt)
    {
        var jb = body.Jitter;
        Vector3 pos = jb.Position;
        Quaternion rot = jb.Orientation;
        Vector3 targetPos;
        Quaternion targetRot;
        // The transform set after a move was asked for wins over the move.
        if (rb.HasMoveTarget && t.Version != rb.MoveTargetVersion) rb.HasMoveTarget = false;
        if (rb.HasMoveTarget)
        {
            targetPos = rb.MoveTargetPosition;
            targetRot = rb.MoveTargetRotation;
        }
        else if (t.Version != body.SyncedVersion || !body.WasHeld)
        {
            targetPos = t.Position;
            targetRot = t.Rotation;
            body.SyncedVersion = t.Version;
        }
        else
        {
            if (jb.Velocity != JVector.Zero) jb.Velocity = JVector.Zero;
            if (jb.AngularVelocity != JVector.Zero) jb.AngularVelocity = JVector.Zero;
            body.PrevPosition = pos;
            body.PrevRotation = rot;
            return;
        }

        body.PrevPosition = pos;
        body.PrevRotation = rot;
        body.MovedStep = _step;
        Vector3 delta = targetPos - pos;
        Quaternion turn = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rot));
        if (turn.W < 0f) turn = new Quaternion(-turn.X, -turn.Y, -turn.Z, -turn.W);
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        bool jump = rb.TeleportRequested || !body.WasHeld || delta.Length() > KinematicTeleportDistance || angle > MathF.PI * 0.5f;
        rb.TeleportRequested = false;
        if (jump)
        {
            jb.Position = targetPos;
            jb.Orientation = targetRot;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            // Drawn at the new place at once, not swept across the jump.
            body.PrevPosition = targetPos;
            body.PrevRotation = targetRot;
            return;
        }
        jb.Velocity = delta / dt;
        Vector3 axis = new(turn.X, turn.Y, turn.Z);
        float s = axis.Length();
        jb.AngularVelocity = s > 1e-7f ? axis * (angle / (s * dt)) : Vector3.Zero;
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var rb = body.Rigidbody!;
            var jb = body.Jitter;
            if (rb.IsHeldKinematic)
            {
                if (rb.HasMoveTarget)
                {
                    rb.HasMoveTarget = false;
                    body.Transform.SetPositionAndRotation(rb.MoveTargetPosition, rb.MoveTargetRotation);
                    body.SyncedVersion = body.Transform.Version;
                }
                body.CurPosition = jb.Position;
                body.CurRotation = jb.Orientation;
                body.PoseVersion = body.SyncedVersion;
                body.HasPoses = true;
                continue;
            }
            if (jb.IsActive || body.MovedStep == _step)
            {
                Vector3 p = jb.Position;
                Quaternion q = jb.Orientation;
                body.Transform.SetPositionAndRotation(p, q);
                body.SyncedVersion = body.Transform.Version;
                body.CurPosition = p;
                body.CurRotation = q;
            }
            else
            {
                body.PrevPosition = body.CurPosition;
                body.PrevRotation = body.CurRotation;
            }
            body.PoseVersion = body.SyncedVersion;
            body.HasPoses = true;
        }
    }

    private static void ResetPoses(PhysicsBody body)
    {
        body.PrevPosition = body.CurPosition = body.Jitter.Position;
        body.PrevRotation = body.CurRotation = body.Jitter.Orientation;
        body.HasPoses = false;
    }

    internal void Clear()
    {
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var rb = _bodies[i].Rigidbody;
            if (rb != null) rb.Body = null;
            var cols = _bodies[i].Colliders;
            for (int k = 0; k < cols.Count; k++) { cols[k].Host = null; cols[k].Shape = null; }
        }
        for (int i = 0; i < _movedStatics.Count; i++) _movedStatics[i].StaticQueued = false;
        _movedStatics.Clear();
        LayersChanged = false;
        for (int i = 0; i < _statics.Count; i++)
        {
            _statics[i].Transform.StaticBodies = 0;
            var cols = _statics[i].Colliders;
            for (int k = 0; k < cols.Count; k++) { cols[k].Host = null; cols[k].Shape = null; }
        }
        ClearLibrary();
        _bodies.Clear();
        _statics.Clear();
        _byShapeId.Clear();
        ClearContacts();
        _jitter.Gravity = new JVector(0f, -9.81f, 0f);
        ResetLayerCollisions();
    }
}
