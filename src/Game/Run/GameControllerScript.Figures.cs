using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    /// <summary>Run times (scaled seconds) at which the pool sizes are noted for the report.</summary>
    public static readonly float[] PoolSnapshotTimes = [120f, 300f];

    /// <summary>Road pieces, intersections, traffic cars and pedestrians at each snapshot time; -1 until reached.</summary>
    [NonTuned] public readonly int[][] poolSnapshots = [[-1, -1, -1, -1], [-1, -1, -1, -1]];
    private int _snapshotsTaken;

    private void NotePoolSizes()
    {
        if (_snapshotsTaken >= PoolSnapshotTimes.Length || Time.SceneTime < PoolSnapshotTimes[_snapshotsTaken]) return;
        var s = poolSnapshots[_snapshotsTaken++];
        s[0] = roadList.Count;
        s[1] = intersectionList.Count;
        s[2] = obstaclesList.Count;
        s[3] = pedestrianList.Count;
    }
}
