/*
 * Builds the boss helicopter as six separate meshes, so that rotors, gun and barrels can turn
 * independently of the body. The first call for a part runs its recipe through the shared build
 * helper and keeps the mesh in a static field; later calls return that same instance, so altering
 * it affects every user. The mount points and collider are given in the body's space, whose origin
 * is the centre of the cabin's height, while the other parts are modelled round their own pivots.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The boss's low-poly parts, nose along +z: the body with its tail boom, fin and skids; the main
/// and tail rotors; the turret's base, gun body and six-barrel cluster.
/// </summary>
public static class HelicopterModel
{
    public static readonly Color Hull = new(0.18f, 0.2f, 0.22f);
    public static readonly Color HullDark = new(0.1f, 0.11f, 0.12f);
    public static readonly Color Glass = new(0.35f, 0.55f, 0.7f);
    public static readonly Color Stripe = new(0.75f, 0.12f, 0.08f);
    public static readonly Color Metal = new(0.42f, 0.43f, 0.45f);
    public static readonly Color Blade = new(0.08f, 0.08f, 0.09f);
    public static readonly Color LaserRed = new(1f, 0.08f, 0.05f);
    public static readonly Color TracerYellow = new(1f, 0.85f, 0.35f);

    /// <summary>Where the rotors and the turret sit on the body.</summary>
    public static readonly Vector3 MainRotorAt = new(0f, 1.45f, 0.2f);
    public static readonly Vector3 TailRotorAt = new(0.32f, 0.85f, -6.1f);
    /// <summary>
    /// Half the base's 0.3 height reaches up to y = -0.8, past the cabin's underside at -0.9, so no
    /// gap shows between them.
    /// </summary>
    public static readonly Vector3 TurretAt = new(0f, -0.95f, 2.1f);
    /// <summary>
    /// With the size below this spans z from -4.8 to 3.2: it ends at the nose tip but leaves out
    /// the rear of the tail boom, the fin and the rotor blades.
    /// </summary>
    public static readonly Vector3 ColliderCenter = new(0f, 0.1f, -0.8f);
    public static readonly Vector3 ColliderSize = new(2.6f, 2.6f, 8f);

    private static Mesh? s_body, s_mainRotor, s_tailRotor, s_base, s_gun, s_barrels;

    public static Mesh Body() => s_body ??= Build("helicopter body", b =>
    {
        // cabin, nose and canopy
        b.Box(new Vector3(0f, 0f, 0.3f), new Vector3(2.1f, 1.8f, 3.6f), Hull, HullDark);
        b.Wedge(new Vector3(0f, -0.15f, 2.6f), new Vector3(2.0f, 1.4f, 1.2f), Hull);
        b.Box(new Vector3(0f, 0.35f, 2.05f), new Vector3(1.9f, 0.9f, 0.5f), Glass);
        // The side panes reach x = 1.08 and the stripe 1.07, just proud of the hull at 1.05; flush
        // faces would flicker against it.
        b.Box(new Vector3(1.06f, 0.3f, 0.9f), new Vector3(0.04f, 0.7f, 1.4f), Glass);
        b.Box(new Vector3(-1.06f, 0.3f, 0.9f), new Vector3(0.04f, 0.7f, 1.4f), Glass);
        b.Box(new Vector3(0f, -0.2f, 0.3f), new Vector3(2.14f, 0.22f, 3.3f), Stripe);
        // engine housing and rotor mast
        b.Box(new Vector3(0f, 1.05f, -0.3f), new Vector3(1.3f, 0.5f, 2.2f), HullDark);
        // The mast tops out at y = 1.475, inside the rotor hub placed at 1.45, so move it together
        // with MainRotorAt.
        b.Cylinder(new Vector3(0f, 1.3f, 0.2f), 0.14f, 0.35f, 8, Metal);
        // tail boom, fin and stabiliser
        b.Box(new Vector3(0f, 0.45f, -3.6f), new Vector3(0.55f, 0.55f, 4.6f), Hull);
        b.Box(new Vector3(0f, 1.05f, -5.9f), new Vector3(0.15f, 1.4f, 0.8f), Hull);
        b.Box(new Vector3(0f, 0.5f, -5.5f), new Vector3(1.8f, 0.1f, 0.5f), HullDark);
        // skids on their struts
        b.Box(new Vector3(0.95f, -1.35f, 0.4f), new Vector3(0.12f, 0.12f, 3.6f), Metal);
        b.Box(new Vector3(-0.95f, -1.35f, 0.4f), new Vector3(0.12f, 0.12f, 3.6f), Metal);
        b.Box(new Vector3(0.85f, -1.1f, 1.3f), new Vector3(0.08f, 0.5f, 0.08f), Metal);
        b.Box(new Vector3(-0.85f, -1.1f, 1.3f), new Vector3(0.08f, 0.5f, 0.08f), Metal);
        b.Box(new Vector3(0.85f, -1.1f, -0.6f), new Vector3(0.08f, 0.5f, 0.08f), Metal);
        b.Box(new Vector3(-0.85f, -1.1f, -0.6f), new Vector3(0.08f, 0.5f, 0.08f), Metal);
    });

    /// <summary>Four long blades about the vertical, with a hub.</summary>
    public static Mesh MainRotor() => s_mainRotor ??= Build("helicopter main rotor", b =>
    {
        b.Cylinder(Vector3.Zero, 0.25f, 0.18f, 8, Metal);
        // Each box runs right through the hub, so two give four blades of 5.25 reach. They overlap
        // in one plane, but only inside the hub, which hides the crossing.
        b.Box(new Vector3(0f, 0.05f, 0f), new Vector3(10.5f, 0.05f, 0.32f), Blade);
        b.Box(new Vector3(0f, 0.05f, 0f), new Vector3(0.32f, 0.05f, 10.5f), Blade);
    });

    /// <summary>Two short blades turning about the x axis.</summary>
    public static Mesh TailRotor() => s_tailRotor ??= Build("helicopter tail rotor", b =>
    {
        b.Box(Vector3.Zero, new Vector3(0.1f, 0.2f, 0.2f), Metal);
        b.Box(new Vector3(0.02f, 0f, 0f), new Vector3(0.04f, 1.7f, 0.16f), Blade);
    });

    public static Mesh TurretBase() => s_base ??= Build("turret base", b =>
        b.Cylinder(Vector3.Zero, 0.38f, 0.3f, 10, HullDark));

    public static Mesh GunBody() => s_gun ??= Build("turret gun body", b =>
    {
        b.Box(new Vector3(0f, 0f, 0.15f), new Vector3(0.42f, 0.4f, 0.7f), Metal);
        b.Box(new Vector3(0.28f, 0f, 0f), new Vector3(0.14f, 0.3f, 0.4f), HullDark);
    });

    /// <summary>Six barrels round the forward axis, bound by two rings.</summary>
    public static Mesh Barrels() => s_barrels ??= Build("turret barrels", b =>
    {
        // Cylinders stand along y; this quarter turn about x lays them along z.
        Quaternion along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            // Barrels sit 60 degrees apart on a 0.12 circle and run from z = 0 to 1.1. Their outer
            // edge is at 0.16, so the rings of 0.19 and 0.18 enclose them.
            b.Cylinder(new Vector3(MathF.Cos(a) * 0.12f, MathF.Sin(a) * 0.12f, 0.55f), 0.04f, 1.1f, 6, HullDark, along);
        }
        b.Cylinder(new Vector3(0f, 0f, 0.3f), 0.19f, 0.08f, 10, Metal, along);
        b.Cylinder(new Vector3(0f, 0f, 0.95f), 0.18f, 0.06f, 10, Metal, along);
    });

    private static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }
}
