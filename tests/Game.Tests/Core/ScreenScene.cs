/*
 * Builds a MainUI with empty screen objects under one root, for tests that need screens but no
 * real layout. Build fills everything in while the root is inactive and activates it last; Screen
 * then finds a screen's object by type.
 */
namespace IronRails.Game.Tests.Core;

/// <summary>A small scene with a MainUI and one empty screen object per screen type.</summary>
public static class ScreenScene
{
    public static readonly UITYPE[] LevelScreens = [UITYPE.START, UITYPE.PLAY, UITYPE.WIN, UITYPE.LOSE, UITYPE.LOADING];

    public static MainUI Build(UITYPE startState = UITYPE.START, params UITYPE[] screens)
    {
        if (screens.Length == 0)
        {
            screens = [.. LevelScreens, UITYPE.MAIN, UITYPE.MERGE, UITYPE.COSMETICS, UITYPE.MAP, UITYPE.MISSION_PROGRESS];
        }
        var root = new GameObject("UI");
        // Activating earlier would let MainUI start before its start state and screens are set.
        root.SetActive(false);
        var ui = root.AddComponent<MainUI>();
        ui.StartState = startState;
        ui.dataUI = screens.Select(t =>
        {
            var screen = new GameObject(t.ToString());
            screen.transform.SetParent(root.transform, false);
            return (DataUI?)new DataUI(t, screen);
        }).ToArray();
        var dummy = new GameObject("Dummy");
        dummy.transform.SetParent(root.transform, false);
        ui.dummyCanvas = dummy;
        dummy.SetActive(false);
        root.SetActive(true);
        return ui;
    }

    /// <summary>
    /// Indexes by the enum's number, so dataUI must be in enum order.
    /// </summary>
    public static GameObject? Screen(MainUI ui, UITYPE type) => ui.dataUI[(int)type]?.gameObjectUI;
}
