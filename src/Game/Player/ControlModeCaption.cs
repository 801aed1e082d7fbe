/*
 * Compares the player's lane-input flag with the mode last shown on each frame, and writes the
 * label only when they differ.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Names the steering mode on the switch that flips it.</summary>
public sealed class ControlModeCaption : Component
{
    public PlayerScript? player;
    public TextLabel? caption;
    /// <summary>
    /// Matches neither 0 nor 1, so the first usable frame writes the caption.
    /// </summary>
    private int _shown = -1;

    protected override void OnFrame()
    {
        if (!player.IsAlive() || caption == null) return;
        int mode = player.isLaneInput ? 1 : 0;
        if (mode == _shown) return;
        _shown = mode;
        caption.Text = player.isLaneInput ? ControlsHud.LaneModeCaption : ControlsHud.FreeModeCaption;
    }
}
