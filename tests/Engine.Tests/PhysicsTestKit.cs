/*
 * Builds the worlds, grounds, boxes and triggers that physics tests start from, and records
 * contact calls for them to check. A test creates a world, adds objects, attaches a ContactLog
 * before running frames so that no enter is missed, then reads its fields.
 */
using System.Numerics;

namespace GetawayGrid.Engine.Tests;

/// <summary>Small builders shared by the physics tests.</summary>
internal static class PhysicsTestKit
{
    /// <summary>
    /// The fixed seed starts each world alike, which tests comparing two runs depend on.
    /// </summary>
    public static World NewWorld() => new(new WorldOptions { Seed = 1, RethrowExceptions = true });

    public static void Run(World world, int frames)
    {
        // 60 frames make one second. A frame is not a physics step, so tests that count steps call
        // RunFrame with GameTime.FixedStep instead.
        for (int i = 0; i < frames; i++) world.RunFrame(1 / 60.0);
    }

    public static BoxCollider Ground(World world, float y = 0f)
    {
        // The y argument is the height of the top surface: the slab is one unit thick and centred
        // half a unit lower.
        var g = world.CreateObject("Ground", new Vector3(0, y - 0.5f, 0), Quaternion.Identity);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(100, 1, 100);
        return box;
    }

    public static Rigidbody Box(World world, Vector3 position, Vector3? size = null, string name = "Box")
    {
        var o = world.CreateObject(name, position, Quaternion.Identity);
        // A null size means a unit cube; Vector3.One is not a compile-time constant and cannot be
        // the default itself.
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return o.AddComponent<Rigidbody>();
    }

    public static BoxCollider Trigger(World world, Vector3 position, Vector3 size, string name = "Trigger")
    {
        var o = world.CreateObject(name, position, Quaternion.Identity);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }
}

/// <summary>Counts contact calls on its object and keeps the last details.</summary>
internal sealed class ContactLog : Component
{
    public int CollisionEnters, CollisionExits, TriggerEnters, TriggerExits;
    public Collider? LastOther;
    /// <summary>
    /// Holds the first point of the latest collision that had points; an enter without any leaves
    /// the earlier value.
    /// </summary>
    public ContactPoint? FirstContact;
    public Vector3 LastRelativeVelocity;
    /// <summary>
    /// Gathers collision and trigger enters alike, repeats included, and exits remove nothing.
    /// </summary>
    public readonly List<Collider> Others = new();

    protected internal override void OnCollisionEnter(Collision collision)
    {
        CollisionEnters++;
        LastOther = collision.Collider;
        Others.Add(collision.Collider);
        LastRelativeVelocity = collision.RelativeVelocity;
        if (collision.Contacts.Count > 0) FirstContact = collision.Contacts[0];
    }

    protected internal override void OnCollisionExit(Collision collision) => CollisionExits++;

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerEnters++;
        LastOther = other;
        Others.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other) => TriggerExits++;
}
