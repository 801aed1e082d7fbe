using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Street furniture the car drives through: at rest a kinematic trigger; touched by the player's car
/// it bursts away from it as a loose, solid body, and five seconds later it is back in its place.
/// </summary>
public sealed partial class BreakOnImpact : Component
{
    /// <summary>Props at rest: triggers that only the vehicles meet.</summary>
    public const int RestLayer = 9;
    /// <summary>Bursting props: they tumble against the street, never against vehicles.</summary>
    public const int BurstLayer = 11;
    public const float BurstRadius = 30f;
    public const float ResetDelay = 5f;
    /// <summary>The burst's apparent centre lies this far below the car, so props fly up as well as away.</summary>
    public const float BurstLift = 1.5f;

    public bool isTrigger = true;
    /// <summary>Speed given at the burst's centre, falling off to nothing at its radius.</summary>
    public float explosionForce = 16f;
    private Rigidbody? rbody;
    private Collider[] cols = [];
    private Vector3 startPos;
    private Quaternion startRot;
    private GameControllerScript? game;

    /// <summary>Whether the prop is bursting (loose and solid) rather than at rest.</summary>
    public bool IsBurst => rbody != null && !rbody.IsKinematic;

    protected override void OnStart()
    {
        startPos = Transform.LocalPosition;
        startRot = Transform.LocalRotation;
        rbody = GetComponent<Rigidbody>();
        if (rbody != null) rbody.IsKinematic = true;
        var found = new List<Collider>();
        SceneObject.GetComponents(found);
        cols = found.ToArray();
        game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTrigger && other.SceneObject.CompareTag("Player")) Explosion(other.Transform.Position);
    }

    /// <summary>Bursts away from a point: loose, solid, on the burst layer, pushed; back in place after the delay.</summary>
    public void Explosion(Vector3 from)
    {
        if (rbody != null) rbody.IsKinematic = false;
        for (int i = 0; i < cols.Length; i++) cols[i].IsTrigger = false;
        SceneObject.Layer = BurstLayer;
        rbody?.AddExplosionForce(explosionForce, from, BurstRadius, BurstLift, ForceMode.VelocityChange);
        ResetAfter(ResetDelay);
        if (game.IsAlive())
        {
            game.propsBroken++;
            game.streetSounds?.PlayCrunch();
        }
    }

    /// <summary>
    /// Puts the prop back at rest in its place after the delay (scaled seconds). Each call is its own
    /// delayed call, so two breaks in a row are each followed by their own reset; a delayed call
    /// rather than a timed routine, because starting a routine allocates and props break all run long.
    /// </summary>
    public void ResetAfter(float delay) => Invoke(nameof(PutBack), delay);

    private void PutBack()
    {
        SceneObject.Layer = RestLayer;
        for (int i = 0; i < cols.Length; i++) cols[i].IsTrigger = true;
        if (rbody != null) rbody.IsKinematic = true;
        Transform.LocalPosition = startPos;
        Transform.LocalRotation = startRot;
        if (game.IsAlive()) game.propsReset++;
    }
}
