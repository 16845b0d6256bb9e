/*
 * Lets the player lay resource pieces into crafting cells and turn them into a product. A tap on
 * an inventory cell moves one piece to CraftGrid, which looks for a matching recipe once its cells
 * are full and shows the product in the result cell; a tap on a crafting cell gives the piece
 * back. These moves change only what is displayed. The vault changes in MakeCraft, which checks it
 * again, spends the pieces, adds the product and saves. The grids reach each other through
 * GamePlay, where they register in Awake.
 */
namespace IronRails.Game;

/// <summary>
/// Decides what a tap does in InventoryCell.OnCellTap: lay a piece, give it back, or craft.
/// </summary>
public enum CELL_TYPE
{
    INVENTORY = 0,
    CRAFT = 1,
    VIEW = 2,
}

public sealed class CraftIngredient
{
    public FARMING_RESOURCE resource;
    public int amount;

    public CraftIngredient()
    {
    }

    public CraftIngredient(FARMING_RESOURCE resource, int amount)
    {
        this.resource = resource;
        this.amount = amount;
    }
}

/// <summary>An authored recipe: what the filled crafting cells must hold and what they make.</summary>
public sealed class CraftRecipe
{
    public CraftIngredient resultResource = new();
    /// <summary>
    /// Two entries for the same resource need two separate cells, since a cell can satisfy only one
    /// ingredient.
    /// </summary>
    public CraftIngredient[] craftIngredients = [];
}

/// <summary>One cell of the inventory, of the crafting grid, or the result cell.</summary>
public sealed class InventoryCell : Component
{
    public CELL_TYPE cellType;
    public Image? icoImage;
    public Text? amountText;
    public bool isEmpty = true;
    /// <summary>
    /// Marks a cell already claimed by an ingredient while one recipe is being matched; it means
    /// nothing between matches.
    /// </summary>
    public bool isCraftChecked;
    public FARMING_RESOURCE resourceType;
    public int resourceAmount;
    public Animator? animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        // A cell filled before Awake runs keeps its contents visible.
        if (isEmpty)
        {
            ShowContents(false);
        }
    }

    private void ShowContents(bool mode)
    {
        if (icoImage != null)
        {
            icoImage!.gameObject.SetActive(mode);
        }
        if (amountText != null)
        {
            amountText!.gameObject.SetActive(mode);
        }
    }

    private void ShowAmount()
    {
        if (amountText != null)
        {
            amountText!.text = "x" + resourceAmount;
        }
    }

    /// <summary>
    /// Fills an empty cell only; a filled one is left unchanged, so callers clear it or pick an
    /// empty one first.
    /// </summary>
    public void SetResource(FARMING_RESOURCE resource, int count)
    {
        if (!isEmpty)
        {
            Log.Info("--- Cell Not Empty! ---");
            return;
        }
        isEmpty = false;
        resourceType = resource;
        resourceAmount = count;
        ShowAmount();
        if (icoImage != null)
        {
            icoImage!.sprite = ResourceMedia.GetResourceSprite(resource);
        }
        ShowContents(true);
    }

    public void ClearCell()
    {
        // The resource type keeps its old value, so isEmpty must be tested before the type is
        // trusted.
        isEmpty = true;
        resourceAmount = 0;
        isCraftChecked = false;
        ShowContents(false);
    }

    public void TakeOneResourcePiece()
    {
        if (resourceAmount <= 0)
        {
            return;
        }
        // The last piece empties the cell instead of showing "x0": 2 becomes "x1", and 1 becomes
        // an empty cell.
        if (resourceAmount == 1)
        {
            ClearCell();
            return;
        }
        resourceAmount--;
        ShowAmount();
    }

    public void IncreaseResource(bool withAnimation)
    {
        resourceAmount++;
        ShowAmount();
        if (withAnimation && animator != null)
        {
            animator!.Play("Craft");
        }
    }

    public void OnCellTap()
    {
        if (isEmpty)
        {
            return;
        }
        switch (cellType)
        {
            case CELL_TYPE.INVENTORY:
                // The piece leaves the inventory cell only if the crafting grid took it; with no
                // free crafting cell AddResource returns false and the count stays.
                if (GamePlay.craftGrid is CraftGrid grid && grid != null && grid.AddResource(resourceType))
                {
                    TakeOneResourcePiece();
                }
                break;
            case CELL_TYPE.CRAFT:
                if (GamePlay.inventoryGrid is InventoryGrid inventory && inventory != null)
                {
                    inventory.IncreaseResource(resourceType, false);
                }
                // Removing a piece leaves the grid no longer full, so the product shown no longer
                // applies and the craft button goes off.
                GamePlay.craftGrid.Present()?.ClearResultCell();
                ClearCell();
                break;
            case CELL_TYPE.VIEW:
                if (GamePlay.craftGrid is CraftGrid result && result != null)
                {
                    result.MakeCraft();
                }
                break;
        }
    }

    public FARMING_RESOURCE GetResourceType() => resourceType;

    public int GetResourceAmount() => resourceAmount;
}

/// <summary>The vault's craftable pieces, one resource per cell. Changes here are only the view's.</summary>
public sealed class InventoryGrid : Component, IInventoryGrid
{
    public InventoryCell[] cells = [];

    protected override void Awake() => GamePlay.inventoryGrid = this;

    protected override void Start() => FillCells();

    /// <summary>
    /// Redraws from the vault, which discards moves made only on the view. Callers that want the
    /// crafting cells emptied as well must do that themselves.
    /// </summary>
    public void FillCells()
    {
        ClearAllCells();
        var next = 0;
        for (var r = FARMING_RESOURCE.WOOD; r <= FARMING_RESOURCE.MEDICAMENT_3; r++)
        {
            var holding = GamePlay.GetResource(r);
            if (holding <= 0)
            {
                continue;
            }
            for (var i = next; i < cells.Length; i++)
            {
                if (cells[i].isEmpty)
                {
                    cells[i].SetResource(r, holding);
                    // The search resumes at the cell just filled, and the isEmpty test steps past
                    // it: the first held resource takes cell 0, the next finds 0 filled and takes
                    // 1.
                    next = i;
                    break;
                }
            }
        }
    }

    public void ClearAllCells()
    {
        foreach (var cell in cells)
        {
            if (!cell.isEmpty)
            {
                cell.ClearCell();
            }
        }
    }

    public void TakeResource(FARMING_RESOURCE resource)
    {
        var cell = cells.FirstOrDefault(c => !c.isEmpty && c.resourceType == resource);
        cell?.TakeOneResourcePiece();
    }

    /// <summary>
    /// Returns true when an existing stack grew and false when the resource had none, in which case
    /// a free cell is asked for and no animation plays.
    /// </summary>
    public bool IncreaseResource(FARMING_RESOURCE resource, bool withAnimation)
    {
        var cell = cells.FirstOrDefault(c => !c.isEmpty && c.resourceType == resource);
        if (cell is not null)
        {
            cell.IncreaseResource(withAnimation);
            return true;
        }
        AddResource(resource, 1);
        return false;
    }

    public void AddResource(FARMING_RESOURCE resource, int amount)
    {
        // With no empty cell left nothing is shown; the vault is not touched either way.
        cells.FirstOrDefault(static c => c.isEmpty)?.SetResource(resource, amount);
    }
}

/// <summary>The crafting cells, the recipes in priority order and the result cell.</summary>
public sealed class CraftGrid : Component, ICraftGrid
{
    public Button? craftButton;
    public InventoryCell? resultCell;
    public InventoryCell[] cells = [];
    /// <summary>
    /// Order matters: the first match wins, so a recipe listed earlier hides a later one that the
    /// same cells would also satisfy.
    /// </summary>
    public CraftRecipe[] craftRecipes = [];

    /// <summary>Crafts made in this process (the bot's summary reads it).</summary>
    public static int craftedCount;

    public static GameEvent OnCraftEvent = new();

    protected override void Awake()
    {
        GamePlay.craftGrid = this;
        SetCraftButton(false);
    }

    private void SetCraftButton(bool mode)
    {
        if (craftButton != null)
        {
            craftButton!.interactable = mode;
        }
    }

    /// <summary>
    /// Each piece takes a cell of its own, even if its resource is already laid: three taps on one
    /// resource fill three cells with 1 each.
    /// </summary>
    public bool AddResource(FARMING_RESOURCE resource)
    {
        var cell = cells.FirstOrDefault(static c => c.isEmpty);
        if (cell is null)
        {
            return false;
        }
        cell.SetResource(resource, 1);
        CheckCraftRecipe();
        return true;
    }

    /// <summary>The first recipe whose ingredients each find their own filled cell; extra cells are not consulted.</summary>
    public CraftRecipe? CheckCraftRecipe()
    {
        // Cleared first because the result cell refuses a new resource while it is filled, and so
        // that a failed match leaves no product or active button.
        ClearResultCell();
        if (cells.Length == 0 || cells.Any(static c => c.isEmpty))
        {
            return null;
        }
        foreach (var recipe in craftRecipes)
        {
            // Claims made by the previous recipe, even a failed one, would otherwise keep its
            // cells from this one.
            UncheckCraftCell();
            if (recipe.craftIngredients.All(IsIngredientInCells))
            {
                SetCraftButton(true);
                resultCell?.SetResource(recipe.resultResource.resource, recipe.resultResource.amount);
                return recipe;
            }
        }
        return null;
    }

    /// <summary>
    /// Besides answering, it claims the first fitting cell, so calling it twice for one ingredient
    /// needs two cells. UncheckCraftCell must run before a new recipe is tried.
    /// </summary>
    public bool IsIngredientInCells(CraftIngredient ingredient)
    {
        foreach (var cell in cells)
        {
            if (!cell.isCraftChecked && !cell.isEmpty && cell.resourceType == ingredient.resource && cell.resourceAmount >= ingredient.amount)
            {
                cell.isCraftChecked = true;
                return true;
            }
        }
        return false;
    }

    public void UncheckCraftCell()
    {
        foreach (var cell in cells)
        {
            cell.isCraftChecked = false;
        }
    }

    public void ClearCraft()
    {
        ClearResultCell();
        ClearAllCraftCells();
    }

    /// <summary>
    /// The result cell and the craft button go together: the button is active only while a matched
    /// product is displayed.
    /// </summary>
    public void ClearResultCell()
    {
        resultCell?.ClearCell();
        SetCraftButton(false);
    }

    public void ClearAllCraftCells()
    {
        foreach (var cell in cells)
        {
            cell.ClearCell();
        }
    }

    /// <summary>
    /// Takes the pieces without checking the vault; MakeCraft does that before calling it.
    /// </summary>
    public void SpendCraftCells()
    {
        foreach (var cell in cells)
        {
            if (!cell.isEmpty)
            {
                GamePlay.ChangeResource(cell.resourceType, -cell.resourceAmount, false);
            }
            cell.ClearCell();
        }
    }

    /// <summary>Spends the pieces from the vault and adds one piece of the product; a piece the vault no longer holds stops it.</summary>
    public bool MakeCraft()
    {
        if (resultCell == null || resultCell!.isEmpty || cells.Any(static c => c.isEmpty))
        {
            return false;
        }
        // The pieces were moved on the view only; the vault may have changed since (a purchase elsewhere).
        var needed = new int[GamePlay.VaultSize];
        foreach (var cell in cells)
        {
            // Summed per resource because cells can repeat one: three cells of 1 need 3 in the
            // vault, while checking them singly would pass with 1.
            needed[(int)cell.resourceType] += cell.resourceAmount;
        }
        for (var i = 0; i < needed.Length; i++)
        {
            // All totals are checked before anything is spent, so a refusal leaves the vault as it
            // was.
            if (needed[i] > GamePlay.resourceVault[i])
            {
                ClearCraft();
                GamePlay.inventoryGrid.Present()?.FillCells();
                Toast.Show("Not enough " + (FARMING_RESOURCE)i);
                return false;
            }
        }
        var product = resultCell.resourceType;
        SpendCraftCells();
        if (GamePlay.inventoryGrid is InventoryGrid inventory && inventory != null)
        {
            // Only the product is added to the view, since the spent pieces left the inventory
            // cells when they were tapped.
            inventory.IncreaseResource(product, true);
        }
        GamePlay.ChangeResource(product, 1, true);
        ClearResultCell();
        craftedCount++;
        OnCraftEvent.Invoke();
        // The vault has changed, so the camp's prices and arrows are worked out again.
        GamePlay.campMaster.Present()?.UpdateBuildingViews();
        Game.SaveData(false);
        return true;
    }

    public static void ResetStatics()
    {
        craftedCount = 0;
        // A new event drops the handlers subscribed to the old one.
        OnCraftEvent = new GameEvent();
    }
}
