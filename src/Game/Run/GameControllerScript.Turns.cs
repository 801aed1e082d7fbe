using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    /// <summary>Distance past a turn detector, along the new heading, at which the new road begins.</summary>
    public const float NewRoadOffset = 18f;

    private WaitWhile? _whileWarning;
    private WaitUntil? _untilMissileFinished;

    /// <summary>
    /// The car passed a side road's turn detector: the heading turns (or the automatic arc ends), the
    /// generator continues along the new heading from just past the detector, the pursuers hear of it
    /// and lane missiles hold back until any barrage has passed.
    /// </summary>
    public void IntersectionTurn(bool isLeft, Vector3 pos)
    {
        bool automatic = play.IsAlive() && play.autoTurn;
        if (play.IsAlive()) play.OnIntersectionExit(isLeft);
        latestChunkPosEnd = new Vector3(pos.X, 0f, pos.Z) + dirToVector() * NewRoadOffset;
        if (automatic) play!.NoteLaneError();
        for (int i = 0; i < allPoliceList.Count; i++)
        {
            var police = allPoliceList[i];
            if (police.IsAlive()) police.OnPlayerTurn();
        }
        StartRestrictTurn();
    }

    /// <summary>Keeps missiles back while a lane warning counts down and until its barrage is cleared.</summary>
    public IEnumerator RestrictTurn() => _restrictRuns.Ready(_restrictRuns.TakeIdle() ?? new RestrictRun(this));

    /// <summary>Starts <see cref="RestrictTurn"/> on a kept body.</summary>
    public void StartRestrictTurn()
    {
        var run = (RestrictRun)RestrictTurn();
        RestartRoutine(ref run.Handle, run);
    }
}
