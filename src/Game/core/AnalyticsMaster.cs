/*
 * Reports game moments to two services: gameAnalytics gets ids joined with colons, eventAnalytics
 * gets a name with a parameter dictionary. Init must run first, because until isInit is set the
 * senders silently drop their events rather than queue them. LevelWin and LevelFail share
 * LevelEnd, and events for the second service go through Send.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>Turns game moments into events for the game-analytics and event-analytics services.</summary>
public static class AnalyticsMaster
{
    public static bool isInit;

    public static void Init()
    {
        // A second call returns here, so the service is initialized once until ResetStatics clears
        // the flag.
        if (isInit)
        {
            return;
        }
        isInit = true;
        Services.gameAnalytics.Initialize();
    }

    /// <summary>
    /// The invariant culture keeps the ids the same on every machine, whatever minus sign the local
    /// culture uses.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Does not check isInit itself, so callers must do that first.
    /// </summary>
    private static void Send(string name, Dictionary<string, object> parameters) =>
        Services.eventAnalytics.SendEvent(name, parameters, true);

    public static void LevelStart(int levelNumber)
    {
        if (!isInit)
        {
            return;
        }
        Services.gameAnalytics.ProgressionEvent(ProgressionStatus.Start, "Level", Text(levelNumber));
        // PlayPath.levelType is static, so it is read only while a path exists; without one the
        // level is reported as "GENERAL".
        var levelType = GamePlay.path != null ? PlayPath.levelType.ToString() : "GENERAL";
        Send("level_start", new() { ["level_number"] = levelNumber, ["level_type"] = levelType });
    }

    public static void LevelWin(int levelNumber) => LevelEnd(levelNumber, ProgressionStatus.Complete, "win");

    public static void LevelFail(int levelNumber) => LevelEnd(levelNumber, ProgressionStatus.Fail, "lose");

    private static void LevelEnd(int levelNumber, ProgressionStatus status, string result)
    {
        if (!isInit)
        {
            return;
        }
        // Unlike the start event, the end event also carries WorldMap.levelSeed as its last value.
        Services.gameAnalytics.ProgressionEvent(status, "Level", Text(levelNumber), WorldMap.levelSeed);
        Send("level_finish", new() { ["level_number"] = levelNumber, ["result"] = result });
    }

    public static void UnlockEvent(string category, string itemName)
    {
        if (!isInit)
        {
            return;
        }
        Services.gameAnalytics.DesignEvent(category + ":" + itemName);
        // The category doubles as the event name here, and game_level is the level at the moment
        // of the call.
        Send(category, new() { ["item_name"] = itemName, ["game_level"] = GamePlay.level });
    }

    public static void BuyBuildingEvent(string category, string itemName, int buildingLevel)
    {
        if (!isInit)
        {
            return;
        }
        // For example, category "Camp", item "Mill" and level 2 give the id "Camp:Mill:2".
        Services.gameAnalytics.DesignEvent(category + ":" + itemName + ":" + Text(buildingLevel));
        Send(category, new() { ["building_name"] = itemName, ["building_level"] = buildingLevel });
    }

    public static void BuyTankEvent(int tankLevel)
    {
        if (!isInit)
        {
            return;
        }
        // The level is sent one higher than it is passed: 0 is reported as 1 to both services.
        // MergeTankEvent sends its level unchanged, so the two numbers are not directly
        // comparable.
        Services.gameAnalytics.DesignEvent("BuyTankEvent:" + Text(tankLevel + 1));
        Send("BuyTankEvent", new() { ["tank_level"] = tankLevel + 1 });
    }

    public static void MergeTankEvent(int tankLevel)
    {
        if (!isInit)
        {
            return;
        }
        Services.gameAnalytics.DesignEvent("MergeTankEvent:" + Text(tankLevel));
        Send("MergeTankEvent", new() { ["merge_tank"] = tankLevel });
    }

    public static void TutorialEvent(string eventName, int partNumber)
    {
        if (!isInit)
        {
            return;
        }
        Services.gameAnalytics.DesignEvent("Tutorial:" + eventName);
        Send("tutorial", new() { ["step_name"] = eventName });
    }

    public static void ResourceEvent(bool isSpend, string currency, float amount, string eventType, string itemID)
    {
        if (!isInit)
        {
            return;
        }
        // Spending is reported as a sink and earning as a source; this goes to gameAnalytics
        // alone.
        Services.gameAnalytics.ResourceEvent(isSpend ? ResourceFlow.Sink : ResourceFlow.Source, currency, amount, eventType, itemID);
    }

    public static void AdsEvent(string category, string eventName)
    {
        if (!isInit)
        {
            return;
        }
        // Only gameAnalytics gets this one. AdsMaster.ShowReward passes "RewardAds" and the place,
        // giving "RewardAds:" followed by the place.
        Services.gameAnalytics.DesignEvent(category + ":" + eventName);
    }

    /// <summary>Called at mission starts and ends; sends nothing.</summary>
    public static void DesignEvent(string category, string eventName, int location_number)
    {
    }

    public static void ResetStatics() => isInit = false;
}
