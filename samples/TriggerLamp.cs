using GetawayGrid.Engine;

namespace GetawayGrid.Samples;

/// <summary>Lights its renderer while any body is inside its trigger volume.</summary>
public sealed class TriggerLamp : Component
{
    public Color Idle = new(0.2f, 0.3f, 0.35f, 0.55f);
    public Color Lit = new(1f, 0.85f, 0.2f, 0.7f);

    private readonly HashSet<Collider> _inside = new();
    private MeshRenderer? _renderer;

    public int Inside => _inside.Count;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        Refresh();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only bodies count: the ground and walls it may touch are scenery.
        if (other.AttachedRigidbody != null && _inside.Add(other)) Refresh();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_inside.Remove(other)) Refresh();
    }

    private void Refresh()
    {
        if (_renderer != null) _renderer.Tint = _inside.Count > 0 ? Lit : Idle;
    }
}
