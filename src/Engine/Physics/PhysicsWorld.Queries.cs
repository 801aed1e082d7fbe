/*
 * Casts rays through the library's dynamic tree and turns what they meet into `RaycastHit` values
 * that name the engine's own colliders. A cast first checks and normalizes its ray, then stores
 * its layer mask and trigger choice in fields, which `RayPreFilter` reads for each candidate
 * shape. `Raycast` hands that filter to the tree and takes the nearest hit, while `RaycastAll`
 * gathers candidates and filters, tests and sorts them itself. Because those fields and the
 * candidate list are shared, two casts on one world must not overlap.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GetawayGrid.Engine;

/// <summary>Whether a query hits trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }
    /// <summary>Surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Collider Collider { get; }
    /// <summary>
    /// Read through the collider at the time of the call. After a miss the hit is `default` and
    /// `Collider` is null, so this property and the two below throw; test the cast's return value
    /// first.
    /// </summary>
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Made once from `RayPreFilter` in the constructor, so a cast allocates no delegate.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly List<IDynamicTreeProxy> _rayCandidates = new(256);
    private int _rayMask;
    private bool _rayTriggers;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> whose layer is in the
    /// mask. Layer 2 is never hit. The direction need not be unit length.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN fails as well as zero. An infinite
        // `maxDistance` passes and is replaced below.
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        Vector3 dir = direction / len;
        // Clears bit 2 whatever the caller passes: a mask of 4 (layer 2 alone) becomes 0 and hits
        // nothing.
        _rayMask = layerMask & DefaultRaycastLayers;
        _rayTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_jitter.DynamicTree.RayCast(origin, dir, max, _rayPre, null, out var proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not IColliderShape shape) return false;
        // `dir` has unit length, so `lambda` is a world distance: direction (0, 0, 5) with lambda
        // 3 gives a point 3 units along z, not 15.
        hit = new RaycastHit(origin + dir * lambda, Vector3.Normalize(normal), lambda, shape.Owner);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The ray from the main camera through a screen point (pixels from the bottom-left, y up).</summary>
    public bool RaycastFromScreen(Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        var cam = _world.Rendering.MainCamera;
        if (cam == null) return false;
        return Raycast(cam.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f)) return 0;
        JVector o = origin;
        JVector d = direction / len;
        _rayMask = layerMask & DefaultRaycastLayers;
        _rayTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
        _rayCandidates.Clear();
        // No filter or distance limit goes into this query, so the loop applies both.
        _jitter.DynamicTree.Query(_rayCandidates, in o, in d);
        for (int i = 0; i < _rayCandidates.Count; i++)
        {
            var proxy = _rayCandidates[i];
            if (!RayPreFilter(proxy) || proxy is not RigidBodyShape shape) continue;
            // A hit exactly at `maxDistance` is kept.
            if (!shape.RayCast(in o, in d, out JVector normal, out float lambda) || lambda > maxDistance) continue;
            results.Add(new RaycastHit((Vector3)o + (Vector3)d * lambda, Vector3.Normalize(normal), lambda, ((IColliderShape)proxy).Owner));
        }
        // Keeps the capacity but drops the references, so shapes removed later are not held alive
        // by this list.
        _rayCandidates.Clear();
        // The sort is not stable: hits at equal distance may come in either order.
        if (results.Count > 1) results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        var owner = c.Owner;
        // Layer 5, for example, tests bit 32 of the mask.
        if (owner == null || (_rayMask & (1 << owner.Layer)) == 0) return false;
        return _rayTriggers || !c.IsTrigger;
    }
}
