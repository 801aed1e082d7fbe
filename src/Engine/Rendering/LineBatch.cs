/*
 * Stores segments in three parallel arrays that share one index. Add appends and doubles all three
 * when they are full, while Clear only resets Count, so the grown arrays are reused.
 */
using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>World-space line segments gathered each frame for the host to draw (debug view, aiming lines).</summary>
public sealed class LineBatch
{
    private Vector3[] _a = new Vector3[256];
    private Vector3[] _b = new Vector3[256];
    private Color[] _c = new Color[256];

    public int Count { get; private set; }

    public void Add(Vector3 from, Vector3 to, Color color)
    {
        if (Count == _a.Length)
        {
            Array.Resize(ref _a, Count * 2);
            Array.Resize(ref _b, Count * 2);
            Array.Resize(ref _c, Count * 2);
        }
        _a[Count] = from; _b[Count] = to; _c[Count] = color;
        Count++;
    }

    /// <summary>
    /// Expects i below Count, since slots past it may still hold segments from before a Clear.
    /// </summary>
    public void Get(int i, out Vector3 from, out Vector3 to, out Color color)
    {
        from = _a[i]; to = _b[i]; color = _c[i];
    }

    public void Clear() => Count = 0;
}
