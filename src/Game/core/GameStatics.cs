namespace IronRails.Game;

/// <summary>Puts every process-wide game state back to its start value (tests run many "processes" in one).</summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        Game.ResetStatics();
        GamePlay.ResetStatics();
        MainUI.ResetStatics();
        AdsMaster.ResetStatics();
        AnalyticsMaster.ResetStatics();
        Services.ResetStatics();
        LaunchSettings.ResetStatics();
        GameInput.ResetStatics();
        WorldMap.ResetStatics();
        Customizer.ResetStatics();
        PlayTable.ResetStatics();
        BuyTankButtonView.ResetStatics();
        LevelPresets.ResetStatics();
        GameVibration.ResetStatics();
        LevelReward.ResetStatics();
        ResourceMedia.ResetStatics();
        LevelStatics.ResetAll();
        CombatLinks.ResetStatics();
        CampGate.ResetStatics();
        WeaponUpgrades.ResetStatics();
        ArmoryWeapon.ResetStatics();
        WeaponSimpleView.ResetStatics();
        UnlockableTree.ResetStatics();
        SkillLibrary.ResetStatics();
    }
}
