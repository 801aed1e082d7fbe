using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class PoliceScript
{
    /// <summary>
    /// The health bar ran out: the car is thrown off its wheels, stops taking shots and contacts,
    /// and is retired (its object goes three seconds later).
    /// </summary>
    public void ShotDownFromBullet()
    {
        if (!isAlive) return;
        isAlive = false;
        // The pursuit's own tick would switch the agent off at its next run; until that tick exists the
        // wreck lets go at once, so the agent no longer holds the body kinematic.
        if (agent != null) agent.Enabled = false;
        if (rbody != null)
        {
            rbody.Constraints = RigidbodyConstraints.None;
            rbody.UseGravity = true;
            rbody.Drag = 1f;
            rbody.AngularDrag = 1f;
            Vector3 centre = Transform.Position + new Vector3(Random.Range(-2.9f, 2.9f), -0.3f, Random.Range(-2.9f, 2.9f));
            // An impulse, so the tuned strength reads as momentum given at once.
            rbody.AddExplosionForce(explosionForceWhenShot, centre, 3f, 0f, ForceMode.Impulse);
        }
        if (col != null) col.Enabled = false;
        DestroyPolice();
    }
}
