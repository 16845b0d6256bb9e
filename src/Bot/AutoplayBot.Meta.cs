namespace IronRails.Bot;

using IronRails.Game;

/// <summary>
/// Between levels the bot also builds and crafts at the camp, as a player would by taps: it raises
/// every building the vault covers, makes one craft when the vault holds a recipe's pieces, and
/// takes turns between the chain, mission stages and world-map levels (the chain's bosses still
/// come from the chain).
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Taps on the camp screen before the bot leaves it this visit (a guard, not a plan).</summary>
    public const int CampActionLimit = 40;

    private bool isCampDone;
    private int campActions;
    private bool isCraftTried;
    private string lastMissionName = "none";
    private string lastMissionStage = "0/0";
    private string levelSource = "chain";
    private readonly Dictionary<int, int> missionsTaken = new();
    private MapMission? countedMission;

    private int Taken(int presetID) => missionsTaken.TryGetValue(presetID, out var n) ? n : 0;

    private void OnMetaEnteredCamp()
    {
        isCampDone = false;
        campActions = 0;
        isCraftTried = false;
    }

    /// <summary>Where the coming level is started from, as a player would vary it: the chain, a mission stage, a world-map level.</summary>
    private enum Turn
    {
        Chain,
        Mission,
        World,
    }

    /// <summary>
    /// The chain's bosses come from the chain; otherwise the counter takes the three in turn, so a
    /// run rides the chain's paths, the missions' places and the locations' trees alike.
    /// </summary>
    private static Turn NextTurn(bool isOnMain = true)
    {
        var next = LevelPresets.ClassicLevel(GamePlay.level, out _);
        if (next is not null && next.type == MISSION_TYPE.BOSS)
        {
            return Turn.Chain;
        }
        var turn = (GamePlay.level % 3) switch
        {
            2 => Turn.Mission,
            0 => Turn.World,
            _ => Turn.Chain,
        };
        var opener = turn switch
        {
            Turn.Mission => "MissionsButton",
            Turn.World => "WorldButton",
            _ => "",
        };
        if (isOnMain && turn != Turn.Chain && (UiQuery.Find(opener) is not { } button || !UiQuery.CanClick(button)))
        {
            return Turn.Chain;
        }
        return turn;
    }

    private static string OpenerOf(Turn turn) => turn == Turn.Mission ? "MissionsButton" : "WorldButton";

    /// <summary>The world map: the lowest open location in view, then the open level of its tree.</summary>
    private void WorldMapStep(UITYPE state)
    {
        if (VirtualInput.isDriving)
        {
            return;
        }
        if (state == UITYPE.GLOBAL_MAP)
        {
            for (var l = WorldMap.LocationCount - 1; l >= 0; l--)
            {
                var name = "Location " + (MISSIONNAME)l;
                if (UiQuery.Find(name) is { } card && UiQuery.CanClick(card))
                {
                    Click(name);
                    return;
                }
            }
            Click("BackButton");
            return;
        }
        var builder = GamePlay.missionTreeBuilder as MissionTreeBuilder;
        var open = builder != null ? builder!.levelViewList.FirstOrDefault(static v => v != null && v.state == MISSIONLEVELSTATE.AVAILABLE) : null;
        if (open != null && open!.activeButton != null && UiQuery.CanClick(open.activeButton!.gameObject))
        {
            Click(open.activeButton!.gameObject.name);
            return;
        }
        Click("BackButton");
    }

    /// <summary>Where the level just started came from, for the summary line; a mission's first stage counts its kind as taken (however it was taken: the guide's hint takes the first ones).</summary>
    private string LevelSource()
    {
        if (MissionGenerator.isStagePlaying)
        {
            if (GamePlay.currentMission is { } mission && !ReferenceEquals(mission, countedMission))
            {
                countedMission = mission;
                missionsTaken[mission.presetID] = Taken(mission.presetID) + 1;
            }
            return "mission";
        }
        return WorldMap.isMapLevelPlaying ? "world" : "chain";
    }

    private void Camp()
    {
        var camp = GamePlay.campMaster as CampMaster;
        if (camp == null || VirtualInput.isDriving)
        {
            return;
        }
        if (isCampDone || ++campActions > CampActionLimit)
        {
            isCampDone = true;
            Click("BackButton");
            return;
        }
        for (var b = BUILDING_TYPE.CAMP; b < BUILDING_TYPE.LAST; b++)
        {
            var view = camp!.buildingViews[(int)b];
            if (view != null && view.isCanBuy && !camp.IsBuildingMaxLevel(b))
            {
                Click("Building " + b);
                return;
            }
        }
        if (!isCraftTried && CraftStep())
        {
            return;
        }
        isCampDone = true;
    }

    /// <summary>One tap towards a craft: pieces of the first recipe the vault covers, then the result cell.</summary>
    private bool CraftStep()
    {
        if (GamePlay.craftGrid is not CraftGrid grid || grid == null || GamePlay.inventoryGrid is not InventoryGrid inventory || inventory == null)
        {
            isCraftTried = true;
            return false;
        }
        if (!grid.resultCell!.isEmpty)
        {
            isCraftTried = true;
            Click("ResultCell");
            return true;
        }
        // A product some building's price still lacks comes first; else any recipe the vault covers.
        var covered = grid.craftRecipes.Where(static r => r.craftIngredients.GroupBy(static i => i.resource).All(static g => GamePlay.GetResource(g.Key) >= g.Sum(static i => i.amount))).ToList();
        var lacking = Lacking();
        var recipe = covered.FirstOrDefault(r => lacking.Contains(r.resultResource.resource) && !r.craftIngredients.Any(i => lacking.Contains(i.resource))) ?? covered.FirstOrDefault();
        if (recipe is null)
        {
            isCraftTried = true;
            grid.ClearCraft();
            return false;
        }
        // The next piece the recipe still needs on the bench.
        var placed = grid.cells.Where(static c => !c.isEmpty).Select(static c => c.resourceType).ToList();
        foreach (var ingredient in recipe.craftIngredients)
        {
            if (!placed.Remove(ingredient.resource))
            {
                var cell = Array.FindIndex(inventory.cells, c => !c.isEmpty && c.resourceType == ingredient.resource);
                if (cell < 0)
                {
                    isCraftTried = true;
                    return false;
                }
                Click("InventoryCell" + cell);
                return true;
            }
        }
        isCraftTried = true;
        return false;
    }

    /// <summary>The resources the buildings' shown prices want more of than the vault holds.</summary>
    private static HashSet<FARMING_RESOURCE> Lacking()
    {
        var lacking = new HashSet<FARMING_RESOURCE>();
        if (GamePlay.campMaster is not CampMaster camp || camp == null)
        {
            return lacking;
        }
        foreach (var view in camp.buildingViews)
        {
            if (view == null || view.IsMaxLevel())
            {
                continue;
            }
            var level = CampMaster.GetBuildingLevel(view.buildingType);
            if (level < view.resourcePriceLevelings.price.Length)
            {
                foreach (var entry in view.resourcePriceLevelings.price[level].price)
                {
                    if (entry.amount > GamePlay.GetResource(entry.resource))
                    {
                        lacking.Add(entry.resource);
                    }
                }
            }
        }
        return lacking;
    }

    private void Missions(UITYPE state)
    {
        if (VirtualInput.isDriving)
        {
            return;
        }
        if (state == UITYPE.MISSION_PROGRESS)
        {
            if (UiQuery.Find("GetButton") is { } get && UiQuery.CanClick(get))
            {
                Click("GetButton");
                return;
            }
            NoteMission();
            Click("NextStageButton");
            return;
        }
        // The offer of the kind taken least so far (the first of those): a player tries what is new.
        var generator = GamePlay.missionGenerator as MissionGenerator;
        var pick = -1;
        if (generator != null)
        {
            for (var i = 0; i < generator!.offers.Count; i++)
            {
                var offer = generator.offers[i];
                if (offer == null || offer.mission is null || UiQuery.Find("Apply Mission " + i) is not { } button || !UiQuery.CanClick(button))
                {
                    continue;
                }
                if (pick < 0 || Taken(offer.mission.presetID) < Taken(generator.offers[pick].mission!.presetID))
                {
                    pick = i;
                }
            }
        }
        if (pick >= 0)
        {
            var offered = generator!.offers[pick].mission!;
            GamePlay.currentMission = offered;
            NoteMission();
            Click("Apply Mission " + pick);
            return;
        }
        // No offer: back to the chain.
        Click("BackButton");
    }

    private void NoteMission()
    {
        var mission = GamePlay.currentMission;
        if (mission is null)
        {
            return;
        }
        lastMissionName = (mission.missionPreset?.missionName ?? "mission").Replace(' ', '_');
    }

    /// <summary>The meta fields of the summary line: the mission of the level, its stages done, the camp and the crafts.</summary>
    private string MetaFields()
    {
        var mission = GamePlay.currentMission;
        if (mission is not null)
        {
            // Chosen by the bot or, on the first garage visit, by the guide's arrow.
            NoteMission();
            lastMissionStage = mission.currentStage + "/" + mission.totalStages;
        }
        var name = mission is not null || MissionProgress.paidCount > 0 ? lastMissionName : "none";
        var camp = string.Join(",", Enumerable.Range(0, (int)BUILDING_TYPE.LAST).Select(static b => CampMaster.GetBuildingLevel((BUILDING_TYPE)b)));
        return $" mission={name} stage={(name == "none" ? "0/0" : lastMissionStage)} camp={camp} crafted={CraftGrid.craftedCount} missions_paid={MissionProgress.paidCount} source={levelSource}";
    }
}
