namespace IronRails.Game;

/// <summary>
/// The one reset of the game's process-wide state: every holder of mutable statics is listed
/// here once, and none resets another (tests run many "processes" in one). A static that must
/// outlive a run is marked <see cref="KeptAcrossRunsAttribute"/>; a test finds any other
/// that this reset misses. Content adds its own holders through <c>ContentStatics.ResetAll</c>.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        // core
        Game.ResetStatics();
        GamePlay.ResetStatics();
        MainUI.ResetStatics();
        AdsMaster.ResetStatics();
        AnalyticsMaster.ResetStatics();
        // platform
        Services.ResetStatics();
        LaunchSettings.ResetStatics();
        GameInput.ResetStatics();
        AnalyticsLog.ResetStatics();
        GameClock.ResetStatics();
        RateGame.ResetStatics();
        DynamicQuality.ResetStatics();
        LowDeviceCheck.ResetStatics();
        DesktopSettings.ResetStatics();
        Guide.ResetStatics();
        ReplayOffer.ResetStatics();
        HintGuide.ResetStatics();
        // level and enemies
        LevelStatics.ResetAll();
        LevelReward.ResetStatics();
        // combat
        CombatLinks.ResetStatics();
        CombatPool.ResetStatics();
        Damage.ResetStatics();
        FadeSet.ResetStatics();
        WeaponTable.ResetStatics();
        DamagePopup.ResetStatics();
        BulletTime.ResetStatics();
        // garage
        PlayTable.ResetStatics();
        TankShop.ResetStatics();
        WeaponStats.ResetStatics();
        BuyTankButtonView.ResetStatics();
        Customizer.ResetStatics();
        TankPatternView.ResetStatics();
        TankDecalView.ResetStatics();
        TankPickView.ResetStatics();
        SkinUnlockPopup.ResetStatics();
        // progression and feedback
        WorldMap.ResetStatics();
        LevelPresets.ResetStatics();
        ResourceMedia.ResetStatics();
        FarmingResourceView.ResetStatics();
        GameVibration.ResetStatics();
        // desktop screens
        BackKey.ResetStatics();
        BackClosable.ResetStatics();
        Toast.ResetStatics();
        // spending
        CampGate.ResetStatics();
        CampMaster.ResetStatics();
        CraftGrid.ResetStatics();
        MissionGenerator.ResetStatics();
        MissionSave.ResetStatics();
        MissionView.ResetStatics();
        MissionProgress.ResetStatics();
        RoadTreeBuilder.ResetStatics();
        WeaponUpgrades.ResetStatics();
        ArmoryWeapon.ResetStatics();
        WeaponSimpleView.ResetStatics();
        UnlockableTree.ResetStatics();
        LootBoxReward.ResetStatics();
        SpinWheel.ResetStatics();
        SkillLibrary.ResetStatics();
    }
}
