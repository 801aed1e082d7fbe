using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Local steering: when the path's velocity would run into an obstacle or another agent within
/// the look-ahead time, try velocities turned to either side and slower ones, and take the one
/// that strays least from the path's velocity, collides latest and stays on the mesh.
/// </summary>
public sealed partial class NavMeshAgent
{
    internal struct Nearby
    {
        public bool IsBox;
        public Vector2 Center, AxisX, AxisZ, Velocity;
        public float HalfX, HalfZ, Radius, Gap;
        // Another moving agent does half the avoiding.
        public bool Reciprocal;
    }

    private const float LookAhead = 1f;
    private const float CollisionWeight = 3f;
    private const int SideSteps = 8;
    private const int MaxNeighbours = 8;
    private const float StepDegrees = 15f;

    private static readonly Vector2[] Turns = MakeTurns();
    // The world's shared scratch list of what lies near the agent being updated.
    private Nearby[] _nearby = null!;
    private int _lastSide;

    /// <summary>True in frames where the agent left its path's line to get round something.</summary>
    public bool IsAvoiding { get; private set; }

    private static Vector2[] MakeTurns()
    {
        var t = new Vector2[2 * SideSteps + 1];
        for (int k = -SideSteps; k <= SideSteps; k++)
        {
            float a = k * StepDegrees * MathUtil.Deg2Rad;
            t[k + SideSteps] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return t;
    }

    private Vector2 Avoid(NavMesh nav, Vector2 desired)
    {
        IsAvoiding = false;
        float speed = desired.Length();
        if (speed < 1e-3f) return desired;
        int count = Gather(nav, speed);
        if (count == 0) return desired;
        if (TimeToCollision(desired, count) >= LookAhead) return desired;

        IsAvoiding = true;
        var dir = desired / speed;
        var best = Vector2.Zero;
        float bestCost = 1f + Penalty(TimeToCollision(Vector2.Zero, count));
        int bestSide = 0;
        for (int s = 0; s < 2; s++)
        {
            float factor = s == 0 ? 1f : 0.5f;
            for (int k = 0; k <= 2 * SideSteps; k++)
            {
                int side = k - SideSteps;
                var turn = Turns[k];
                var d = new Vector2(dir.X * turn.X - dir.Y * turn.Y, dir.X * turn.Y + dir.Y * turn.X);
                var cand = d * (speed * factor);
                // Turning aside is preferred to slowing down, so slower tries cost a little extra.
                float cost = Vector2.Distance(cand, desired) / speed + (1f - factor) * 0.5f;
                // A small bias keeps the agent passing on the side it chose before.
                if (side != 0 && _lastSide != 0 && Math.Sign(side) != _lastSide) cost += 0.1f;
                if (cost >= bestCost) continue;
                cost += Penalty(TimeToCollision(cand, count));
                if (cost >= bestCost) continue;
                if (side != 0)
                {
                    float look = MathF.Max(2f * _radius, speed * factor * 0.5f);
                    if (nav.Raycast(_cell, _pos, _pos + d * look, out float t, out _, out _)) cost += 2f * (1f - t);
                    if (cost >= bestCost) continue;
                }
                bestCost = cost;
                best = cand;
                bestSide = Math.Sign(side);
            }
        }
        if (bestSide != 0) _lastSide = bestSide;
        // Off the path's line now: plan again from wherever this leads.
        _needReplan = true;
        return best;
    }

    private static float Penalty(float ttc) => ttc >= LookAhead ? 0f : CollisionWeight * (1f - ttc / LookAhead);

    private int Gather(NavMesh nav, float speed)
    {
        float reach = speed * LookAhead + _radius;
        _nearby = nav.NearbyScratch;
        int n = 0;
        var obstacles = nav.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.SceneObject == SceneObject || o.Transform.IsChildOf(Transform)) continue;
            float gap = Vector2.Distance(o.WCenter, _pos) - o.BoundRadius - _radius;
            if (gap > reach + o.WVelocity.Length() * LookAhead) continue;
            if (MathF.Abs(o.Height - _height) > 3f) continue;
            ref var s = ref Slot(n++);
            s.IsBox = o.Shape == NavMeshObstacleShape.Box;
            s.Center = o.WCenter;
            s.AxisX = o.AxisX;
            s.AxisZ = o.AxisZ;
            s.HalfX = o.HalfX;
            s.HalfZ = o.HalfZ;
            s.Radius = o.WRadius;
            s.Velocity = o.WVelocity;
            s.Reciprocal = false;
            s.Gap = gap;
        }
        var agents = nav.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a == this || !a._onMesh) continue;
            float gap = Vector2.Distance(a._pos, _pos) - a._radius - _radius;
            if (gap > reach + a._velocity.Length() * LookAhead) continue;
            if (MathF.Abs(a._height - _height) > 3f) continue;
            ref var s = ref Slot(n++);
            s.IsBox = false;
            s.Center = a._pos;
            s.Radius = a._radius;
            s.Velocity = a._velocity;
            s.Reciprocal = a.ObstacleAvoidance && a._desired.LengthSquared() > 1e-4f;
            s.Gap = gap;
        }
        // In a crowd only the nearest few matter, and the cost grows with each one.
        if (n > MaxNeighbours)
        {
            for (int i = 0; i < MaxNeighbours; i++)
            {
                int m = i;
                for (int j = i + 1; j < n; j++)
                    if (_nearby[j].Gap < _nearby[m].Gap) m = j;
                if (m != i) (_nearby[i], _nearby[m]) = (_nearby[m], _nearby[i]);
            }
            n = MaxNeighbours;
        }
        return n;
    }

    private ref Nearby Slot(int i)
    {
        if (i >= _nearby.Length)
        {
            Array.Resize(ref World.Navigation.NearbyScratch, _nearby.Length * 2);
            _nearby = World.Navigation.NearbyScratch;
        }
        return ref _nearby[i];
    }

    /// <summary>Seconds until moving at v brings the agent into contact with any nearby shape (∞ if never).</summary>
    private float TimeToCollision(Vector2 v, int count)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref _nearby[i];
            var rel = s.Reciprocal ? 2f * v - _velocity - s.Velocity : v - s.Velocity;
            float t = s.IsBox ? BoxTime(_pos - s.Center, rel, s) : CircleTime(_pos - s.Center, rel, s.Radius + _radius);
            if (t < best) best = t;
        }
        return best;
    }

    private static float CircleTime(Vector2 w, Vector2 v, float r)
    {
        float c = w.LengthSquared() - r * r;
        float b = Vector2.Dot(w, v);
        if (c < 0f) return b < 0f ? 0f : float.PositiveInfinity; // touching: only moving deeper counts
        if (b >= 0f) return float.PositiveInfinity;
        float a = v.LengthSquared();
        if (a < 1e-10f) return float.PositiveInfinity;
        float disc = b * b - a * c;
        if (disc < 0f) return float.PositiveInfinity;
        return (-b - MathF.Sqrt(disc)) / a;
    }

    private float BoxTime(Vector2 w, Vector2 v, in Nearby s)
    {
        // In the box's frame, grown by the agent's radius.
        var p = new Vector2(Vector2.Dot(w, s.AxisX), Vector2.Dot(w, s.AxisZ));
        var d = new Vector2(Vector2.Dot(v, s.AxisX), Vector2.Dot(v, s.AxisZ));
        float hx = s.HalfX + _radius, hz = s.HalfZ + _radius;
        if (MathF.Abs(p.X) < hx && MathF.Abs(p.Y) < hz)
        {
            float along = hx - MathF.Abs(p.X) < hz - MathF.Abs(p.Y) ? d.X * MathF.Sign(p.X) : d.Y * MathF.Sign(p.Y);
            return along < 0f ? 0f : float.PositiveInfinity;
        }
        float t0 = 0f, t1 = float.PositiveInfinity;
        if (!Slab(p.X, d.X, hx, ref t0, ref t1) || !Slab(p.Y, d.Y, hz, ref t0, ref t1)) return float.PositiveInfinity;
        return t0;
    }

    private static bool Slab(float p, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return MathF.Abs(p) <= h;
        float a = (-h - p) / d, b = (h - p) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
