using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Bullets done with their shot, kept switched off for the next one; cloned only when none is free.</summary>
public sealed class BulletPool
{
    private readonly Stack<BulletScript> _free = new();

    public int FreeCount => _free.Count;

    /// <summary>Bullets this pool has cloned, in flight or parked.</summary>
    public int Made { get; private set; }

    /// <summary>What this pool's bullets were cloned from (the last template it cloned).</summary>
    public Template? Template { get; private set; }

    /// <summary>A bullet ready at the pose: a parked one when there is one, else a fresh clone of the template.</summary>
    public BulletScript? Take(Template template, Vector3 position, Quaternion rotation)
    {
        while (_free.Count > 0)
        {
            var b = _free.Pop();
            // A scene change may have removed it with everything else.
            if (!b.IsAlive()) continue;
            b.Launch(this, position, rotation);
            return b;
        }
        var obj = template.Clone(position, rotation);
        Made++;
        Template = template;
        var fresh = obj.GetComponent<BulletScript>();
        fresh?.Launch(this, position, rotation);
        return fresh;
    }

    /// <summary>Clones one bullet ahead of need and parks it with the free ones.</summary>
    public void Stock(Template template)
    {
        var b = template.Clone(BulletScript.ParkingSpot, Quaternion.Identity).GetComponent<BulletScript>();
        Made++;
        Template = template;
        b?.ParkUnused(this);
    }

    internal void Return(BulletScript b) => _free.Push(b);
}
