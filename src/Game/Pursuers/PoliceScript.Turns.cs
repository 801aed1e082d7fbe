namespace GetawayGrid.Game;

public partial class PoliceScript
{
    /// <summary>The run turned at an intersection; the pursuit decides what the car does about it.</summary>
    public void OnPlayerTurn() => PlayerTurned();

    // Filled in by the pursuit: tankers jump ahead onto the new road and hold their missiles back.
    partial void PlayerTurned();
}
