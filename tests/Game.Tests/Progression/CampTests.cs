/*
 * Checks the camp screen by driving the real meta scene: buying building levels, the gates they
 * open, the camp file, and the crafting bench. OpenCamp loads the data, builds the scene and
 * clicks through to the camp, after which the helper properties read the live screen objects from
 * GamePlay's static fields. Resources sit in one vault that buildings and crafting share. Pieces
 * laid on the bench move between views and leave the vault untouched until a craft goes through,
 * so several tests compare the cells with the vault.
 */
using IronRails.Content;
using IronRails.Game.Tests.Core;

namespace IronRails.Game.Tests.Progression;

/// <summary>The authored camp screen: buildings bought with farming resources, their gates, their file, and crafting.</summary>
public sealed class CampTests : CoreTest
{
    private const FARMING_RESOURCE FOOD = FARMING_RESOURCE.FOOD;
    private const FARMING_RESOURCE WOOD = FARMING_RESOURCE.WOOD;
    private const FARMING_RESOURCE WOOD_2 = FARMING_RESOURCE.WOOD_2;
    private const FARMING_RESOURCE ELECTRONICS = FARMING_RESOURCE.ELECTRONICS;
    private const FARMING_RESOURCE MEDICAMENT = FARMING_RESOURCE.MEDICAMENT;

    /// <summary>
    /// Amounts are added to what the vault already holds: filling 2 WOOD on top of 2 gives 4.
    /// </summary>
    private static void Fill(params (FARMING_RESOURCE resource, int amount)[] amounts)
    {
        foreach (var (resource, amount) in amounts)
        {
            GamePlay.ChangeResource(resource, amount, true);
        }
    }

    private static void OpenCamp()
    {
        // Order matters: the data is loaded before the scene that shows it, the scene is
        // registered before it is loaded by name, and a few frames pass so that its buttons exist
        // for the click.
        Game.LoadData();
        SceneManager.Register(MetaScene.Name, MetaScene.Build);
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
        Steps.Click("CampButton");
        Assert.Equal(UITYPE.CAMP, Game.mainUI!.GetCurrentState());
    }

    /// <summary>
    /// These shortcuts cast what the scene has put into GamePlay, so they can be used after
    /// OpenCamp and not before.
    /// </summary>
    private static CampMaster Camp => (CampMaster)GamePlay.campMaster!;

    /// <summary>
    /// The views are stored in the order of the enum's values, so the building type serves as the
    /// index.
    /// </summary>
    private static CampBuildingView View(BUILDING_TYPE type) => Camp.buildingViews[(int)type]!;

    private static CraftGrid Grid => (CraftGrid)GamePlay.craftGrid!;

    private static InventoryGrid Inventory => (InventoryGrid)GamePlay.inventoryGrid!;

    /// <summary>
    /// Turns cells into short text, such as "WOOD x3" or "-" for an empty one, so a whole row is
    /// compared at once.
    /// </summary>
    private static string[] Shown(IEnumerable<InventoryCell> cells) =>
        cells.Select(static c => c.isEmpty ? "-" : $"{c.resourceType} x{c.resourceAmount}").ToArray();

    [Fact]
    public void ANewCampShowsLevelZeroAndThePriceOfTheFirstLevelOfEveryBuilding()
    {
        OpenCamp();
        var authored = CampData.Buildings();
        foreach (var (type, _, _, prices) in authored)
        {
            var view = View(type);
            Assert.Equal("Level 0", view.levelText!.text);
            // Prices are indexed by the level a building has now, so price[0] is what level 1
            // costs.
            Assert.Equal(prices.price[0].price.Select(static p => (p.resource, p.amount)), view.priceViewList.Select(static v => (v.resourceType, v.priceValue)));
            Assert.False(view.isCanBuy);
            // Level 0 has a picture but no price, hence one price fewer than pictures.
            Assert.Equal(CampData.PictureCount - 1, prices.price.Length);
        }
    }

    [Fact]
    public void BuyingPaysTheShownPriceRaisesTheLevelSavesItAndOpensTheTreeLevelItGates()
    {
        OpenCamp();
        Assert.False(CampGate.IsMet(new UnlockLevelCondition(1, BUILDING_TYPE.CAMP)));
        // Out of reach: nothing is paid or built.
        Steps.Click("Building CAMP");
        Assert.Equal(0, CampMaster.GetBuildingLevel(BUILDING_TYPE.CAMP));
        Assert.Equal("Not enough resources", Toast.last);

        // The price is 10 FOOD and 4 WOOD, so the purchase leaves 5 and 0.
        Fill((FOOD, 15), (WOOD, 4));
        // isCanBuy is worked out when the views are updated, so this comes after filling the vault
        // and before the check.
        Camp.UpdateBuildingViews();
        Assert.True(View(BUILDING_TYPE.CAMP).isCanBuy);
        Steps.Click("Building CAMP");
        Assert.Equal(1, CampMaster.GetBuildingLevel(BUILDING_TYPE.CAMP));
        Assert.Equal(5, GamePlay.GetResource(FOOD));
        Assert.Equal(0, GamePlay.GetResource(WOOD));
        Assert.Equal("Level 1", View(BUILDING_TYPE.CAMP).levelText!.text);
        // The file holds a leading 0, the number of levels, then one level per building in enum
        // order. The empty last entry comes from the closing line break.
        Assert.Equal(["0", "4", "1", "0", "0", "0", ""], DataLines(CampMaster.DataFile));
        Assert.True(CampGate.IsMet(new UnlockLevelCondition(1, BUILDING_TYPE.CAMP)));

        // The authored tree's top level waits for the camp at level 1.
        Game.mainUI!.ActiveState(UITYPE.UNLOACKABLE_TREE, false);
        Frames(2);
        var tree = GamePlay.unlockableTree!;
        // The gated level is searched for by its condition, so the test doesn't depend on where
        // the tree places it.
        var gated = Array.FindIndex(tree.unlockLevelConditions, static c => c.level == 1 && c.buildingType == BUILDING_TYPE.CAMP);
        Assert.True(gated >= 0);
        Assert.True(tree.IsLevelCondition(gated));
        // Lowering the stored level closes the gate again, which shows that the condition reads
        // the live value and isn't remembered once met.
        CampMaster.buildingLevels[(int)BUILDING_TYPE.CAMP] = 0;
        Assert.False(tree.IsLevelCondition(gated));
    }

    [Fact]
    public void ABuildingReachesLevelMaxAtItsLastPictureAndATapThereDoesNothing()
    {
        OpenCamp();
        var view = View(BUILDING_TYPE.GARAGE);
        // Three pictures stand for levels 0, 1 and 2, which makes 2 the highest level.
        view.spriteLevels = view.spriteLevels[..3];
        view.SetLevel(1);
        Assert.Equal("Level 1", view.levelText!.text);
        Assert.Equal(view.resourcePriceLevelings.price[1].price.Length, view.priceViewList.Count);
        // The stored level and the shown level are set separately: the tap is judged with both at
        // the maximum.
        CampMaster.buildingLevels[(int)BUILDING_TYPE.GARAGE] = 2;
        view.SetLevel(2);
        Assert.Equal("Level Max", view.levelText.text);
        Assert.Empty(view.priceViewList);
        // The vault is filled well, so a tap that does nothing can't be put down to missing
        // resources.
        Fill((FARMING_RESOURCE.TOOL, 10_000), (FARMING_RESOURCE.FUEL, 10_000));
        view.OnBuildingTap();
        Assert.Equal(2, CampMaster.GetBuildingLevel(BUILDING_TYPE.GARAGE));
        Assert.Equal(10_000, GamePlay.GetResource(FARMING_RESOURCE.TOOL));
    }

    /// <summary>
    /// Missing levels are filled with 0 and surplus values ignored, so "0|2|5|1" gives 5, 1, 0, 0.
    /// An unreadable or negative level becomes 0 and marks the camp for saving. A first line other
    /// than 0, or garbage, drops all the levels without that mark.
    /// </summary>
    public static TheoryData<string?, int[], bool> FileCases => new()
    {
        // file ("|" for line breaks; none = missing), levels read, rewritten at the next save
        { null, [0, 0, 0, 0], false },
        { "0|4|1|2|3|4", [1, 2, 3, 4], false },
        { "0|2|5|1", [5, 1, 0, 0], false },
        { "0|9|1|2|3|4|5|6", [1, 2, 3, 4], false },
        { "0|4|1|abc|3|-7", [1, 0, 3, 0], true },
        { "1|4|1|2|3|4", [0, 0, 0, 0], false },
        { "\u0001\u0002garbage", [0, 0, 0, 0], false },
    };

    [Theory]
    [MemberData(nameof(FileCases))]
    public void TheCampFileIsReadAsFarAsItIsUsable(string? file, int[] levels, bool isRewritten)
    {
        if (file is not null)
        {
            // The cases write line breaks as "|" to stay on one line; the real file has one value
            // per line.
            WriteData(CampMaster.DataFile, file.Replace('|', '\n') + "\n");
        }
        CampMaster.Init();
        Assert.Equal(levels, CampMaster.buildingLevels);
        Assert.Equal(isRewritten, CampMaster.isNeedSave);
        Assert.Equal(levels[(int)BUILDING_TYPE.FACTORY], CampGate.GetBuildingLevel(BUILDING_TYPE.FACTORY));

        // What is saved reads back the same in a new process.
        CampMaster.SaveCamp(true);
        // Restart forgets the levels in memory, so the second Init has to get them from the saved
        // file.
        Restart();
        CampMaster.Init();
        Assert.Equal(levels, CampMaster.buildingLevels);
    }

    [Fact]
    public void PiecesMoveOnTheViewOnlyAndTheRecipeShowsItsProductWhenEveryCellIsFilled()
    {
        Fill((WOOD, 3), (MEDICAMENT, 1));
        OpenCamp();
        Assert.Equal(["WOOD x3", "MEDICAMENT x1", "-", "-", "-", "-", "-", "-", "-"], Shown(Inventory.cells));
        Steps.Click("InventoryCell0");
        Steps.Click("InventoryCell0");
        // Each click moves one piece: of 3 WOOD one is left here and two lie in bench cells of
        // their own.
        Assert.Equal(["WOOD x1", "MEDICAMENT x1"], Shown(Inventory.cells)[..2]);
        Assert.Equal(["WOOD x1", "WOOD x1", "-"], Shown(Grid.cells));
        // Two of three cells are filled, so no recipe is looked up as complete yet.
        Assert.True(Grid.resultCell!.isEmpty);
        // The vault still counts all 3, because laying pieces out pays nothing.
        Assert.Equal(3, GamePlay.GetResource(WOOD));

        // WOOD, WOOD, MEDICAMENT in any order of cells is the recipe listing them MEDICAMENT-last.
        Steps.Click("InventoryCell1");
        Assert.False(Grid.resultCell.isEmpty);
        Assert.Equal(ELECTRONICS, Grid.resultCell.resourceType);
        Assert.True(Grid.craftButton!.interactable);

        // A piece taken back clears the product and returns to the inventory view.
        Steps.Click("CraftCell1");
        Assert.True(Grid.resultCell.isEmpty);
        Assert.False(Grid.craftButton.interactable);
        Assert.Equal(["WOOD x2", "-"], Shown(Inventory.cells)[..2]);
        // Puts the WOOD back on the bench, which completes the recipe again; clicking the result
        // then pays 2 WOOD and 1 MEDICAMENT from the vault.
        Steps.Click("InventoryCell0");
        Steps.Click("ResultCell");
        Assert.Equal(1, GamePlay.GetResource(WOOD));
        Assert.Equal(0, GamePlay.GetResource(MEDICAMENT));
        Assert.Equal(1, GamePlay.GetResource(ELECTRONICS));
        Assert.Equal(1, CraftGrid.craftedCount);
        Assert.Equal(["-", "-", "-"], Shown(Grid.cells));
    }

    public static TheoryData<FARMING_RESOURCE[], (FARMING_RESOURCE, int)[], FARMING_RESOURCE?> RecipeCases => new()
    {
        // cells, recipes in priority order, product
        { [WOOD, WOOD_2], [(WOOD, 1), (WOOD_2, 1)], FARMING_RESOURCE.WOOD_3 },
        { [WOOD_2, WOOD], [(WOOD, 1), (WOOD_2, 1)], FARMING_RESOURCE.WOOD_3 },
        { [WOOD, WOOD], [(WOOD, 1), (WOOD_2, 1)], null },
        // Pieces come one at a time, so an ingredient of two never matches.
        { [WOOD, WOOD], [(WOOD, 2)], null },
        // One ingredient matches its own cell only once.
        { [WOOD, WOOD_2], [(WOOD, 1), (WOOD, 1)], null },
    };

    [Theory]
    [MemberData(nameof(RecipeCases))]
    public void ARecipeMatchesWhenEachIngredientFindsACellOfItsOwn(FARMING_RESOURCE[] cells, (FARMING_RESOURCE, int)[] ingredients, FARMING_RESOURCE? product)
    {
        OpenCamp();
        var grid = Grid;
        // The bench is cut to as many cells as the case has pieces, so it is exactly full after
        // the loop and must refuse one more.
        grid.cells = grid.cells[..cells.Length];
        grid.craftRecipes =
        [
            new CraftRecipe
            {
                resultResource = new CraftIngredient(FARMING_RESOURCE.WOOD_3, 1),
                craftIngredients = ingredients.Select(static i => new CraftIngredient(i.Item1, i.Item2)).ToArray(),
            },
        ];
        foreach (var piece in cells)
        {
            Assert.True(grid.AddResource(piece));
        }
        Assert.False(grid.AddResource(WOOD));
        // An empty result cell is compared as null, the value the cases use for no match.
        Assert.Equal(product, grid.resultCell!.isEmpty ? null : grid.resultCell.resourceType);
    }

    [Fact]
    public void TheFirstMatchingRecipeWinsAndEveryCraftableResourceHasOne()
    {
        var recipes = CampData.Recipes();
        // The loop counts through the enum's values, so it covers whatever lies between WOOD and
        // MEDICAMENT_3 in declared order.
        for (var r = WOOD; r <= FARMING_RESOURCE.MEDICAMENT_3; r++)
        {
            Assert.Contains(recipes, recipe => recipe.resultResource.resource == r);
        }
        Assert.All(recipes, static recipe => Assert.Equal(CampData.CraftCellCount, recipe.craftIngredients.Length));
        OpenCamp();
        var grid = Grid;
        // Both recipes ask for the same ingredients, so their order in the array alone decides the
        // product.
        grid.craftRecipes = [recipes[0], new CraftRecipe { resultResource = new CraftIngredient(MEDICAMENT, 1), craftIngredients = recipes[0].craftIngredients }];
        foreach (var piece in recipes[0].craftIngredients)
        {
            grid.AddResource(piece.resource);
        }
        Assert.Equal(recipes[0].resultResource.resource, grid.resultCell!.resourceType);
    }

    [Fact]
    public void ACraftFailsWhenTheVaultNoLongerHoldsAPieceAndAnUpgradeResetsTheBench()
    {
        // The FOOD is the price of the first camp level, needed for the upgrade in the second
        // half.
        Fill((WOOD, 3), (FOOD, 10));
        OpenCamp();
        for (var i = 0; i < 3; i++)
        {
            Steps.Click("InventoryCell0");
        }
        Assert.Equal(FARMING_RESOURCE.WOOD_2, Grid.resultCell!.resourceType);
        // Spent elsewhere while the pieces sat on the bench.
        GamePlay.ChangeResource(WOOD, -1, true);
        Steps.Click("ResultCell");
        // The bench shows 3 WOOD but the vault holds 2, so the craft is refused: nothing is paid
        // and nothing is made.
        Assert.Equal(0, GamePlay.GetResource(WOOD_2));
        Assert.Equal(2, GamePlay.GetResource(WOOD));
        Assert.Equal(0, CraftGrid.craftedCount);
        // The failed craft also clears the bench, and the inventory shows the vault's true 2
        // again.
        Assert.Equal(["WOOD x2", "-"], Shown(Inventory.cells)[..2]);

        // Leaves one piece on the bench, so that the upgrade has something to reset.
        Steps.Click("InventoryCell0");
        // 2 WOOD on top of the remaining 2 make the 4 that the upgrade costs.
        Fill((WOOD, 2));
        Camp.UpdateBuildingViews();
        Steps.Click("Building CAMP");
        Assert.Equal(1, CampMaster.GetBuildingLevel(BUILDING_TYPE.CAMP));
        Assert.Equal(["-", "-", "-"], Shown(Grid.cells));
        Assert.Equal(0, GamePlay.GetResource(FOOD));
        // The upgrade spent all FOOD and WOOD, the piece on the bench included, so the inventory
        // view must not hand that piece back.
        Assert.Equal(["-", "-"], Shown(Inventory.cells)[..2]);
    }
}
