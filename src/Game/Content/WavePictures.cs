namespace GetawayGrid.Game;

/// <summary>Paths of the wave pictures in the assets (made by tools/TextureGen).</summary>
public static class WavePictures
{
    public const string Intermission = "Textures/wave_intermission";
    public const string Incoming = "Textures/wave_incoming";
    public const string Assault = "Textures/wave_assault";
    public const string Boss = "Textures/wave_boss";
}
