using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Every figure of the game for the headless report; the host registers this one collector.</summary>
public static class GameFigures
{
    public static void Collect(World world, Dictionary<string, object> report)
    {
        RunFigures.Collect(world, report);
        WeaponFigures.Collect(world, report);
        TurnFigures.Collect(world, report);
        HealthFigures.Collect(world, report);
        VoiceFigures.Collect(world, report);
        TrafficFigures.Collect(world, report);
        PoliceFigures.Collect(world, report);
        BossFigures.Collect(world, report);
    }
}
