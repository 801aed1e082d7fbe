using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Police cars retired and removed, kept switched off for the next spawn of their template; a
/// template is cloned only when none of its cars is free. A car handed out starts as a fresh clone.
/// </summary>
public sealed class PolicePool
{
    private readonly List<PoliceScript> _free = new();

    public int FreeCount => _free.Count;

    /// <summary>Clones made because no parked car of the template was free.</summary>
    public int Cloned { get; private set; }
    public int Reused { get; private set; }

    /// <summary>A car of the template at the pose: a parked one made like new, else a fresh clone.</summary>
    public SceneObject Take(Template template, Vector3 position, Quaternion rotation)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var car = _free[i];
            if (!car.IsAlive())
            {
                // A scene change removed it with everything else.
                _free.RemoveAt(i);
                continue;
            }
            if (car.Template != template) continue;
            _free.RemoveAt(i);
            car.Renew(template, position, rotation);
            Reused++;
            return car.SceneObject;
        }
        var obj = template.Clone(position, rotation);
        var fresh = obj.GetComponent<PoliceScript>();
        fresh?.JoinPool(this, template);
        Cloned++;
        return obj;
    }

    internal void Return(PoliceScript car) => _free.Add(car);
}
