namespace GetawayGrid.Game;

/// <summary>What the police did in a run, for the headless report; nothing in play reads it.</summary>
public sealed class PoliceTally
{
    public int policeShots;
    public int policeBulletHits;
    public int rams;
    public int ramHits;
    public int barrages;
    public int missilesLaunched;
    public int missileHitsOnCar;
    public int recoveryJumps;
    public int arrivalLines;
    public int tooManyMissiles;
}
