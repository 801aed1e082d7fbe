using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    // Spares are cloned one a frame over the run's first seconds rather than at load, so the scene
    // builds as fast as before and no pool has to clone when it first runs short in play. The
    // counts are a little above the most long autoplay runs of every level had in use at once.
    public const int RoadPiecesWanted = 34;
    public const int IntersectionsWanted = 3;
    public const int SpawnTriggersWanted = 6;
    public const int MissileMarkersWanted = 4;
    public const int PlayerBulletsWanted = 16;
    public const int PoliceBulletsWanted = 8;

    /// <summary>Where spare road pieces and intersections wait, far below the streets, until the road needs them.</summary>
    public static readonly Vector3 SpareSpot = new(0f, -8000f, 0f);

    private readonly Stack<SceneObject> _spareRoads = new();
    private readonly Stack<SceneObject> _spareIntersections = new();
    private bool _sparesDone;

    /// <summary>Set by the run scene: stock the pools over the first frames (a bare test controller leaves them empty).</summary>
    [NonTuned] public bool stockSpares;

    /// <summary>Spare road pieces and intersections waiting to be laid.</summary>
    public int SpareRoadCount => _spareRoads.Count;
    public int SpareIntersectionCount => _spareIntersections.Count;
    /// <summary>True once every pool holds what the run is expected to need.</summary>
    public bool SparesReady => _sparesDone;

    /// <summary>Clones at most one spare for the first pool still short of its count.</summary>
    private void StockOneSpare()
    {
        if (roadPrefab != null && roadList.Count + _spareRoads.Count < RoadPiecesWanted)
        {
            _spareRoads.Push(ParkSpare(NewRoadPiece(NextSpareSpot())));
            return;
        }
        if (intersectionPrefab != null && intersectionList.Count + _spareIntersections.Count < IntersectionsWanted)
        {
            _spareIntersections.Push(ParkSpare(intersectionPrefab.Clone(World, NextSpareSpot(), Quaternion.Identity)));
            return;
        }
        if (triggerPrefab != null && _spawnTriggers.Count < SpawnTriggersWanted)
        {
            // A switched-off trigger is the first the next chunk's end moves into place.
            var trigger = triggerPrefab.Clone(World, SpareSpot + new Vector3(30f * _spawnTriggers.Count, 0f, 0f), Quaternion.Identity).GetComponent<TriggerInfo>();
            if (trigger == null) { _sparesDone = true; return; }
            trigger.isPooled = true;
            trigger.Enabled = false;
            _spawnTriggers.Add(trigger);
            return;
        }
        if (missileIndicatorPrefab != null && _markersMade < MissileMarkersWanted)
        {
            _markersMade++;
            var marker = missileIndicatorPrefab.Clone(World, MissileMarker.ParkingSpot, Quaternion.Identity).GetComponent<MissileMarker>();
            if (marker != null) { marker.home = this; marker.Park(); }
            return;
        }
        if (play.IsAlive() && play.bulletPrefab != null && play.bulletPool.Made < PlayerBulletsWanted)
        {
            play.bulletPool.Stock(play.bulletPrefab);
            return;
        }
        var policeBullet = policePrefab?.Prototype.GetComponent<PoliceScript>()?.bulletPrefab;
        if (policeBullet != null && policeBulletPool.Made < PoliceBulletsWanted)
        {
            policeBulletPool.Stock(policeBullet);
            return;
        }
        if (StockPolice(policePrefab, maxPolice) || StockPolice(rammerPrefab, maxRammers) || StockPolice(tankerPrefab, maxTankers)) return;
        // The first boss of the run, unless one has come already; it waits switched off.
        if (helicopterPrefab != null && bossAfterAssaults > 0 && _spareHelicopter == null && helicopter == null)
        {
            _spareHelicopter = helicopterPrefab.Clone(World, Vector3.Zero, Quaternion.Identity);
            _spareHelicopter.SetActive(false);
            return;
        }
        // The lists a RETRY searches with, made while the run warms up rather than at the first retry.
        _ = RetryLists;
        _sparesDone = true;
    }

    private SceneObject? _spareHelicopter;
    // The spare is a wreck kept from an earlier boss (renewed when taken) rather than a fresh clone.
    private bool _spareIsWreck;

    /// <summary>The waiting helicopter switched on at the origin, as a fresh clone would stand; null when none waits.</summary>
    private SceneObject? TakeSpareHelicopter()
    {
        var obj = _spareHelicopter;
        bool wreck = _spareIsWreck;
        _spareHelicopter = null;
        _spareIsWreck = false;
        if (!obj.IsAlive()) return null;
        if (wreck && helicopterPrefab != null) obj.GetComponent<HelicopterScript>()?.Renew(helicopterPrefab);
        obj.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>A shot-down helicopter's wreck leaves play: switched off and kept for the next boss.</summary>
    public void KeepHelicopter(HelicopterScript heli)
    {
        if (helicopter == heli) helicopter = null;
        if (_spareHelicopter.IsAlive())
        {
            Destroy(heli.SceneObject);
            return;
        }
        heli.SceneObject.SetActive(false);
        _spareHelicopter = heli.SceneObject;
        _spareIsWreck = true;
    }

    // Up to as many cars of the template as may chase at once.
    private bool StockPolice(Template? template, int most)
    {
        if (template == null || policePool.MadeOf(template) >= most) return false;
        policePool.Stock(template);
        return true;
    }

    private int _markersMade;

    /// <summary>A road piece with its two buildings, made at the pose.</summary>
    private SceneObject NewRoadPiece(Vector3 pos)
    {
        var piece = roadPrefab!.Clone(World, pos, Quaternion.Identity);
        if (buildingPrefabs.Length > 0)
        {
            buildingPrefabs[Random.Range(0, buildingPrefabs.Length)].Clone(World, pos, Quaternion.Identity, piece.Transform);
            var opposite = buildingPrefabs[Random.Range(0, buildingPrefabs.Length)].Clone(World, pos, Quaternion.Identity, piece.Transform);
            // The second building stands across the road, facing the other way.
            Vector3 lp = opposite.Transform.LocalPosition;
            opposite.Transform.LocalRotation = MathUtil.Yaw(180f) * opposite.Transform.LocalRotation;
            opposite.Transform.LocalPosition = new Vector3(-lp.X, 0f, -lp.Z);
        }
        return piece;
    }

    // Spares wait switched on, each at its own spot, so that taking one builds no physics bodies;
    // only their walkable areas and renderers are off, keeping them out of the navigation mesh and
    // out of the frame's visibility pass.
    private readonly List<WalkableArea> _spareAreas = new();
    private readonly List<MeshRenderer> _spareRenderers = new();
    // The renderers each spare had on, so that only those come back on.
    private readonly Dictionary<SceneObject, MeshRenderer[]> _hiddenRenderers = new();
    private int _sparesParked;

    private Vector3 NextSpareSpot() => SpareSpot + new Vector3(60f * _sparesParked++, 0f, 0f);

    private SceneObject ParkSpare(SceneObject piece)
    {
        SetWalkable(piece, false);
        piece.GetComponentsInChildren(_spareRenderers, includeInactive: true);
        _spareRenderers.RemoveAll(static r => !r.Enabled);
        var shown = _spareRenderers.ToArray();
        _spareRenderers.Clear();
        for (int i = 0; i < shown.Length; i++) shown[i].Enabled = false;
        _hiddenRenderers[piece] = shown;
        return piece;
    }

    private void PutInPlay(SceneObject piece)
    {
        SetWalkable(piece, true);
        if (!_hiddenRenderers.Remove(piece, out var shown)) return;
        for (int i = 0; i < shown.Length; i++)
            if (shown[i].IsAlive()) shown[i].Enabled = true;
    }

    private void SetWalkable(SceneObject piece, bool on)
    {
        piece.GetComponentsInChildren(_spareAreas, includeInactive: true);
        for (int i = 0; i < _spareAreas.Count; i++) _spareAreas[i].Enabled = on;
        _spareAreas.Clear();
    }

    /// <summary>A spare from the stack moved to the pose and put in play, or null when none waits.</summary>
    private SceneObject? TakeSpare(Stack<SceneObject> spares, Vector3 pos, Quaternion yaw)
    {
        while (spares.Count > 0)
        {
            var piece = spares.Pop();
            if (!piece.IsAlive()) continue;
            piece.Transform.SetPositionAndRotation(pos, yaw);
            PutInPlay(piece);
            return piece;
        }
        return null;
    }


    /// <summary>
    /// Before a RETRY: every traffic car of the run, in play or parked, set back as a fresh clone
    /// stands and kept through the reload by its template, whose next clones take it.
    /// </summary>
    public void KeepPoolsForRetry()
    {
        var scratch = RetryLists;
        World.FindAll(scratch.Cars);
        for (int i = 0; i < scratch.Cars.Count; i++)
        {
            var car = scratch.Cars[i];
            if (car.template == null) continue;
            car.MakeFresh();
            car.template.Keep(car.SceneObject);
        }
        scratch.Cars.Clear();
        World.FindAll(scratch.Pedestrians);
        for (int i = 0; i < scratch.Pedestrians.Count; i++)
        {
            var p = scratch.Pedestrians[i];
            var template = p.Template;
            if (template == null) continue;
            p.MakeFresh();
            template.Keep(p.SceneObject);
        }
        scratch.Pedestrians.Clear();
        World.FindAll(scratch.Bullets);
        for (int i = 0; i < scratch.Bullets.Count; i++)
        {
            var b = scratch.Bullets[i];
            var template = b.PoolTemplate;
            if (template == null) continue;
            b.MakeFresh(template);
            template.Keep(b.SceneObject);
        }
        scratch.Bullets.Clear();
        World.FindAll(scratch.Markers);
        for (int i = 0; i < scratch.Markers.Count; i++)
        {
            var m = scratch.Markers[i];
            if (m.home != this || missileIndicatorPrefab == null) continue;
            m.MakeFresh();
            missileIndicatorPrefab.Keep(m.SceneObject);
        }
        scratch.Markers.Clear();
        World.FindAll(scratch.Helicopters);
        for (int i = 0; i < scratch.Helicopters.Count; i++)
        {
            if (helicopterPrefab == null) break;
            scratch.Helicopters[i].MakeFresh(helicopterPrefab);
            helicopterPrefab.Keep(scratch.Helicopters[i].SceneObject);
        }
        scratch.Helicopters.Clear();
        World.FindAll(scratch.Police);
        for (int i = 0; i < scratch.Police.Count; i++)
        {
            var car = scratch.Police[i];
            var template = car.Template;
            if (template == null) continue;
            car.MakeFresh(template);
            template.Keep(car.SceneObject);
        }
        scratch.Police.Clear();

        // The street: pieces laid or spare, their buildings each back to its own template (the next
        // run draws its own pairs), and the spawn triggers.
        for (var node = roadList.First; node != null; node = node.Next) KeepPiece(node.Value, roadPrefab);
        foreach (var piece in _spareRoads) KeepPiece(piece, roadPrefab);
        for (var node = intersectionList.First; node != null; node = node.Next) KeepPiece(node.Value, intersectionPrefab);
        foreach (var piece in _spareIntersections) KeepPiece(piece, intersectionPrefab);
        roadList.Clear();
        intersectionList.Clear();
        _spareRoads.Clear();
        _spareIntersections.Clear();
        _hiddenRenderers.Clear();
        for (int i = 0; i < _spawnTriggers.Count; i++)
        {
            var trigger = _spawnTriggers[i];
            if (!trigger.IsAlive() || triggerPrefab == null) continue;
            trigger.isPooled = false;
            triggerPrefab.Keep(trigger.SceneObject);
        }
        _spawnTriggers.Clear();

        // What the last retry kept and this run never took (it drew fewer of a building, say) waits on.
        foreach (var t in buildingPrefabs) t.KeepUntaken();
        foreach (var t in pedestrianPrefabs) t.KeepUntaken();
        foreach (var t in obstaclePrefabs) t.KeepUntaken();
        roadPrefab?.KeepUntaken();
        intersectionPrefab?.KeepUntaken();
        triggerPrefab?.KeepUntaken();
        policePrefab?.KeepUntaken();
        rammerPrefab?.KeepUntaken();
        tankerPrefab?.KeepUntaken();
        missileIndicatorPrefab?.KeepUntaken();
        helicopterPrefab?.KeepUntaken();
        if (play.IsAlive()) play.bulletPrefab?.KeepUntaken();
        policePrefab?.Prototype.GetComponent<PoliceScript>()?.bulletPrefab?.KeepUntaken();
        helicopter = null;
        _spareHelicopter = null;
    }


    private void KeepPiece(SceneObject piece, Template? template)
    {
        if (template == null || !piece.IsAlive()) return;
        var t = piece.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).Owner;
            var kind = BuildingTemplateOf(child);
            if (kind == null) continue;
            // Off before it leaves the piece, so that nothing of it is switched on on the way.
            child.SetActive(false);
            child.Transform.SetParent(null);
            kind.Keep(child);
        }
        template.Keep(piece);
    }

    private Template? BuildingTemplateOf(SceneObject o)
    {
        if (!o.CompareTag("Building")) return null;
        for (int i = 0; i < buildingPrefabs.Length; i++)
            if (buildingPrefabs[i].Name == o.Name) return buildingPrefabs[i];
        return null;
    }




    // The lists of a RETRY's search, kept by the world: every retry fills the same ones.
    private RetryScratch RetryLists => World.LoadCache.GetOrAdd(typeof(RetryScratch), static () => new RetryScratch());

    // Sized above what a long run has alive of each at once, so that no retry grows them.
    private sealed class RetryScratch
    {
        public readonly List<ObstacleScript> Cars = new(64);
        public readonly List<PedestrianScript> Pedestrians = new(256);
        public readonly List<BulletScript> Bullets = new(64);
        public readonly List<MissileMarker> Markers = new(16);
        public readonly List<HelicopterScript> Helicopters = new(4);
        public readonly List<PoliceScript> Police = new(32);
    }
}
