/*
 * Holds the fixed numbers of the camp as code: what each building costs at each level, and which
 * three pieces craft into which resource. Buildings() and Recipes() are plain factories that build
 * new arrays on each call, using short private helpers to keep the tables readable.
 * CampScreen.Build turns each building tuple into a card and hands the recipes to the crafting
 * grid. The counts size that screen's cells and the picture arrays in CampIcons, so a table and
 * its count have to change together.
 */
namespace IronRails.Content;

/// <summary>The camp's authored buildings (prices per level, descriptions) and the crafting recipes.</summary>
public static class CampData
{
    /// <summary>Level pictures per building: five levels to buy, then "Level Max".</summary>
    public const int PictureCount = 6;

    /// <summary>Crafting cells: every recipe uses all of them.</summary>
    public const int CraftCellCount = 3;

    /// <summary>
    /// CampScreen lays these cells out in one row around index 4, the middle of nine. Another count
    /// needs that offset changed too, or the row sits off centre.
    /// </summary>
    public const int InventoryCellCount = 9;

    private static ResourcePrice P(FARMING_RESOURCE r, int n) => new(r, n);

    /// <summary>
    /// Each bracketed list passed in becomes one ResourcePriceGroup, and the order of the arguments
    /// is the order of the levels. Moving a row therefore moves its price to another level.
    /// </summary>
    private static ResourcePriceLeveling Prices(params ResourcePrice[][] levels) =>
        new() { price = levels.Select(static l => new ResourcePriceGroup(l)).ToArray() };

    /// <summary>
    /// Each building lists five price groups, one fewer than PictureCount, because the unbuilt plot
    /// has a picture but no price. The order of the entries also decides the card's place on the
    /// camp screen: left then right, top row first.
    /// </summary>
    public static (BUILDING_TYPE type, string name, string description, ResourcePriceLeveling prices)[] Buildings() =>
    [
        (BUILDING_TYPE.CAMP, "Camp", "Tents and a cook fire. Opens the higher tech tree levels.", Prices(
            [P(FARMING_RESOURCE.FOOD, 10), P(FARMING_RESOURCE.WOOD, 4)],
            [P(FARMING_RESOURCE.FOOD, 30), P(FARMING_RESOURCE.WOOD, 12)],
            [P(FARMING_RESOURCE.FOOD, 60), P(FARMING_RESOURCE.WOOD_2, 4), P(FARMING_RESOURCE.TOOL, 20)],
            [P(FARMING_RESOURCE.FOOD, 120), P(FARMING_RESOURCE.WOOD_2, 10), P(FARMING_RESOURCE.MEDICAMENT, 10)],
            [P(FARMING_RESOURCE.FOOD, 200), P(FARMING_RESOURCE.WOOD_3, 4), P(FARMING_RESOURCE.MEDICAMENT_2, 6)])),
        (BUILDING_TYPE.GARAGE, "Garage", "A roofed bay for the tank. Opens weapon upgrades.", Prices(
            [P(FARMING_RESOURCE.TOOL, 8), P(FARMING_RESOURCE.FUEL, 4)],
            [P(FARMING_RESOURCE.TOOL, 25), P(FARMING_RESOURCE.FUEL, 15)],
            [P(FARMING_RESOURCE.TOOL, 50), P(FARMING_RESOURCE.FUEL, 30), P(FARMING_RESOURCE.ELECTRONICS, 8)],
            [P(FARMING_RESOURCE.TOOL, 90), P(FARMING_RESOURCE.FUEL, 60), P(FARMING_RESOURCE.ELECTRONICS_2, 4)],
            [P(FARMING_RESOURCE.TOOL, 150), P(FARMING_RESOURCE.FUEL, 100), P(FARMING_RESOURCE.ELECTRONICS_3, 3)])),
        (BUILDING_TYPE.FACTORY, "Factory", "Smoke stacks and a press. Opens the heavy weapons of the tree.", Prices(
            [P(FARMING_RESOURCE.TOOL, 6), P(FARMING_RESOURCE.ELECTRONICS, 2)],
            [P(FARMING_RESOURCE.TOOL, 20), P(FARMING_RESOURCE.ELECTRONICS, 8)],
            [P(FARMING_RESOURCE.FUEL, 40), P(FARMING_RESOURCE.ELECTRONICS_2, 4)],
            [P(FARMING_RESOURCE.FUEL, 80), P(FARMING_RESOURCE.ELECTRONICS_2, 10), P(FARMING_RESOURCE.WOOD_2, 6)],
            [P(FARMING_RESOURCE.FUEL, 140), P(FARMING_RESOURCE.ELECTRONICS_3, 6), P(FARMING_RESOURCE.WOOD_3, 4)])),
        (BUILDING_TYPE.WORKSHOP, "Workshop", "A bench for fine work. Opens the skills of the tree.", Prices(
            [P(FARMING_RESOURCE.WOOD, 6), P(FARMING_RESOURCE.FOOD, 4)],
            [P(FARMING_RESOURCE.WOOD, 18), P(FARMING_RESOURCE.MEDICAMENT, 4)],
            [P(FARMING_RESOURCE.WOOD_2, 6), P(FARMING_RESOURCE.MEDICAMENT, 12)],
            [P(FARMING_RESOURCE.WOOD_2, 12), P(FARMING_RESOURCE.MEDICAMENT_2, 6), P(FARMING_RESOURCE.TOOL, 60)],
            [P(FARMING_RESOURCE.WOOD_3, 6), P(FARMING_RESOURCE.MEDICAMENT_3, 4), P(FARMING_RESOURCE.TOOL, 120)])),
    ];

    /// <summary>
    /// The default of one unit is what recipes rely on, for the product and for the pieces alike.
    /// </summary>
    private static CraftIngredient I(FARMING_RESOURCE r, int n = 1) => new(r, n);

    /// <summary>
    /// A piece needed twice is written twice, not given an amount of 2, so that one entry answers
    /// to one crafting cell; pass exactly CraftCellCount pieces. Keep each set of pieces unique
    /// whatever its order, as now, or two products would compete for the same cells. From plain
    /// wood alone, one WOOD_3 costs 3 + 3 + 1 = 7 WOOD.
    /// </summary>
    private static CraftRecipe R(FARMING_RESOURCE product, params FARMING_RESOURCE[] pieces) =>
        new() { resultResource = I(product), craftIngredients = pieces.Select(static p => I(p)).ToArray() };

    /// <summary>
    /// One recipe per craftable resource, three pieces each: three of a kind refine it, two of the
    /// refined with one plain refine further, and the plain kinds trade for one another.
    /// </summary>
    public static CraftRecipe[] Recipes() =>
    [
        R(FARMING_RESOURCE.WOOD_3, FARMING_RESOURCE.WOOD_2, FARMING_RESOURCE.WOOD_2, FARMING_RESOURCE.WOOD),
        R(FARMING_RESOURCE.ELECTRONICS_3, FARMING_RESOURCE.ELECTRONICS_2, FARMING_RESOURCE.ELECTRONICS_2, FARMING_RESOURCE.ELECTRONICS),
        R(FARMING_RESOURCE.MEDICAMENT_3, FARMING_RESOURCE.MEDICAMENT_2, FARMING_RESOURCE.MEDICAMENT_2, FARMING_RESOURCE.MEDICAMENT),
        R(FARMING_RESOURCE.WOOD_2, FARMING_RESOURCE.WOOD, FARMING_RESOURCE.WOOD, FARMING_RESOURCE.WOOD),
        R(FARMING_RESOURCE.ELECTRONICS_2, FARMING_RESOURCE.ELECTRONICS, FARMING_RESOURCE.ELECTRONICS, FARMING_RESOURCE.ELECTRONICS),
        R(FARMING_RESOURCE.MEDICAMENT_2, FARMING_RESOURCE.MEDICAMENT, FARMING_RESOURCE.MEDICAMENT, FARMING_RESOURCE.MEDICAMENT),
        R(FARMING_RESOURCE.WOOD, FARMING_RESOURCE.ELECTRONICS, FARMING_RESOURCE.MEDICAMENT, FARMING_RESOURCE.MEDICAMENT),
        R(FARMING_RESOURCE.ELECTRONICS, FARMING_RESOURCE.WOOD, FARMING_RESOURCE.WOOD, FARMING_RESOURCE.MEDICAMENT),
        R(FARMING_RESOURCE.MEDICAMENT, FARMING_RESOURCE.WOOD, FARMING_RESOURCE.ELECTRONICS, FARMING_RESOURCE.ELECTRONICS),
    ];
}
