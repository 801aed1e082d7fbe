using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    private GameRandom? _voiceRandom;

    /// <summary>
    /// The voice lines' own draws (which line, which ticket), seeded from the run's seed: spoken lines
    /// leave the road's and the pursuers' draws as they were.
    /// </summary>
    public GameRandom VoiceRandom => _voiceRandom ??= new GameRandom(unchecked(World.Seed * 92821 + 0x5BD1E995));
}
