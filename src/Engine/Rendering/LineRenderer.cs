using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>A polyline drawn as a camera-facing ribbon (aiming lines, tracers), blended over the scene.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _points = new Vector3[2];
    private int _count;

    /// <summary>Points are world positions, or local to the object when false.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>When set, colours along the line come from it instead of the start and end colours.</summary>
    public Gradient? ColorGradient { get; set; }
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    public bool Additive { get; set; }

    // Kept through a scene load: the recipe's points, none drawn since (the buffer stays).
    internal override void ResetAsBuilt(Component recipe)
    {
        var r = (LineRenderer)recipe;
        Array.Clear(_points);
        _count = r._count;
        StartColor = r.StartColor;
        EndColor = r.EndColor;
        StartWidth = r.StartWidth;
        EndWidth = r.EndWidth;
    }

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) value = 0;
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>A point in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? GetPosition(index) : Vector3.Transform(GetPosition(index), Transform.LocalToWorld);

    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);
    public float WidthAt(float t) => MathUtil.Lerp(StartWidth, EndWidth, t);

    protected internal override void OnEnable() => World.Rendering.AddEffect(this);
    protected internal override void OnDisable() => World.Rendering.RemoveEffect(this);
}
