using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    // Figures of the run for the headless report; nothing in play reads them.
    [NonTuned] public int trafficExploded;
    [NonTuned] public int trafficWrecked;
    [NonTuned] public int wrecksRemoved;
    [NonTuned] public int trafficRams;
    [NonTuned] public int trafficCarsCloned;
    [NonTuned] public int propsBroken;
    [NonTuned] public int propsReset;
    [NonTuned] public float carDamageFromTraffic;

    /// <summary>Crash and crunch sounds of the street, on the controller's object when the scene has them.</summary>
    [NonTuned] public StreetSounds? streetSounds;

    // Wrecks taken out of play, waiting to come back as new cars of their template.
    private readonly List<ObstacleScript> _parkedTraffic = new();
    private int _parkingSlot;
    private const int ParkingSlots = 256;

    /// <summary>Wrecks out of play, waiting to be reused.</summary>
    public int ParkedTrafficCount => _parkedTraffic.Count;

    /// <summary>
    /// A wreck no camera sees leaves play: off the obstacle list and parked, so that the car that
    /// replaces it later is this one made new rather than a fresh clone.
    /// </summary>
    public void RemoveWreck(ObstacleScript car)
    {
        var node = car.listNode;
        if (node != null && node.List == obstaclesList) obstaclesList.Remove(node);
        else obstaclesList.Remove(car);
        wrecksRemoved++;
        // Spots taken in turn, so no two parked bodies share one and pair up in the broad phase.
        car.Park(_parkingSlot++ % ParkingSlots);
        _parkedTraffic.Add(car);
    }

    /// <summary>A traffic car at a pose: a parked one made new when there is one, else a clone of the template.</summary>
    private ObstacleScript? NewTrafficCar(Template template, Vector3 pos, Quaternion yaw)
    {
        // A parked car of the drawn template, else any parked car: the pool never grows while one waits.
        int pick = -1;
        for (int i = _parkedTraffic.Count - 1; i >= 0; i--)
        {
            var car = _parkedTraffic[i];
            if (!car.IsAlive())
            {
                _parkedTraffic.RemoveAt(i);
                if (pick > i) pick--;
                continue;
            }
            if (pick < 0 || car.template == template) pick = i;
            if (car.template == template) break;
        }
        if (pick >= 0)
        {
            var car = _parkedTraffic[pick];
            _parkedTraffic.RemoveAt(pick);
            car.Unpark(pos, yaw);
            return car;
        }
        var obj = template.Clone(World, pos, Quaternion.Identity);
        obj.Transform.Rotation = yaw;
        var script = obj.GetComponent<ObstacleScript>();
        if (script == null) return null;
        script.template = template;
        trafficCarsCloned++;
        return script;
    }

    /// <summary>
    /// Clones traffic cars while the level loads and parks them, so that the road's first chunks
    /// and the wrecks of the first minutes are served from the pool instead of cloning mid-run.
    /// </summary>
    public void FillTrafficPool(Template[] templates, int count)
    {
        for (int i = 0; i < count && templates.Length > 0; i++)
        {
            var template = templates[i % templates.Length];
            var script = template.Clone(World, ObstacleScript.ParkingSpot, Quaternion.Identity).GetComponent<ObstacleScript>();
            if (script == null) continue;
            script.template = template;
            script.listNode ??= new LinkedListNode<ObstacleScript>(script);
            trafficCarsCloned++;
            script.Park(_parkingSlot++ % ParkingSlots);
            _parkedTraffic.Add(script);
        }
    }

    /// <summary>Puts a car at the front of the obstacle list through its own node.</summary>
    private void ListFirst(ObstacleScript car)
    {
        var node = car.listNode ??= new LinkedListNode<ObstacleScript>(car);
        if (node.List != null) node.List.Remove(node);
        obstaclesList.AddFirst(node);
    }
}
