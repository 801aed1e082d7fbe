namespace GetawayGrid.Engine;

/// <summary>On-screen controls: layout, drawing order, hit tests and pointer routing.</summary>
public sealed class UISystem
{
    private readonly World _world;
    private readonly List<TextLabel> _labels = new();

    internal UISystem(World world) => _world = world;

    /// <summary>Layout reference size; the canvas scales from it to the window.</summary>
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public IReadOnlyList<TextLabel> Labels => _labels;

    internal void Add(TextLabel l) => _labels.Add(l);
    internal void Remove(TextLabel l) => _labels.Remove(l);

    /// <summary>Sends the frame's presses and releases to the controls under the pointer.</summary>
    internal void RoutePointer()
    {
    }

    internal World World => _world;
}
