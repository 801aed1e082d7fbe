using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    public const float RoadPieceLength = 10f;
    public const float IntersectionLength = 20f;

    private readonly List<TriggerInfo> _spawnTriggers = new();

    /// <summary>Removed pedestrians' bodies, waiting to stand at the roadside again.</summary>
    [NonTuned] public readonly PedestrianPool pedestrianPool = new();
    // Entries dropped from the pedestrian list, kept for the next pedestrian placed; made with the
    // controller for as many pedestrians as a street holds, so placing one mid-run allocates nothing.
    private const int PedestrianEntries = 128;
    private readonly Stack<LinkedListNode<PedestrianScript>> _freePedestrianNodes = NewPedestrianEntries();

    // Entries for road pieces and intersections put in play (spares and new ones), made with the
    // controller for as many as a run lays, so laying one mid-run allocates nothing.
    private const int PieceEntries = 96;
    private readonly Stack<LinkedListNode<SceneObject>> _freePieceNodes = NewPieceEntries();

    private static Stack<LinkedListNode<SceneObject>> NewPieceEntries()
    {
        var entries = new Stack<LinkedListNode<SceneObject>>(PieceEntries);
        for (int i = 0; i < PieceEntries; i++) entries.Push(new LinkedListNode<SceneObject>(null!));
        return entries;
    }

    private void ListPieceFirst(LinkedList<SceneObject> list, SceneObject piece)
    {
        if (_freePieceNodes.Count == 0)
        {
            list.AddFirst(piece);
            return;
        }
        var entry = _freePieceNodes.Pop();
        entry.Value = piece;
        list.AddFirst(entry);
    }

    private static Stack<LinkedListNode<PedestrianScript>> NewPedestrianEntries()
    {
        var entries = new Stack<LinkedListNode<PedestrianScript>>(PedestrianEntries);
        for (int i = 0; i < PedestrianEntries; i++) entries.Push(new LinkedListNode<PedestrianScript>(null!));
        return entries;
    }

    /// <summary>Spawn triggers made so far (placed or waiting to be moved forward).</summary>
    public int SpawnTriggerCount => _spawnTriggers.Count;

    /// <summary>
    /// Lays one chunk from the end of the built road: pieces up to and past a series of obstacle
    /// slots, traffic on all but a free lane, pedestrians beside the slots, maybe an intersection,
    /// the owed pursuers and a spawn trigger; then moves the end marker and rebuilds navigation.
    /// </summary>
    public void GenerateChunk(int obstaclesToSpawn, int pedestriansToSpawn)
    {
        bool spawnOwed = WaveStep(ref obstaclesToSpawn, ref pedestriansToSpawn);
        chunksGenerated++;

        Direction heading = PlayerScript.currentDirection;
        Vector3 h = dirToVector(heading);
        Vector3 left = dirToVector(dirAfterTurn(heading, true));
        Direction reverse = dirAfterTurn(dirAfterTurn(heading, true), true);
        Vector3 road = latestChunkPosEnd;
        Vector3 slot = latestChunkPosEnd;
        int lanes = lanePositions.Length;

        // No traffic car of this chunk uses the free lane, so there is always a way through.
        int freeLane = Random.Range(1, lanes - 1);

        for (int i = 0; i < obstaclesToSpawn; i++)
        {
            road = FillRoadTo(road, slot, h);
            slot += h * Random.Range(gapBetweenObstacleMin, gapBetweenObstacleMax);

            if (generateObstacles && obstaclePrefabs.Length > 0)
            {
                int lane = RandomRangeExcept(1, lanes - 1, freeLane);
                Vector3 pos = slot + left * lanePositions[lane];
                Direction facing = isTwoWay && lane >= lanes / 2 ? reverse : heading;
                SpawnObstacle(pos, facing);
            }

            if (spawnPedestrians && pedestrianPrefabs.Length > 0)
            {
                int perSlot = pedestriansToSpawn / obstaclesToSpawn;
                for (int p = 0; p < perSlot; p++)
                    SpawnPedestrian(pedestrianPrefabs[Random.Range(0, pedestrianPrefabs.Length)], slot);
            }
        }

        // The built road reaches at least a piece past the last slot.
        road = FillRoadTo(road, slot, h);

        if (intersectionPercentage >= 1f)
        {
            SpawnIntersection(road + h * ((IntersectionLength - RoadPieceLength) * 0.5f));
            road += h * IntersectionLength;
            intersectionPercentage -= 1f;
        }

        if (spawnOwed)
        {
            if (tankerPrefab != null) SpawnPolice(tankerPrefab, tankersToSpawn, PointOnRoadFromCar(WaveSpawnDistance));
            if (rammerPrefab != null) SpawnPolice(rammerPrefab, rammersToSpawn, PointOnRoadFromCar(-WaveSpawnDistance));
            if (policePrefab != null) SpawnPolice(policePrefab, policeToSpawn, PointOnRoadFromCar(-WaveSpawnDistance));
        }

        PlaceSpawnTrigger(road);

        latestChunkPosEnd = road;
        surface?.BuildNavMesh();
    }

    /// <summary>The spawn trigger at a chunk's end: a used or left-behind one moves here, else a new one is cloned.</summary>
    private void PlaceSpawnTrigger(Vector3 pos)
    {
        if (triggerPrefab == null) return;
        for (int i = _spawnTriggers.Count - 1; i >= 0; i--)
        {
            var t = _spawnTriggers[i];
            if (!t.IsAlive())
            {
                _spawnTriggers.RemoveAt(i);
                continue;
            }
            if (t.Enabled && !IsLeftBehind(t.Transform.Position)) continue;
            t.Transform.SetPositionAndRotation(pos, Quaternion.Identity);
            t.Enabled = true;
            return;
        }
        var obj = triggerPrefab.Clone(World, pos, Quaternion.Identity);
        var trigger = obj.GetComponent<TriggerInfo>();
        if (trigger == null) return;
        trigger.isPooled = true;
        _spawnTriggers.Add(trigger);
    }

    /// <summary>Lays pieces from the cursor until it lies at least a piece's length ahead of the slot.</summary>
    private Vector3 FillRoadTo(Vector3 road, Vector3 slot, Vector3 h)
    {
        while (differenceAlongDirection(road, slot) < RoadPieceLength)
        {
            SpawnRoad(road);
            road += h * RoadPieceLength;
        }
        return road;
    }

    /// <summary>
    /// Left behind: further to the side of the car than the reuse distance (a road the car turned
    /// away from) or further behind it. Both comparisons are strict.
    /// </summary>
    public bool IsLeftBehind(Vector3 position)
    {
        if (!play.IsAlive()) return false;
        Direction heading = PlayerScript.currentDirection;
        Vector3 car = play.Transform.Position;
        float lateral = differenceAlongDirection(car, position, dirAfterTurn(heading, true));
        return MathF.Abs(lateral) > chunkReuseDistance || differenceAlongDirection(car, position) > chunkReuseDistance;
    }

    /// <summary>Places a road piece, moving the oldest left-behind one when there is one.</summary>
    public void SpawnRoad(Vector3 pos)
    {
        Quaternion yaw = MathUtil.Yaw((float)PlayerScript.currentDirection);
        if (ReuseLeftBehind(roadList, pos, yaw)) return;
        if (roadPrefab == null) return;

        var piece = TakeSpare(_spareRoads, pos, yaw);
        if (piece == null)
        {
            piece = NewRoadPiece(pos);
            piece.Transform.Rotation = yaw;
        }
        ListPieceFirst(roadList, piece);
    }

    /// <summary>Places an intersection, moving the oldest left-behind one when there is one.</summary>
    public void SpawnIntersection(Vector3 pos)
    {
        Quaternion yaw = MathUtil.Yaw((float)PlayerScript.currentDirection);
        if (ReuseLeftBehind(intersectionList, pos, yaw)) return;
        if (intersectionPrefab == null) return;
        var piece = TakeSpare(_spareIntersections, pos, yaw);
        if (piece == null)
        {
            piece = intersectionPrefab.Clone(World, pos, Quaternion.Identity);
            piece.Transform.Rotation = yaw;
        }
        ListPieceFirst(intersectionList, piece);
    }

    private bool ReuseLeftBehind(LinkedList<SceneObject> list, Vector3 pos, Quaternion yaw)
    {
        for (var node = list.Last; node != null; node = node.Previous)
        {
            var piece = node.Value;
            if (!piece.IsAlive() || !IsLeftBehind(piece.Transform.Position)) continue;
            piece.Transform.SetPositionAndRotation(pos, yaw);
            list.Remove(node);
            list.AddFirst(node);
            return true;
        }
        return false;
    }

    /// <summary>Places a traffic car facing dir, reusing the oldest intact one left behind; wrecks are never reused.</summary>
    public void SpawnObstacle(Vector3 pos, Direction dir)
    {
        Quaternion yaw = MathUtil.Yaw((float)dir);
        var node = obstaclesList.Last;
        while (node != null)
        {
            var prev = node.Previous;
            var car = node.Value;
            if (!car.IsAlive())
            {
                // Its object is gone: the entry can only be skipped, so it is dropped.
                obstaclesList.Remove(node);
            }
            else if (!car.isCrash && IsLeftBehind(car.Transform.Position))
            {
                var bar = car.GetComponent<HealthBarScript>();
                if (bar != null)
                {
                    bar.health = 100f;
                    var frame = bar.healthBar?.Transform.Parent;
                    frame?.Owner.SetActive(false);
                    bar.UpdateHealthBar();
                }
                car.Transform.SetPositionAndRotation(pos, yaw);
                car.ResetDirection();
                obstaclesList.Remove(node);
                obstaclesList.AddFirst(node);
                return;
            }
            node = prev;
        }

        var template = obstaclePrefabs[Random.Range(0, obstaclePrefabs.Length)];
        var script = NewTrafficCar(template, pos, yaw);
        if (script != null) ListFirst(script);
    }

    /// <summary>Places a pedestrian on the pavement on a random side of the slot, reusing a living one left behind, else a parked body.</summary>
    public void SpawnPedestrian(Template template, Vector3 spawnPos)
    {
        Direction heading = PlayerScript.currentDirection;
        int side = Random.Range(0, 2);
        Vector3 pos = addToVectorAlongDirection(spawnPos, side == 0 ? roadWidth : -roadWidth, dirAfterTurn(heading, false));
        int facing = Random.Range(0, 2);
        Direction dir = facing == 0 ? heading : dirAfterTurn(dirAfterTurn(heading, true), true);
        Quaternion yaw = MathUtil.Yaw((float)dir);

        if (pedestrianList.Count > 0)
        {
            var node = pedestrianList.Last;
            while (node != null)
            {
                var prev = node.Previous;
                var walker = node.Value;
                if (!walker.IsAlive() || walker.IsParked)
                {
                    // Removed bodies stand again only through the pool; dropping their entries keeps the list bounded.
                    pedestrianList.Remove(node);
                    _freePedestrianNodes.Push(node);
                }
                else if (walker.isAlive && IsLeftBehind(walker.Transform.Position))
                {
                    walker.Transform.SetPositionAndRotation(pos, yaw);
                    pedestrianList.Remove(node);
                    pedestrianList.AddFirst(node);
                    return;
                }
                node = prev;
            }
        }

        var script = pedestrianPool.Take(template, World, pos, yaw);
        if (script == null) return;
        if (_freePedestrianNodes.Count > 0)
        {
            var entry = _freePedestrianNodes.Pop();
            entry.Value = script;
            pedestrianList.AddFirst(entry);
        }
        else pedestrianList.AddFirst(script);
    }
}
