using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Procedural models of the lane barrage: the lane warning strip, its chevron and the missile; the red police tracer.</summary>
public static class MissileModels
{
    public static readonly Color WarningRed = new(1f, 0.12f, 0.08f);
    private static readonly Color WarningDark = new(0.45f, 0.03f, 0.02f);

    /// <summary>Length of the warned stretch of lane, centred on the marker.</summary>
    public const float StripLength = 18f;
    public const float StripWidth = 2.6f;

    private static Mesh? s_strip, s_chevron, s_missile, s_tracer;

    /// <summary>A flat strip along the lane (+z), bright edges round a darker core.</summary>
    public static Mesh Strip() => s_strip ??= Build("lane warning strip", b =>
    {
        b.Box(new Vector3(0f, 0.01f, 0f), new Vector3(StripWidth, 0.02f, StripLength), WarningDark);
        float edge = 0.22f;
        b.Box(new Vector3(-(StripWidth - edge) * 0.5f, 0.025f, 0f), new Vector3(edge, 0.02f, StripLength), WarningRed);
        b.Box(new Vector3((StripWidth - edge) * 0.5f, 0.025f, 0f), new Vector3(edge, 0.02f, StripLength), WarningRed);
        for (int i = -3; i <= 3; i++)
            b.Box(new Vector3(0f, 0.02f, i * 2.4f), new Vector3(StripWidth - 2f * edge, 0.02f, 0.25f), WarningRed);
    });

    /// <summary>A chevron lying on the road pointing along +z.</summary>
    public static Mesh Chevron() => s_chevron ??= Build("lane warning chevron", b =>
    {
        var arm = new Vector3(0.28f, 0.03f, 1.5f);
        b.Box(new Vector3(-0.45f, 0.04f, 0f), arm, Color.White, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        b.Box(new Vector3(0.45f, 0.04f, 0f), arm, Color.White, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f));
    });

    /// <summary>A missile along +z: body, warhead and four fins.</summary>
    public static Mesh Missile() => s_missile ??= Build("missile", b =>
    {
        var body = new Color(0.82f, 0.82f, 0.78f);
        var tip = new Color(0.85f, 0.15f, 0.1f);
        var fin = new Color(0.3f, 0.32f, 0.34f);
        Quaternion along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        b.Cylinder(Vector3.Zero, 0.18f, 1.6f, 8, body, along);
        b.Cylinder(new Vector3(0f, 0f, 0.9f), 0.12f, 0.25f, 8, tip, along);
        b.Box(new Vector3(0f, 0f, -0.7f), new Vector3(0.8f, 0.04f, 0.3f), fin);
        b.Box(new Vector3(0f, 0f, -0.7f), new Vector3(0.04f, 0.8f, 0.3f), fin);
    });

    /// <summary>The police tracer's slug: red, so a police shot reads as danger.</summary>
    public static Mesh Tracer() => s_tracer ??= Build("police tracer", b =>
        b.Box(Vector3.Zero, new Vector3(0.09f, 0.09f, 0.55f), new Color(1f, 0.25f, 0.18f)));

    private static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }
}
