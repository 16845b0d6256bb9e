namespace IronRails.Game;

/// <summary>What a player has on arriving in the garage before a level: money, the table and its buy level.</summary>
public sealed record StartProgress(int level, int money, int[] cells, int buyLevel, int buyCount)
{
    public int highestTank => cells.Max();
}

/// <summary>
/// A run started at a later level of the chain: the money and tanks a player would roughly
/// have by then, worked out by playing the garage through as a steady player does (each level
/// won at its plain reward, equal tanks merged, tanks bought while money and a cell allow).
/// The garage visit before the start level itself is left to the player.
/// </summary>
public static class LevelStart
{
    /// <summary>A steady headshot habit's worth of bonus and the middle of the reward's random part.</summary>
    public const int TypicalExtraMoney = 5 * 12 + 150;

    public static StartProgress Progress(int level)
    {
        level = Math.Max(1, level);
        var cells = new int[PlayTable.CellCount];
        Array.Fill(cells, -1);
        cells[4] = 0;
        var money = 0;
        var buyLevel = 1;
        var buyCount = 0;
        for (var played = 1; played < level; played++)
        {
            if (played > 1)
            {
                Spend(cells, ref money, ref buyLevel, ref buyCount);
            }
            money += played == 1 ? LevelReward.LevelOneWinMoney : 900 + 50 * played + TypicalExtraMoney;
        }
        return new StartProgress(level, money, cells, buyLevel, buyCount);
    }

    private static void Spend(int[] cells, ref int money, ref int buyLevel, ref int buyCount)
    {
        while (true)
        {
            if (Merge(cells))
            {
                continue;
            }
            var free = Array.IndexOf(cells, -1);
            var price = 750 * buyLevel + 250;
            if (free < 0 || money < price)
            {
                return;
            }
            var id = buyLevel - 1;
            foreach (var c in cells)
            {
                if (c >= 0 && c < id)
                {
                    id = c;
                    break;
                }
            }
            cells[free] = id;
            money -= price;
            if (++buyCount >= 2 * buyLevel + 4)
            {
                buyLevel++;
                buyCount = 0;
            }
        }
    }

    private static bool Merge(int[] cells)
    {
        for (var a = 0; a < cells.Length; a++)
        {
            if (cells[a] < 0 || cells[a] >= (int)WEAPONTYPE.LAST - 1)
            {
                continue;
            }
            for (var b = a + 1; b < cells.Length; b++)
            {
                if (cells[b] == cells[a])
                {
                    cells[a]++;
                    cells[b] = -1;
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Puts the progress into the game state (level, money, table, ridden tank) and saves it.</summary>
    public static void Apply(int level)
    {
        var progress = Progress(level);
        GamePlay.level = progress.level;
        GamePlay.globalMoney = progress.money;
        PlayTable.cellTankID = (int[])progress.cells.Clone();
        PlayTable.maxTankID = progress.highestTank;
        BuyTankButtonView.buyTowerLevel = progress.buyLevel;
        BuyTankButtonView.currentTowerBuyCount = progress.buyCount;
        Customizer.pickedTankID = progress.highestTank;
        Game.isNeedSave = true;
        PlayTable.isNeedSave = true;
        Customizer.isNeedSave = true;
        Game.SaveData(true);
        Log.Info($"Starting at level {progress.level} with {progress.money} money and tanks {string.Join(",", progress.cells.Where(static c => c >= 0).Select(static c => c + 1))}");
    }
}
