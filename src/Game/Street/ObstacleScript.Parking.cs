using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class ObstacleScript
{
    /// <summary>Where wrecks taken out of play wait, far below the streets, each in its own spot.</summary>
    public static readonly Vector3 ParkingSpot = new(0f, -6000f, 0f);
    private const float ParkingGap = 12f;

    private bool parked;
    private int parkedSlot;
    private float drivingMass = 1000f;
    private float drivingDrag;
    private float drivingAngularDrag;
    private RigidbodyConstraints drivingConstraints;
    private int drivingLayer;

    /// <summary>The template this car was cloned from; a parked wreck comes back as a car of that template when one is drawn.</summary>
    [NonTuned] public Template? template;

    /// <summary>This car's node in the run controller's obstacle list, kept so that moving it allocates nothing.</summary>
    [NonTuned] public LinkedListNode<ObstacleScript>? listNode;

    /// <summary>True while out of play: a wreck removed from the street, waiting to come back as a new car.</summary>
    public bool IsParked => parked;

    private void NoteIntactSettings()
    {
        drivingLayer = SceneObject.Layer;
        if (rbody == null) return;
        drivingMass = rbody.Mass;
        drivingDrag = rbody.Drag;
        drivingAngularDrag = rbody.AngularDrag;
        drivingConstraints = rbody.Constraints;
    }

    /// <summary>
    /// Takes a removed wreck out of play instead of destroying it: effects off, body still, far below
    /// the streets. Kept switched on, so coming back builds no physics.
    /// </summary>
    internal void Park(int slot)
    {
        parked = true;
        parkedSlot = slot;
        for (int i = 0; i < particles.Length; i++) particles[i].Stop(clear: true);
        if (obstacle != null) obstacle.Enabled = false;
        if (collider != null) collider.IsTrigger = true;
        if (rbody != null)
        {
            rbody.UseGravity = false;
            rbody.Velocity = Vector3.Zero;
            rbody.AngularVelocity = Vector3.Zero;
        }
        Transform.SetPositionAndRotation(ParkingSpot + new Vector3(ParkingGap * slot, 0f, 0f), Quaternion.Identity);
    }

    /// <summary>
    /// Brings a parked wreck back as a new intact car at a pose, every field as on a fresh clone; it
    /// drives off at once (where a clone would at its start).
    /// </summary>
    internal void Unpark(Vector3 pos, Quaternion rotation)
    {
        parked = false;
        RestoreDriving();
        if (rbody != null)
        {
            rbody.UseGravity = false;
            rbody.AngularVelocity = Vector3.Zero;
            rbody.WakeUp();
        }
        if (obstacle != null) obstacle.Enabled = true;
        var bar = GetComponent<HealthBarScript>();
        if (bar != null)
        {
            bar.health = bar.fullHealth;
            bar.healthBar?.Transform.Parent?.Owner.SetActive(false);
            bar.UpdateHealthBar();
        }
        Transform.SetPositionAndRotation(pos, rotation);
        ResetDirection();
    }

    /// <summary>
    /// Sets the car back as a fresh clone of its template stands before its start, to be kept through
    /// a reload of the level: intact, still, effects off, full health, out of any list. No draw is made.
    /// </summary>
    internal void MakeFresh()
    {
        if (parked || isCrash || !detectCollisions) RestoreDriving();
        parked = false;
        parkedSlot = 0;
        listNode?.List?.Remove(listNode);
        for (int i = 0; i < particles.Length; i++) particles[i].ResetAsNew();
        if (rbody != null)
        {
            rbody.UseGravity = false;
            rbody.Velocity = Vector3.Zero;
            rbody.AngularVelocity = Vector3.Zero;
        }
        if (obstacle != null) obstacle.Enabled = true;
        if (collider != null) collider.IsTrigger = false;
        GetComponent<HealthBarScript>()?.MakeFresh();
    }

    // An intact car's layer, collisions and body as it drives, after a crash or a parking spell changed them.
    private void RestoreDriving()
    {
        isCrash = false;
        detectCollisions = true;
        SceneObject.Layer = drivingLayer;
        if (rbody == null) return;
        rbody.Mass = drivingMass;
        rbody.Drag = drivingDrag;
        rbody.AngularDrag = drivingAngularDrag;
        rbody.Constraints = drivingConstraints;
    }
}
