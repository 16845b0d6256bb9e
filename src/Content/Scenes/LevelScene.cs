namespace IronRails.Content;

using Game = IronRails.Game.Game;

/// <summary>"Play_TankGreen": the level scene of the classic chain (the level itself comes with the level issues).</summary>
public static class LevelScene
{
    public const string Name = "Play_TankGreen";

    public static void Build()
    {
        Levels.TankGreenLevel.Build();
        AddGameAndScreens();
    }

    /// <summary>What every level scene has besides its level: the game object with media and sound, and the screens.</summary>
    public static void AddGameAndScreens()
    {
        var game = new GameObject("Game");
        game.SetActive(false);
        game.AddComponent<Game>();
        var media = new GameObject("MediaData");
        media.transform.SetParent(game.transform, false);
        media.AddComponent<MediaData>();
        LevelAudio.Build(game.GetComponent<Game>()!);
        SettingsScreens.AddQualityServices(game);
        game.SetActive(true);

        var ui = ScreenKit.CreateMainUI("MainUI", UITYPE.START);
        ui.gameObject.AddComponent<DevLevelKeys>();
        ScreenKit.AddScreen(ui, UITYPE.START, LevelScreens.BuildStart);
        ScreenKit.AddScreen(ui, UITYPE.PLAY, root => LevelScreens.BuildPlay(root, ui));
        ScreenKit.AddScreen(ui, UITYPE.WIN, root => LevelScreens.BuildResult(root, ui, true));
        ScreenKit.AddScreen(ui, UITYPE.LOSE, root => LevelScreens.BuildResult(root, ui, false));
        ScreenKit.AddScreen(ui, UITYPE.LOADING, ScreenKit.BuildLoading);
        // Every seventh won level offers a skin over the result screen.
        var offer = SkinOfferPopup.Build(ui.GetComponent<RectTransform>()!, Camera.main);
        var win = ui.transform.Find(UITYPE.WIN.ToString())!;
        offer.rootPopup!.GetComponent<ScreenCover>()!.covered = [win.Find("Dim")!.gameObject, win.Find("WinCard")!.gameObject];
        RewardPieces.RatePopup(ui);
        LevelScreens.SettingsButton(ui, SettingsScreens.BuildSettings(ui));
        SettingsScreens.BuildDevPanel(ui);
        TutorialContent.PlayGuide(ui);
        ScreenKit.Toast(ui);
        ScreenKit.Finish(ui);
    }
}
