using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    // Figures of the run for the headless report; nothing in play reads them.
    [NonTuned] public int voiceLinesPlayed;
    [NonTuned] public int subtitlesShown;
    [NonTuned] public int pedestriansHit;
    [NonTuned] public int pedestrianWarnings;
    /// <summary>The longest the shared play order of voice lines ever was in this run.</summary>
    [NonTuned] public int playOrderPeak;
}

/// <summary>Voice-line and pedestrian figures of the current run for the headless report.</summary>
public static class VoiceFigures
{
    public static void Collect(World world, Dictionary<string, object> report)
    {
        var game = world.FindFirst<GameControllerScript>();
        if (game == null) return;
        report["voiceLinesPlayed"] = game.voiceLinesPlayed;
        report["subtitlesShown"] = game.subtitlesShown;
        report["pedestriansHit"] = game.pedestriansHit;
        report["pedestrianWarnings"] = game.pedestrianWarnings;
        report["playOrderPeak"] = game.playOrderPeak;
        report["playOrderAtEnd"] = AudioTriggerScript.playOrder.Count;
    }
}
