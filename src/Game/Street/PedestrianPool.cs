using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Bodies of hit pedestrians, taken off the street at their removal and kept for the next pedestrian
/// the road needs; cloned only when none is parked. A body comes back as a fresh one would.
/// </summary>
public sealed class PedestrianPool
{
    // Far below the streets, each body in its own spot, switched on: switching a static collider
    // off and on again would build its physics anew at every reuse.
    public static readonly Vector3 ParkingSpot = new(0f, -7000f, 0f);
    private const float ParkingGap = 6f;

    /// <summary>
    /// Bodies of each template cloned before the run: enough that a ten-minute run clones none. Each
    /// template needs its own, as a body stands in only for its own template.
    /// </summary>
    public const int PrewarmPerTemplate = 14;

    private readonly List<PedestrianScript> _free = new();

    public int FreeCount => _free.Count;

    /// <summary>
    /// A pedestrian standing at the pose: the latest parked one of the template when there is one,
    /// else a fresh clone of it. Either way it draws its spot along the kerb here, the one draw of a
    /// pedestrian's making, so bodies cloned ahead of need leave the run's draws as they were.
    /// </summary>
    public PedestrianScript? Take(Template template, World world, Vector3 position, Quaternion rotation)
    {
        float along = PedestrianWalk.DrawSpotAlong(world.Random);
        PedestrianScript? p = null;
        for (int i = _free.Count - 1; i >= 0 && p == null; i--)
        {
            var parked = _free[i];
            if (parked.Template != template) continue;
            _free.RemoveAt(i);
            // A scene change may have removed it with everything else.
            if (parked.IsAlive()) p = parked;
        }
        if (p != null)
        {
            p.ComeBack();
            p.Transform.SetPositionAndRotation(position, rotation);
        }
        else p = Clone(template, world, position, rotation);
        var walk = p?.GetComponent<PedestrianWalk>();
        walk?.StandAlong(along);
        walk?.SetShown(true);
        return p;
    }

    /// <summary>Clones bodies ahead of need and parks them: a run then clones none while it plays.</summary>
    public void Prewarm(Template[] templates, int perTemplate, World world)
    {
        for (int k = 0; k < perTemplate; k++)
            for (int i = 0; i < templates.Length; i++)
            {
                // Cloned straight into its own spot: bodies built on top of one another would fill the
                // physics pair table for a moment, and the table keeps its size (and its scan) for good.
                var p = Clone(templates[i], world, NextSpot(), Quaternion.Identity);
                if (p != null) Park(p);
            }
    }

    private PedestrianScript? Clone(Template template, World world, Vector3 position, Quaternion rotation)
    {
        var fresh = template.Clone(world, position, rotation).GetComponent<PedestrianScript>();
        if (fresh == null) return null;
        fresh.Pool = this;
        fresh.Template = template;
        return fresh;
    }

    private Vector3 NextSpot() => ParkingSpot + new Vector3(ParkingGap * _free.Count, 0f, 0f);

    internal void Park(PedestrianScript p)
    {
        if (p.IsParked) return;
        p.IsParked = true;
        p.GetComponent<PedestrianWalk>()?.SetShown(false);
        p.Transform.Position = NextSpot();
        _free.Add(p);
    }
}
