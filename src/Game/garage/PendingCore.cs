/*
 * Holds what the garage code shares: level and money, references to scene objects, the current
 * screen, advertisements, analytics and calls by name. Customizer and PlayTable put themselves
 * into GamePlay in Awake, and other code reaches them there, checking for null when the scene has
 * none.
 */
namespace IronRails.Game;

// Stand-ins for the game core until it lands on main; this file goes away in that merge.
// Names and signatures match the core's so nothing else changes then.
public enum UITYPE
{
    INIT = 0,
    START = 1,
    PLAY = 2,
    MAIN = 3,
    WIN = 4,
    LOSE = 5,
    MAP = 6,
    ARMORY = 7,
    LOADING = 8,
    UNLOACKABLE_TREE = 9,
    MISSION_PROGRESS = 10,
    CAMP = 11,
    GLOBAL_MAP = 12,
    MISSION_TREE = 13,
    ROAD_MISSION_TREE = 14,
    GARAGE = 15,
    MERGE = 16,
    COSMETICS = 17,
    LAST = 18,
}

public enum ADSENUM
{
    BANNER = 0,
    INTER = 1,
    REWARD = 2,
}

public static class GamePlay
{
    public static int level = 1;
    public static int globalMoney;
    public static GameEvent OnMoneyChange = new();
    public static Component? weaponManager;
    public static PlayTable? playTable;
    public static Customizer? customizer;
    public static Component? tankShop;
    public static BuyTankButtonView? buyTankButtonView;
    public static Component? tankStatsPanel;
    public static Component? skinUnlockPopup;

    /// <summary>
    /// Takes a signed amount: -300 on a balance of 1000 leaves 700. The event comes last so that
    /// listeners read the new balance.
    /// </summary>
    public static void ChangeMoney(int value)
    {
        globalMoney += value;
        Game.isNeedSave = true;
        OnMoneyChange.Invoke();
    }

    public static void ResetStatics()
    {
        level = 1;
        globalMoney = 0;
        // A fresh event drops the existing subscribers, so they must subscribe again after a
        // reset.
        OnMoneyChange = new GameEvent();
        weaponManager = null;
        playTable = null;
        customizer = null;
        tankShop = null;
        buyTankButtonView = null;
        tankStatsPanel = null;
        skinUnlockPopup = null;
    }
}

public sealed class Game : Component
{
    public static MainUI? mainUI;
    public static bool isNeedSave;

    /// <summary>
    /// Consumes one line and parses it the same way in every culture: "-2" gives -2, while "1,0" or
    /// an empty line gives int.MinValue.
    /// </summary>
    internal static int ReadVersion(SaveFileReader reader)
    {
        var text = reader.NextLine().Trim();
        return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : int.MinValue;
    }
}

public sealed class MainUI : Component
{
    public UITYPE state = UITYPE.MERGE;
    /// <summary>
    /// Shows minus hides, so two overlapping shows need two hides to return to zero.
    /// </summary>
    public int dummyShown;

    public UITYPE GetCurrentState() => state;

    public void ShowDummy() => dummyShown++;

    public void HideDummy() => dummyShown--;
}

public static class AdsMaster
{
    public static Action<Action<bool>, Action?, string>? show;
    public static bool isRewardLoaded = true;

    public static void ShowReward(GameObject? callGameObject, Action<bool> OnAdFinish, Action? OnNotOk, string place)
    {
        // Without a handler the reward is granted inside this call, so the caller must finish its
        // setup first; BuyTower raises the dummy beforehand because its callback lowers it.
        if (show is null)
        {
            OnAdFinish(true);
            return;
        }
        show(OnAdFinish, OnNotOk, place);
    }

    public static bool IsAdsReady(ADSENUM type) => isRewardLoaded;
}

public static class AnalyticsMaster
{
    public static readonly List<string> sent = new();

    /// <summary>
    /// Adds one to the zero-based tank ID, so buying tank 0 records "BuyTankEvent:1";
    /// MergeTankEvent records its argument unchanged.
    /// </summary>
    public static void BuyTankEvent(int tankLevel) => sent.Add("BuyTankEvent:" + (tankLevel + 1));

    public static void MergeTankEvent(int tankLevel) => sent.Add("MergeTankEvent:" + tankLevel);

    public static void UnlockEvent(string category, string itemName) => sent.Add(category + ":" + itemName);
}

public static class SceneCall
{
    /// <summary>
    /// Finds a public method by name on the target's runtime type. A null result can mean no
    /// target, no such method or a method that returned nothing; an overloaded name makes the
    /// lookup throw.
    /// </summary>
    public static object? Call(Component? target, string method, params object?[] args)
    {
        if (target == null)
        {
            return null;
        }
        var m = target!.GetType().GetMethod(method);
        return m?.Invoke(target, args);
    }

    public static object? CallStatic(string typeName, string method, params object?[] args)
    {
        // The type is sought only in this assembly and namespace; an unknown type or method yields
        // null instead of throwing.
        var type = typeof(SceneCall).Assembly.GetType("IronRails.Game." + typeName);
        var m = type?.GetMethod(method, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public);
        return m?.Invoke(null, args);
    }
}
