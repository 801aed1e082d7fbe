/*
 * Turns a position t into a colour or a number by blending linearly between timed keys. Gradient
 * keeps colour and alpha in two separate lists, so each can change at its own times, and its
 * Evaluate searches both and joins the results. Curve does the same for a single number. Both
 * searches take the first key at or after t, so they rely on the keys being held in time order.
 */
namespace GetawayGrid.Engine;

/// <summary>A colour gradient over 0..1: colour keys and alpha keys, blended linearly between keys.</summary>
public sealed class Gradient
{
    public readonly record struct ColorKey(float Time, Color Color);
    public readonly record struct AlphaKey(float Time, float Alpha);

    private ColorKey[] _colors;
    private AlphaKey[] _alphas;

    public Gradient() : this(Color.White, Color.White) { }

    /// <summary>From one colour (with its alpha) to another.</summary>
    public Gradient(Color from, Color to)
    {
        _colors = [new ColorKey(0f, from), new ColorKey(1f, to)];
        _alphas = [new AlphaKey(0f, from.A), new AlphaKey(1f, to.A)];
    }

    public Gradient(ColorKey[] colors, AlphaKey[] alphas)
    {
        // An empty list becomes one key, white or fully opaque, so Evaluate can index the last key
        // without a length check.
        _colors = colors.Length > 0 ? Sorted(colors) : [new ColorKey(0f, Color.White)];
        _alphas = alphas.Length > 0 ? Sorted(alphas) : [new AlphaKey(0f, 1f)];
    }

    /// <summary>Evenly spaced colours, each with its own alpha.</summary>
    public static Gradient Of(params Color[] colors)
    {
        if (colors.Length == 0) return new Gradient();
        // A single colour is handled apart because the spacing below divides by Length - 1, which
        // would give 0 / 0. Three colours land at 0, 0.5 and 1.
        if (colors.Length == 1) return new Gradient(colors[0], colors[0]);
        var ck = new ColorKey[colors.Length];
        var ak = new AlphaKey[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            float t = i / (float)(colors.Length - 1);
            ck[i] = new ColorKey(t, colors[i]);
            ak[i] = new AlphaKey(t, colors[i].A);
        }
        return new Gradient(ck, ak);
    }

    public IReadOnlyList<ColorKey> ColorKeys => _colors;
    public IReadOnlyList<AlphaKey> AlphaKeys => _alphas;

    /// <summary>
    /// An empty array leaves the current keys in place, unlike the constructor, which falls back to
    /// a default key.
    /// </summary>
    public void SetKeys(ColorKey[] colors, AlphaKey[] alphas)
    {
        if (colors.Length > 0) _colors = Sorted(colors);
        if (alphas.Length > 0) _alphas = Sorted(alphas);
    }

    public Color Evaluate(float t)
    {
        t = MathUtil.Clamp01(t);
        Color c = _colors[^1].Color;
        for (int i = 0; i < _colors.Length; i++)
        {
            // With keys at 0, 0.25 and 0.6, t = 0.425 skips the first two and blends the second
            // and third halfway. Up to the first key its colour holds; past the last key the value
            // set before the loop stands.
            if (t > _colors[i].Time) continue;
            if (i == 0) { c = _colors[0].Color; break; }
            var a = _colors[i - 1];
            var b = _colors[i];
            float span = b.Time - a.Time;
            c = Color.Lerp(a.Color, b.Color, span > 0 ? (t - a.Time) / span : 1f);
            break;
        }
        float alpha = _alphas[^1].Alpha;
        for (int i = 0; i < _alphas.Length; i++)
        {
            if (t > _alphas[i].Time) continue;
            if (i == 0) { alpha = _alphas[0].Alpha; break; }
            var a = _alphas[i - 1];
            var b = _alphas[i];
            float span = b.Time - a.Time;
            alpha = MathUtil.Lerp(a.Alpha, b.Alpha, span > 0 ? (t - a.Time) / span : 1f);
            break;
        }
        // The alpha stored inside the colour keys is dropped here; only the alpha keys count.
        return c with { A = alpha };
    }

    private static ColorKey[] Sorted(ColorKey[] keys)
    {
        // Sorting a copy leaves the caller's array in its own order. Array.Sort is not stable, so
        // keys with equal times may swap.
        var copy = (ColorKey[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }

    private static AlphaKey[] Sorted(AlphaKey[] keys)
    {
        var copy = (AlphaKey[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }
}

/// <summary>A number over 0..1 as linear keys (sizes and speeds over a particle's life).</summary>
public sealed class Curve
{
    private readonly (float Time, float Value)[] _keys;

    public Curve(float constant) => _keys = [(0f, constant)];

    public Curve(params (float Time, float Value)[] keys)
    {
        _keys = keys.Length > 0 ? ((float, float)[])keys.Clone() : [(0f, 1f)];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static Curve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        // Outside the keys the end values hold, so t needs no clamping. Keys (0, 0.6) and (0.25,
        // 1.3) give 0.95 at t = 0.125.
        if (t <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t > _keys[i].Time) continue;
            var a = _keys[i - 1];
            var b = _keys[i];
            float span = b.Time - a.Time;
            return span > 0 ? a.Value + (b.Value - a.Value) * (t - a.Time) / span : b.Value;
        }
        return _keys[^1].Value;
    }
}
