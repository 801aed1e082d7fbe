using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The weapon icons and ammunition pictures, drawn in code from a few rounded boxes and discs and
/// packed once per process.
/// </summary>
public static class WeaponPictures
{
    public static Picture PistolIcon => s_pistol.Value;
    public static Picture RifleIcon => s_rifle.Value;
    public static Picture ShotgunIcon => s_shotgun.Value;
    public static Picture PistolAmmo => s_pistolAmmo.Value;
    public static Picture RifleAmmo => s_rifleAmmo.Value;
    public static Picture ShotgunShells => s_shells.Value;

    /// <summary>
    /// These colours must stay above the shape tables: static initialisers run in textual order, so
    /// a table placed earlier would copy unset colours.
    /// </summary>
    private static readonly Color Metal = new(0.88f, 0.9f, 0.94f);
    private static readonly Color Dark = new(0.55f, 0.58f, 0.64f);
    private static readonly Color Brass = new(0.93f, 0.72f, 0.3f);
    private static readonly Color ShellRed = new(0.85f, 0.16f, 0.12f);

    /// <summary>A box in picture units (x right, y down, 0..1 of the height; the picture is twice as wide), with a corner radius and a shear.</summary>
    private readonly record struct Shape(float X0, float Y0, float X1, float Y1, float Radius, Color Color, float Shear = 0f, bool Hole = false);

    /// <summary>
    /// Later entries cover earlier ones. The hole comes last because it cuts through whatever is
    /// already painted; its own colour is never read.
    /// </summary>
    private static readonly Shape[] PistolShapes =
    [
        new(0.42f, 0.28f, 1.62f, 0.46f, 0.04f, Metal),        // slide
        new(1.62f, 0.33f, 1.72f, 0.42f, 0.02f, Dark),         // muzzle
        new(0.5f, 0.46f, 1.3f, 0.55f, 0.03f, Dark),           // frame
        new(0.52f, 0.5f, 0.8f, 0.92f, 0.05f, Metal, -0.25f),  // grip
        new(0.88f, 0.52f, 1.12f, 0.72f, 0.08f, Dark),         // trigger guard
        new(0.93f, 0.55f, 1.07f, 0.67f, 0.05f, Dark, 0f, true),
    ];

    private static readonly Shape[] RifleShapes =
    [
        new(0.05f, 0.36f, 0.55f, 0.6f, 0.05f, Metal, 0.12f),  // stock
        new(0.5f, 0.34f, 1.3f, 0.54f, 0.03f, Metal),          // receiver
        new(1.3f, 0.4f, 1.95f, 0.48f, 0.02f, Dark),           // barrel
        new(1.3f, 0.36f, 1.7f, 0.54f, 0.03f, Metal),          // handguard
        new(1.0f, 0.54f, 1.16f, 0.88f, 0.03f, Dark, 0.12f),   // magazine
        new(0.74f, 0.54f, 0.88f, 0.8f, 0.03f, Metal, -0.15f), // grip
        new(0.75f, 0.26f, 1.1f, 0.34f, 0.02f, Dark),          // sight rail
    ];

    private static readonly Shape[] ShotgunShapes =
    [
        new(0.04f, 0.4f, 0.6f, 0.62f, 0.06f, Metal, 0.14f),   // stock
        new(0.58f, 0.38f, 1.05f, 0.56f, 0.03f, Metal),        // receiver
        new(1.05f, 0.38f, 1.96f, 0.45f, 0.02f, Dark),         // barrel
        new(1.05f, 0.47f, 1.8f, 0.53f, 0.02f, Dark),          // magazine tube
        new(1.25f, 0.45f, 1.62f, 0.58f, 0.04f, Metal),        // pump
        new(0.72f, 0.56f, 0.86f, 0.78f, 0.03f, Metal, -0.15f),
    ];

    private static readonly Lazy<Picture> s_pistol = new(() => Icon("pistol icon", PistolShapes));
    private static readonly Lazy<Picture> s_rifle = new(() => Icon("rifle icon", RifleShapes));
    private static readonly Lazy<Picture> s_shotgun = new(() => Icon("shotgun icon", ShotgunShapes));
    private static readonly Lazy<Picture> s_pistolAmmo = new(() => Rounds("pistol ammo", 7, Brass, 0.55f));
    private static readonly Lazy<Picture> s_rifleAmmo = new(() => Rounds("rifle ammo", 10, Brass, 0.8f));
    private static readonly Lazy<Picture> s_shells = new(() => Rounds("shotgun shells", 4, ShellRed, 0.75f));

    /// <summary>
    /// Doubling u matches the two-to-one picture, so a pixel measures 1/128 along both x and y and
    /// edges soften equally in each direction.
    /// </summary>
    private static Picture Icon(string name, Shape[] shapes) =>
        PictureMaker.FromFunction(name, 256, 128, (u, v) => Paint(shapes, u * 2f, v, 1f / 128f));

    // Brass rounds or red shells standing in a row: the magazine's look beside the counter.
    private static Picture Rounds(string name, int count, Color body, float tall)
    {
        var shapes = new List<Shape>();
        float step = 2f / count;
        // A round fills 60% of its step and is centred in it: with 4 shells the step is 0.5, the
        // width 0.3, and the first spans 0.1 to 0.4.
        float w = step * 0.6f;
        for (int i = 0; i < count; i++)
        {
            float x0 = i * step + (step - w) * 0.5f;
            float top = 1f - tall;
            // The body colour also picks the form: Brass gives a case with a bullet tip, any other
            // colour a shell on a brass base.
            if (body == Brass)
            {
                shapes.Add(new Shape(x0, top + 0.28f * tall, x0 + w, 0.96f, 0.015f, body));
                // The tip overlaps the case so no gap shows: at tall 0.55 the case starts at 0.604
                // and the tip ends at 0.637. Its radius is half its width, which rounds the ends
                // fully.
                shapes.Add(new Shape(x0 + w * 0.08f, top + 0.04f, x0 + w * 0.92f, top + 0.34f * tall, w * 0.42f, new Color(0.8f, 0.5f, 0.3f)));
            }
            else
            {
                shapes.Add(new Shape(x0, top + 0.04f, x0 + w, 0.78f, 0.03f, body));
                shapes.Add(new Shape(x0 - w * 0.04f, 0.76f, x0 + w * 1.04f, 0.96f, 0.02f, Brass));
            }
        }
        var list = shapes.ToArray();
        return PictureMaker.FromFunction(name, 256, 128, (u, v) => Paint(list, u * 2f, v, 1f / 128f));
    }

    private static Color Paint(Shape[] shapes, float x, float y, float pixel)
    {
        Color c = new(0f, 0f, 0f, 0f);
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            // Two pixels or more outside the shape's box its coverage is nought: most shapes miss most
            // pixels, and the icons are painted while a run starts.
            if (Outside(s, x, y, 2f * pixel)) continue;
            float a = Coverage(s, x, y, pixel);
            if (a <= 0f) continue;
            if (s.Hole)
            {
                c = c.WithAlpha(c.A * (1f - a));
                continue;
            }
            // A little shading from the top edge down gives the flat shapes some body.
            float shade = 1.08f - 0.25f * MathUtil.Clamp01((y - s.Y0) / MathF.Max(1e-3f, s.Y1 - s.Y0));
            var sc = new Color(MathF.Min(1f, s.Color.R * shade), MathF.Min(1f, s.Color.G * shade), MathF.Min(1f, s.Color.B * shade), 1f);
            c = Over(c, sc, a);
        }
        return c;
    }

    private static Color Over(Color dst, Color src, float a)
    {
        float outA = a + dst.A * (1f - a);
        if (outA <= 0f) return new Color(0f, 0f, 0f, 0f);
        // Colours are not premultiplied, hence the division by outA. With a and dst.A both 0.5,
        // outA is 0.75 and the source weighs two thirds.
        float k = dst.A * (1f - a);
        return new Color((src.R * a + dst.R * k) / outA, (src.G * a + dst.G * k) / outA, (src.B * a + dst.B * k) / outA, outA);
    }

    // The rounded box's distance is at least how far the point lies outside its (sheared) box.
    private static bool Outside(in Shape s, float x, float y, float margin)
    {
        float cy = (s.Y0 + s.Y1) * 0.5f;
        if (MathF.Abs(y - cy) - (s.Y1 - s.Y0) * 0.5f > margin) return true;
        float xs = x - s.Shear * (y - cy);
        return MathF.Abs(xs - (s.X0 + s.X1) * 0.5f) - (s.X1 - s.X0) * 0.5f > margin;
    }

    // Coverage of one pixel from the rounded box's signed distance, so the edges are smooth.
    private static float Coverage(Shape s, float x, float y, float pixel)
    {
        float cy = (s.Y0 + s.Y1) * 0.5f;
        // The shear slides each row sideways about the middle one; a negative value moves the
        // lower rows left, as in the pistol's grip.
        float xs = x - s.Shear * (y - cy);
        var c = new Vector2((s.X0 + s.X1) * 0.5f, cy);
        // The radius must not exceed half the shorter side, or this inner half-size turns negative
        // and the outline is distorted.
        var h = new Vector2((s.X1 - s.X0) * 0.5f - s.Radius, (s.Y1 - s.Y0) * 0.5f - s.Radius);
        var q = Vector2.Abs(new Vector2(xs, y) - c) - h;
        float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - s.Radius;
        // d is negative inside: coverage is 0.5 on the edge, 1 from half a pixel inside and 0 from
        // half a pixel outside.
        return MathUtil.Clamp01(0.5f - d / pixel);
    }
}
