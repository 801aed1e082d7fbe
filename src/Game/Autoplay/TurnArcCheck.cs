using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The ways the autoplay can take an intersection.</summary>
public enum TurnOption { Left, Right, Straight }

/// <summary>
/// Whether the path the car would take through the coming intersection is clear: every traffic car
/// and pursuer, carried on at its present velocity until the car is through, must stay off it. A
/// player who sees a car crossing the arc does not commit to that turn.
/// </summary>
public static class TurnArcCheck
{
    /// <summary>A blocker closer than this to a point of the path blocks it (car lengths, not lanes).</summary>
    public const float Clearance = 3f;
    /// <summary>Seconds either side of the car's time at a point during which the point must be clear.</summary>
    public const float Window = 0.6f;
    /// <summary>The window widens with the time ahead, as the car's and the others' speeds are less sure.</summary>
    public const float WindowGrowth = 0.25f;
    private const int ArcPoints = 10;
    /// <summary>How far the path runs on past the side road's detector, along the new heading.</summary>
    private const float RunOut = 6f;
    private const float StraightEnd = 14f;
    private const float SearchAhead = 120f;

    /// <summary>How far a car's box reaches from its centre along the level direction <paramref name="across"/>.</summary>
    public static float HalfExtentAcross(SceneObject o, Vector3 across)
    {
        var box = o.GetComponent<BoxCollider>();
        if (box == null) return 0f;
        var t = o.Transform;
        Vector3 size = box.Size * t.LossyScale;
        return MathF.Abs(Vector3.Dot(t.Right, across)) * size.X * 0.5f + MathF.Abs(Vector3.Dot(t.Forward, across)) * size.Z * 0.5f;
    }

    /// <summary>The centre of the intersection the car is heading into, if one lies ahead on its road.</summary>
    public static bool TryFindAhead(GameControllerScript game, Vector3 car, Direction heading, out Vector3 centre)
    {
        centre = default;
        float best = float.MaxValue;
        Direction right = GameControllerScript.dirAfterTurn(heading, false);
        for (var node = game.intersectionList.First; node != null; node = node.Next)
        {
            var piece = node.Value;
            if (!piece.IsAlive()) continue;
            Vector3 c = piece.Transform.Position;
            float ahead = GameControllerScript.differenceAlongDirection(c, car, heading);
            float side = GameControllerScript.differenceAlongDirection(c, car, right);
            // The car may already be inside it: its centre can lie up to half a length behind the nose.
            if (ahead < -GameControllerScript.IntersectionLength * 0.5f || ahead > SearchAhead) continue;
            if (MathF.Abs(side) > RunModels.AsphaltHalfWidth) continue;
            if (ahead < best)
            {
                best = ahead;
                centre = c;
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>Whether taking the intersection at <paramref name="centre"/> this way meets no traffic or pursuer.</summary>
    public static bool IsClear(GameControllerScript game, PlayerScript car, Vector3 centre, TurnOption option)
    {
        Direction heading = PlayerScript.currentDirection;
        Vector3 fwd = GameControllerScript.dirToVector(heading);
        Vector3 right = GameControllerScript.dirToVector(GameControllerScript.dirAfterTurn(heading, false));
        Vector3 pos = car.Transform.Position;
        float lane = Vector3.Dot(pos - centre, right);
        float approach = MathF.Max(0f, RoadTriggerLayout.AutoTurnFace - Vector3.Dot(pos - centre, fwd));

        Span<Vector3> path = stackalloc Vector3[PathPoints];
        int n = BuildPath(path, lane, approach, MathF.Max(car.speed, 1f), option);

        var obstacles = game.obstaclesList;
        for (var node = obstacles.First; node != null; node = node.Next)
        {
            var o = node.Value;
            if (o.IsAlive() && o.SceneObject.ActiveInHierarchy && Meets(o.SceneObject, centre, fwd, right, path[..n])) return false;
        }
        var police = game.allPoliceList;
        for (int i = 0; i < police.Count; i++)
        {
            var o = police[i];
            if (o.IsAlive() && o.SceneObject.ActiveInHierarchy && Meets(o.SceneObject, centre, fwd, right, path[..n])) return false;
        }
        return true;
    }

    /// <summary>Most points a path has.</summary>
    public const int PathPoints = 16;

    /// <summary>
    /// The car's path through the intersection as points (x to the right, y ahead, in the intersection's
    /// frame; z the seconds until the car is there), for a car at lateral <paramref name="lane"/> still
    /// <paramref name="approach"/> short of the arc's start. A turn is a quarter ellipse from the arc's
    /// start on the car's line to the side road's exit on the line of the same lane, then a short run-out.
    /// </summary>
    public static int BuildPath(Span<Vector3> path, float lane, float approach, float speed, TurnOption option)
    {
        float start = RoadTriggerLayout.AutoTurnFace;
        float exit = RoadTriggerLayout.DetectorDistance + RoadTriggerLayout.DetectorVolumeStart;
        int n = 0;
        float travelled = approach;
        float ps = lane, pf = start;
        if (option == TurnOption.Straight)
        {
            int steps = PathPoints - 1;
            for (int i = 0; i <= steps; i++)
            {
                float f = start + (StraightEnd - start) * i / steps;
                path[n++] = new Vector3(lane, f, (approach + f - start) / speed);
            }
            return n;
        }
        // Left: from (lane, start) heading ahead to (-exit, lane) heading left; right mirrors it.
        float sign = option == TurnOption.Left ? -1f : 1f;
        float endF = option == TurnOption.Left ? lane : -lane;
        float cs = sign * exit;
        float a = MathF.Abs(lane - cs);
        float b = endF - start;
        for (int i = 0; i <= ArcPoints; i++)
        {
            float th = MathF.PI * 0.5f * i / ArcPoints;
            float s = cs - sign * a * MathF.Cos(th);
            float f = start + b * MathF.Sin(th);
            travelled += MathF.Sqrt((s - ps) * (s - ps) + (f - pf) * (f - pf));
            ps = s;
            pf = f;
            path[n++] = new Vector3(s, f, travelled / speed);
        }
        for (int i = 1; n < PathPoints; i++)
        {
            float step = RunOut / (PathPoints - ArcPoints - 1);
            travelled += step;
            path[n++] = new Vector3(cs + sign * step * i, endF, travelled / speed);
        }
        return n;
    }

    // Whether the blocker, carried on at its present velocity, comes near a point of the path around
    // the time the car is there.
    private static bool Meets(SceneObject o, Vector3 centre, Vector3 fwd, Vector3 right, ReadOnlySpan<Vector3> path)
    {
        Vector3 rel = o.Transform.Position - centre;
        var body = o.GetComponent<Rigidbody>();
        Vector3 v = body != null ? body.Velocity : Vector3.Zero;
        var p0 = new Vector2(Vector3.Dot(rel, right), Vector3.Dot(rel, fwd));
        var vel = new Vector2(Vector3.Dot(v, right), Vector3.Dot(v, fwd));
        return MeetsPath(p0, vel, path);
    }

    /// <summary>
    /// Whether a body at <paramref name="p0"/> moving at <paramref name="vel"/> (intersection frame) comes
    /// within <see cref="Clearance"/> of any path point within the window around the car's time there.
    /// </summary>
    public static bool MeetsPath(Vector2 p0, Vector2 vel, ReadOnlySpan<Vector3> path)
    {
        float vv = vel.LengthSquared();
        for (int i = 0; i < path.Length; i++)
        {
            var point = new Vector2(path[i].X, path[i].Y);
            float t = path[i].Z;
            float lo = MathF.Max(0f, t - Window - t * WindowGrowth), hi = t + Window + t * WindowGrowth;
            Vector2 d = p0 - point;
            // Closest approach of the straight-line motion within [lo, hi].
            float tc = vv > 1e-6f ? Math.Clamp(-Vector2.Dot(d, vel) / vv, lo, hi) : lo;
            if ((d + vel * tc).LengthSquared() < Clearance * Clearance) return true;
        }
        return false;
    }
}
