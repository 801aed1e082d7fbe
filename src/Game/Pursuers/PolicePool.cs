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
        Count(template);
        return obj;
    }

    /// <summary>Clones a car of the template ahead of need and parks it, switched off, with the free ones.</summary>
    public void Stock(Template template)
    {
        var obj = template.Clone(PoliceScript.SpareSpot, Quaternion.Identity);
        Count(template);
        var car = obj.GetComponent<PoliceScript>();
        if (car == null) { obj.SetActive(false); return; }
        car.JoinPool(this, template);
        car.ParkUnused();
    }

    // Cars made of each template, so stocking stops at the count wanted.
    private readonly List<(Template Template, int Count)> _made = new();

    public int MadeOf(Template template)
    {
        for (int i = 0; i < _made.Count; i++)
            if (_made[i].Template == template) return _made[i].Count;
        return 0;
    }

    private void Count(Template template)
    {
        for (int i = 0; i < _made.Count; i++)
            if (_made[i].Template == template) { _made[i] = (template, _made[i].Count + 1); return; }
        _made.Add((template, 1));
    }

    internal void Return(PoliceScript car) => _free.Add(car);
}
