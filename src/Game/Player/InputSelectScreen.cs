using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The run waits while the player picks touch or keyboard control.</summary>
public sealed class InputSelectScreen : Component
{
    protected override void OnFrame() => Time.TimeScale = 0f;
}
