namespace IronRails.Game;

/// <summary>Puts the level run's process-wide state back to its start values (for tests).</summary>
public static class LevelStatics
{
    public static void ResetAll()
    {
        PlayPath.ResetStatics();
        Player.ResetStatics();
        PlayerShelter.ResetStatics();
        LevelSwitcher.ResetStatics();
        Enemy.ResetStatics();
        Pickup.ResetStatics();
        Citizen.ResetStatics();
        DestructibleWall.ResetStatics();
    }
}
