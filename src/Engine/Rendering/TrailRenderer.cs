using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// A ribbon left behind a moving object: points recorded each frame after the game has moved things,
/// each living <see cref="Lifetime"/> seconds (scaled), so the trail's length follows speed × lifetime.
/// Colour and width run from the head (0) to the tail (1).
/// </summary>
public sealed class TrailRenderer : Component
{
    // Points are kept at most this many to a lifetime, so a trail holds the same few in slow motion
    // and at any frame rate, and its buffers never grow in play.
    public const int MaxPointsPerLifetime = 60;
    private Vector3[] _points = new Vector3[MaxPointsPerLifetime + 4];
    private float[] _born = new float[MaxPointsPerLifetime + 4];
    private int _start;
    private int _count;
    private float _clock;

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 0.5f;
    /// <summary>A new point is kept only this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    // Made on first read: a trail given its own gradient (as every bullet is) never builds the default.
    private Gradient? _colorGradient;
    public Gradient ColorGradient
    {
        get => _colorGradient ??= new Gradient(Color.White, Color.White.WithAlpha(0f));
        set => _colorGradient = value;
    }
    public bool Emitting { get; set; } = true;
    public bool Additive { get; set; } = true;

    /// <summary>Recorded points, the head (newest) last; the host adds the object's current position as the head.</summary>
    public int PointCount => _count;

    public Vector3 GetPoint(int index) => _points[(_start + index) % _points.Length];

    /// <summary>Age of a recorded point as 0 (new) to 1 (about to vanish).</summary>
    public float GetPointAge(int index) => Lifetime > 0 ? MathUtil.Clamp01((_clock - _born[(_start + index) % _points.Length]) / Lifetime) : 1f;

    /// <summary>Length of the trail from the oldest recorded point to the object, in world units.</summary>
    public float Length
    {
        get
        {
            float len = 0;
            for (int i = 1; i < _count; i++) len += Vector3.Distance(GetPoint(i - 1), GetPoint(i));
            if (_count > 0) len += Vector3.Distance(GetPoint(_count - 1), Transform.Position);
            return len;
        }
    }

    public void Clear()
    {
        _count = 0;
        _start = 0;
    }

    /// <summary>Back as built: no points, clock at zero, buffers blank (for an object reused as a new one).</summary>
    public void ResetAsNew()
    {
        Clear();
        _clock = 0f;
        Array.Clear(_points);
        Array.Clear(_born);
    }

    internal override void ResetAsBuilt(Component recipe) => ResetAsNew();

    protected internal override void OnEnable()
    {
        Clear();
        World.Rendering.AddEffect(this);
    }

    protected internal override void OnDisable() => World.Rendering.RemoveEffect(this);

    internal void Advance(float dt)
    {
        _clock += dt;
        while (_count > 0 && _clock - _born[_start] >= Lifetime)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        Vector3 p = Transform.Position;
        if (_count > 0)
        {
            int last = (_start + _count - 1) % _points.Length;
            if (Vector3.DistanceSquared(_points[last], p) < MinVertexDistance * MinVertexDistance) return;
            if (_clock - _born[last] < Lifetime / MaxPointsPerLifetime) return;
        }
        if (_count == _points.Length) Grow();
        int at = (_start + _count) % _points.Length;
        _points[at] = p;
        _born[at] = _clock;
        _count++;
    }

    private void Grow()
    {
        var np = new Vector3[_points.Length * 2];
        var nb = new float[_points.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            int src = (_start + i) % _points.Length;
            np[i] = _points[src];
            nb[i] = _born[src];
        }
        _points = np;
        _born = nb;
        _start = 0;
    }
}
