using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>A level's look beyond its light and fog: the sky overhead, and whether the street lights are on.</summary>
public sealed class LevelLook : Component
{
    /// <summary>The sky's colour overhead; fully transparent (the default) uses the fog colour.</summary>
    public Color skyColor = Color.Clear;
    /// <summary>Night: windows, lamps and headlights glow, lamps and headlights light the street.</summary>
    public bool isNight;

    public Color SkyOr(Color fog) => skyColor.A > 0f ? skyColor : fog;
}
