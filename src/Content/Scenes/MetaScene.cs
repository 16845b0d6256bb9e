namespace IronRails.Content;

using Game = IronRails.Game.Game;

/// <summary>"Init_PlayDummy": the meta scene between levels.</summary>
public static class MetaScene
{
    public const string Name = "Init_PlayDummy";

    public static void Build()
    {
        // The tree and the upgrades read building levels before the camp screen is ever opened.
        CampMaster.Init();
        Backdrop.Garage();
        Levels.LevelChain.AddSwitcher();
        var game = new GameObject("Game");
        game.SetActive(false);
        game.AddComponent<Game>();
        var media = new GameObject("MediaData");
        media.transform.SetParent(game.transform, false);
        media.AddComponent<MediaData>();
        SettingsScreens.AddQualityServices(game);
        game.SetActive(true);

        var ui = ScreenKit.CreateMainUI("MainUI", UITYPE.MAIN);
        ScreenKit.AddScreen(ui, UITYPE.MAIN, MetaScreens.BuildMain);
        ScreenKit.AddScreen(ui, UITYPE.MERGE, MetaScreens.BuildMerge);
        ScreenKit.AddScreen(ui, UITYPE.LOADING, ScreenKit.BuildLoading);
        GarageScene.Build(ui);
        SpendScreens.Add(ui);
        MapScreens.Add(ui);
        // Asked on the main screen by the back key; the answer "QUIT" saves everything first.
        ui.GetComponent<BackKey>()!.quitPopup = ScreenKit.Question(ui, "QuitPopup", "QUIT?", "Your garage is saved.", "QUIT", ScreenKit.Danger, Game.ExitGame, "STAY");
        SettingsScreens.MainButton(ui, SettingsScreens.BuildSettings(ui));
        TutorialContent.MergeArrow(ui, TutorialContent.Guide(ui));
        TutorialContent.TreeArrow(ui, 3);
        ScreenKit.Toast(ui);
        ScreenKit.Finish(ui);
    }
}
