namespace GetawayGrid.Game;

public sealed partial class BreakOnImpact
{
    /// <summary>At rest again and as built, before its start: for a prop kept through a reload of the level.</summary>
    internal void MakeFresh()
    {
        CancelInvoke();
        for (int i = 0; i < cols.Length; i++) cols[i].IsTrigger = true;
        if (rbody != null)
        {
            rbody.IsKinematic = true;
            rbody.Velocity = System.Numerics.Vector3.Zero;
            rbody.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        rbody = null;
        cols = [];
        startPos = default;
        startRot = default;
        game = null;
    }
}
