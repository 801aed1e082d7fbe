using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace GetawayGrid.Engine;

public sealed partial class PhysicsWorld
{
    private enum ContactKind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public Collider A, B;
        public int Count;
        // Up to four points; the normal pushes B away from A.
        public ContactPoint P0, P1, P2, P3;
        public Vector3 VelocityA, VelocityB;
    }

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int SeenStep;
    }

    private struct TriggerHit
    {
        public long Key;
        public Collider A, B;
    }

    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly ContactFilters _filters;
    // Sized for a busy street up front, so that contact bookkeeping does not grow (allocate) mid-run.
    private const int ExpectedContacts = 128;
    private readonly Dictionary<long, Pair> _solidPairs = new(ExpectedContacts);
    private readonly Dictionary<long, Pair> _triggerPairs = new(ExpectedContacts);
    private readonly Stack<Pair> _pairPool = new(ExpectedContacts);
    private readonly List<ContactEvent> _events = new(ExpectedContacts);
    private readonly List<TriggerHit> _triggerHits = new(ExpectedContacts);
    private readonly List<long> _endedKeys = new(ExpectedContacts);
    private readonly object _hitLock = new();
    private readonly Collision _collisionA = new();
    private readonly Collision _collisionB = new();
    private bool _delivering;

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Solid contacts in progress (pairs of colliders).</summary>
    public int SolidContactCount => _solidPairs.Count;

    /// <summary>Trigger overlaps in progress.</summary>
    public int TriggerContactCount => _triggerPairs.Count;

    // ---- solid contacts: the library's collide events -------------------------------------

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(cd.Key.Key1, out var a) || !_byShapeId.TryGetValue(cd.Key.Key2, out var b)) return;
        long key = KeyOf(a, b);
        // Both bodies raise the event: the first one makes the pair.
        if (_solidPairs.ContainsKey(key)) return;
        var pair = RentPair(a, b);
        _solidPairs.Add(key, pair);

        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var ev = new ContactEvent { Kind = ContactKind.CollisionEnter, VelocityA = body1.Velocity, VelocityB = body2.Velocity };
        // The arbiter's first body carries the shape with the first key.
        if (a.Host?.Jitter == body1) { ev.A = a; ev.B = b; }
        else { ev.A = b; ev.B = a; (ev.VelocityA, ev.VelocityB) = (ev.VelocityB, ev.VelocityA); }
        bool flip = ev.A != a;
        JVector pos1 = body1.Position, pos2 = body2.Position;
        uint mask = cd.UsageMask;
        AddPoint(ref ev, in cd.Contact0, mask & ContactData.MaskContact0, pos1, pos2, flip);
        AddPoint(ref ev, in cd.Contact1, mask & ContactData.MaskContact1, pos1, pos2, flip);
        AddPoint(ref ev, in cd.Contact2, mask & ContactData.MaskContact2, pos1, pos2, flip);
        AddPoint(ref ev, in cd.Contact3, mask & ContactData.MaskContact3, pos1, pos2, flip);
        _events.Add(ev);
    }

    /// <summary>
    /// The library raises a step's contact starts and ends in the order of its pair table, which
    /// follows a hash seeded afresh in every process. Put in the order of the collider pairs, they
    /// reach the scripts the same way in every process, so a seeded run replays exactly.
    /// </summary>
    private void SortStepEvents(int first)
    {
        int count = _events.Count - first;
        if (count > 1) CollectionsMarshal.AsSpan(_events).Slice(first, count).Sort(StepEventOrder);
    }

    // A comparison rather than a comparer: sorting with a comparer makes a delegate at every call.
    private static readonly Comparison<ContactEvent> StepEventOrder = static (x, y) =>
    {
        int c = KeyOf(x.A, x.B).CompareTo(KeyOf(y.A, y.B));
        return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
    };

    private static void AddPoint(ref ContactEvent ev, in ContactData.Contact c, uint used, JVector pos1, JVector pos2, bool flip)
    {
        if (used == 0) return;
        Vector3 p1 = (Vector3)pos1 + (Vector3)c.RelativePosition1;
        Vector3 p2 = (Vector3)pos2 + (Vector3)c.RelativePosition2;
        Vector3 n = c.Normal;
        // The library's normal pushes its second body along it: from A towards B unless A is the second.
        var point = new ContactPoint((p1 + p2) * 0.5f, flip ? -n : n);
        switch (ev.Count++)
        {
            case 0: ev.P0 = point; break;
            case 1: ev.P1 = point; break;
            case 2: ev.P2 = point; break;
            default: ev.P3 = point; break;
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(cd.Key.Key1, out var a) || !_byShapeId.TryGetValue(cd.Key.Key2, out var b)) return;
        long key = KeyOf(a, b);
        if (!_solidPairs.Remove(key, out var pair)) return;
        _events.Add(new ContactEvent { Kind = ContactKind.CollisionExit, A = pair.A, B = pair.B });
        ReturnPair(pair);
    }

    // ---- triggers: overlaps found in the filters ----------------------------------------

    /// <summary>
    /// The library's filters. Layers are checked per pair; a pair with a trigger is tested for overlap
    /// here and never reaches the solver. Doing the test in the broad phase also catches triggers on
    /// kinematic and static bodies, whose pairs the library never takes to the narrow phase.
    /// </summary>
    private sealed class ContactFilters(PhysicsWorld physics) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            Collider a = sa.Owner, b = sb.Owner;
            var oa = a.Owner;
            var ob = b.Owner;
            if (oa == null || ob == null || !physics.LayersCollide(oa.Layer, ob.Layer)) return false;
            if (!a.IsTrigger && !b.IsTrigger) return true;
            // Two static colliders already overlapping that have not moved since still overlap:
            // the street's pedestrians and spawn volumes on their road pieces skip the test.
            if (physics.StillOverlapping(a, b))
            {
                physics.RecordTrigger(a, b);
                return false;
            }
            if (Overlap((RigidBodyShape)proxyA, (RigidBodyShape)proxyB)) physics.RecordTrigger(a, b);
            return false;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // The broad phase keeps trigger pairs away; this only guards a switch made mid-step.
            if (shapeA is IColliderShape sa && shapeB is IColliderShape sb && (sa.Owner.IsTrigger || sb.Owner.IsTrigger))
            {
                physics.RecordTrigger(sa.Owner, sb.Owner);
                return false;
            }
            return true;
        }
    }

    // The shapes' library bounds and then the shapes themselves, at the bodies' poses now.
    private static bool Overlap(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (JBoundingBox.Disjoint(shapeA.WorldBoundingBox, shapeB.WorldBoundingBox)) return false;
        ref RigidBodyData da = ref shapeA.RigidBody.Data;
        ref RigidBodyData db = ref shapeB.RigidBody.Data;
        return NarrowPhase.Overlap(in shapeA, in shapeB, in da.Orientation, in db.Orientation, in da.Position, in db.Position);
    }

    // A trigger pair the broad phase did not hand over this step. The library drops pairs from its
    // table a slice at a time, in an order that follows a hash seeded afresh in every process, so a
    // pair's absence says nothing by itself: the shapes are asked directly, and a seeded run replays
    // the same in every process.
    private bool StillTouching(Pair pair)
    {
        Collider a = pair.A, b = pair.B;
        if (a.Shape is not { } sa || b.Shape is not { } sb || a.Host == null || b.Host == null) return false;
        if (sa.RigidBody == null || sb.RigidBody == null) return false;
        var oa = a.Owner;
        var ob = b.Owner;
        if (oa == null || ob == null || !LayersCollide(oa.Layer, ob.Layer)) return false;
        return Overlap(sa, sb);
    }

    private bool StillOverlapping(Collider a, Collider b)
    {
        PhysicsBody? ha = a.Host, hb = b.Host;
        return ha != null && hb != null && ha.IsStatic && hb.IsStatic
               && ha.MovedStep != _step && hb.MovedStep != _step && _triggerPairs.ContainsKey(KeyOf(a, b));
    }

    private void RecordTrigger(Collider a, Collider b)
    {
        var hit = new TriggerHit { Key = KeyOf(a, b), A = a.Id < b.Id ? a : b, B = a.Id < b.Id ? b : a };
        lock (_hitLock) _triggerHits.Add(hit);
    }

    /// <summary>Turns this step's overlaps into trigger enters and exits.</summary>
    private void ResolveTriggerPairs()
    {
        var hits = _triggerHits;
        if (hits.Count > 1) hits.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            if (i > 0 && hits[i - 1].Key == h.Key) continue;
            if (_triggerPairs.TryGetValue(h.Key, out var pair))
            {
                pair.SeenStep = _step;
                continue;
            }
            pair = RentPair(h.A, h.B);
            pair.SeenStep = _step;
            _triggerPairs.Add(h.Key, pair);
            _events.Add(new ContactEvent { Kind = ContactKind.TriggerEnter, A = h.A, B = h.B });
        }
        hits.Clear();

        if (_triggerPairs.Count == 0) return;
        // An overlap not seen this step has ended, unless neither side moved (sleeping or still
        // bodies are not tested again).
        _endedKeys.Clear();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.SeenStep == _step) continue;
            if (!Moved(pair.A) && !Moved(pair.B)) continue;
            if (StillTouching(pair)) { pair.SeenStep = _step; continue; }
            _endedKeys.Add(key);
        }
        for (int i = 0; i < _endedKeys.Count; i++)
        {
            _triggerPairs.Remove(_endedKeys[i], out var pair);
            _events.Add(new ContactEvent { Kind = ContactKind.TriggerExit, A = pair!.A, B = pair.B });
            ReturnPair(pair);
        }
        _endedKeys.Clear();
    }

    private bool Moved(Collider c)
    {
        var host = c.Host;
        if (host == null) return true;
        if (host.MovedStep == _step) return true;
        return !host.IsStatic && host.Jitter.IsActive;
    }

    // ---- pairs ended by code ------------------------------------------------------------

    /// <summary>Ends every contact of a collider leaving the world (or changing kind): exits for the other side.</summary>
    private void EndPairsOf(Collider c)
    {
        EndPairsOf(c, _solidPairs, ContactKind.CollisionExit);
        EndPairsOf(c, _triggerPairs, ContactKind.TriggerExit);
    }

    private void EndPairsOf(Collider c, Dictionary<long, Pair> pairs, ContactKind exit)
    {
        if (pairs.Count == 0) return;
        _endedKeys.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.A == c || pair.B == c) _endedKeys.Add(key);
        // The table holds pairs in the order the library reported them, which differs between
        // processes: the exits go out in the order of the pairs instead.
        _endedKeys.Sort();
        for (int i = 0; i < _endedKeys.Count; i++)
        {
            pairs.Remove(_endedKeys[i], out var pair);
            _events.Add(new ContactEvent { Kind = exit, A = pair!.A, B = pair.B });
            ReturnPair(pair);
        }
        _endedKeys.Clear();
    }

    /// <summary>After a layer pair is switched off, contacts between them are rebuilt without each other.</summary>
    private void DropPairsBetween(int layerA, int layerB)
    {
        _scratchColliders.Clear();
        foreach (var (_, pair) in _solidPairs)
        {
            int la = pair.A.Owner?.Layer ?? -1, lb = pair.B.Owner?.Layer ?? -1;
            if ((la == layerA && lb == layerB) || (la == layerB && lb == layerA))
            {
                if (!_scratchColliders.Contains(pair.A)) _scratchColliders.Add(pair.A);
            }
        }
        if (_scratchColliders.Count > 1) _scratchColliders.Sort(static (x, y) => x.Id.CompareTo(y.Id));
        for (int i = 0; i < _scratchColliders.Count; i++) RefreshCollider(_scratchColliders[i]);
        _scratchColliders.Clear();
    }

    private Pair RentPair(Collider a, Collider b)
    {
        var p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        p.A = a;
        p.B = b;
        p.SeenStep = _step;
        return p;
    }

    private void ReturnPair(Pair p)
    {
        p.A = null!;
        p.B = null!;
        _pairPool.Push(p);
    }

    private void ClearContacts()
    {
        foreach (var (_, p) in _solidPairs) ReturnPair(p);
        foreach (var (_, p) in _triggerPairs) ReturnPair(p);
        _solidPairs.Clear();
        _triggerPairs.Clear();
        _events.Clear();
        _triggerHits.Clear();
    }

    // ---- delivery -----------------------------------------------------------------------

    /// <summary>Delivers the step's contact starts and ends to the components of both objects.</summary>
    internal void DeliverContacts()
    {
        if (_events.Count == 0 || _delivering) return;
        _delivering = true;
        try
        {
            // Callbacks may end more contacts (disable, destroy): those join the same pass.
            for (int i = 0; i < _events.Count; i++)
            {
                var ev = _events[i];
                switch (ev.Kind)
                {
                    case ContactKind.CollisionEnter:
                    case ContactKind.CollisionExit:
                        DeliverCollision(in ev);
                        break;
                    default:
                        DeliverTrigger(ev.Kind == ContactKind.TriggerEnter, ev.A, ev.B);
                        DeliverTrigger(ev.Kind == ContactKind.TriggerEnter, ev.B, ev.A);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            _delivering = false;
        }
    }

    private void DeliverCollision(in ContactEvent ev)
    {
        bool enter = ev.Kind == ContactKind.CollisionEnter;
        // Side A sees normals from B towards A: the reverse of the stored ones.
        Fill(_collisionA, ev.B, in ev, negate: true, ev.VelocityB - ev.VelocityA);
        Fill(_collisionB, ev.A, in ev, negate: false, ev.VelocityA - ev.VelocityB);
        SendCollision(ev.A, _collisionA, enter);
        SendCollision(ev.B, _collisionB, enter);
    }

    private static void Fill(Collision col, Collider other, in ContactEvent ev, bool negate, Vector3 relative)
    {
        col.Collider = other;
        col.Rigidbody = other.AttachedRigidbody;
        col.RelativeVelocity = relative;
        col.Contacts.Clear();
        for (int i = 0; i < ev.Count; i++)
        {
            var p = i switch { 0 => ev.P0, 1 => ev.P1, 2 => ev.P2, _ => ev.P3 };
            col.Contacts.Add(negate ? new ContactPoint(p.Point, -p.Normal) : p);
        }
    }

    /// <summary>
    /// A contact reaches the collider's own object and, when the collider sits on a child, the object
    /// of the body it belongs to as well.
    /// </summary>
    private static bool Recipients(Collider self, out SceneObject obj, out SceneObject? bodyObj)
    {
        obj = self.Owner!;
        bodyObj = null;
        if (obj == null || obj.IsDestroyed) return false;
        var rbObj = self.Host?.Rigidbody?.SceneObjectOrNull;
        if (rbObj != null && rbObj != obj && !rbObj.IsDestroyed) bodyObj = rbObj;
        return true;
    }

    private void SendCollision(Collider self, Collision col, bool enter)
    {
        if (!Recipients(self, out var obj, out var bodyObj)) return;
        SendCollisionTo(obj, col, enter);
        if (bodyObj != null) SendCollisionTo(bodyObj, col, enter);
    }

    private void SendCollisionTo(SceneObject obj, Collision col, bool enter)
    {
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnCollisionEnter(col);
                else c.OnCollisionExit(col);
            }
            catch (Exception e) { _world.ReportException(c, enter ? "collision enter" : "collision exit", e); }
        }
    }

    private void DeliverTrigger(bool enter, Collider self, Collider other)
    {
        if (!Recipients(self, out var obj, out var bodyObj)) return;
        SendTriggerTo(obj, other, enter);
        if (bodyObj != null) SendTriggerTo(bodyObj, other, enter);
    }

    private void SendTriggerTo(SceneObject obj, Collider other, bool enter)
    {
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { _world.ReportException(c, enter ? "trigger enter" : "trigger exit", e); }
        }
    }
}
