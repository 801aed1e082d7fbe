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

    private readonly List<PedestrianScript> _free = new();

    public int FreeCount => _free.Count;

    /// <summary>
    /// A pedestrian standing at the pose: a parked one when there is one, else a fresh clone of the
    /// template. A parked one draws its spot along the kerb as the template's build would, so the
    /// run's random draws stay those of a fresh clone.
    /// </summary>
    public PedestrianScript? Take(Template template, World world, Vector3 position, Quaternion rotation)
    {
        // The latest parked of the template: its look, gait and volume are the template's.
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var p = _free[i];
            if (p.Template != template) continue;
            _free.RemoveAt(i);
            // A scene change may have removed it with everything else.
            if (!p.IsAlive()) continue;
            float along = PedestrianWalk.DrawSpotAlong(world.Random);
            p.ComeBack();
            p.Transform.SetPositionAndRotation(position, rotation);
            var walk = p.GetComponent<PedestrianWalk>();
            walk?.StandAlong(along);
            walk?.SetShown(true);
            return p;
        }
        var obj = template.Clone(world, position, rotation);
        var fresh = obj.GetComponent<PedestrianScript>();
        if (fresh != null)
        {
            fresh.Pool = this;
            fresh.Template = template;
        }
        return fresh;
    }

    internal void Park(PedestrianScript p)
    {
        if (p.IsParked) return;
        p.IsParked = true;
        p.GetComponent<PedestrianWalk>()?.SetShown(false);
        p.Transform.Position = ParkingSpot + new Vector3(ParkingGap * _free.Count, 0f, 0f);
        _free.Add(p);
    }
}
