namespace GetawayGrid.Game;

/// <summary>Which entry of every weapon's chart applies to which kind of target.</summary>
public static class ChartIndex
{
    public const int Traffic = 0;
    public const int Police = 1;
    public const int Rammer = 2;
    public const int Tanker = 3;
    public const int Helicopter = 4;
    public const int Count = 5;
}
