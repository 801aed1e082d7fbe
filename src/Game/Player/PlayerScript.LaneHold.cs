namespace GetawayGrid.Game;

public partial class PlayerScript
{
    /// <summary>
    /// In lane mode, from the slow motion before an intersection until the car is through it, a press
    /// decides the turn (or nothing: a decided turn or an arc refuses lane changes), so the car cannot
    /// leave its lane. The helicopter's sniper holds its shot meanwhile.
    /// </summary>
    public bool LaneHeldByTurn => isLaneInput && !isCrash && (isSlowdown || autoTurnDecided || autoTurn);
}
