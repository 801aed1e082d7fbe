using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Enter, Space or a click on the title loads the first level; the prompt pulses meanwhile.</summary>
public sealed class StartPrompt : Component
{
    public int levelScene = 2;
    private TextLabel? _label;

    protected override void OnStart() => _label = GetComponent<TextLabel>();

    protected override void OnFrame()
    {
        if (_label != null)
            _label.Color = Color.White.WithAlpha(0.55f + 0.45f * MathF.Sin(Time.RealTime * 3f));
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.MouseButtonDown)
            World.Scenes.Load(levelScene);
    }
}
