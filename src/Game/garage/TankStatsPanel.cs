/*
 * Turns a tank's stats into bar fractions by dividing each by its maximum, then has ShowFills draw
 * them.
 */
namespace IronRails.Game;

/// <summary>Three bars beside the display tank: health, clip size and blast area.</summary>
public sealed partial class TankStatsPanel : Component
{
    public float maxHp = 200f;
    public float maxClipSize = 20f;
    public float maxArea = 2f;

    public float hpFill;
    public float clipSizeFill;
    public float aoeFill;

    protected override void Awake() => GamePlay.tankStatsPanel = this;

    public void SetStats(WeaponBaseParameters? stats)
    {
        // Without stats the bars keep the previous tank's values.
        if (stats is null)
        {
            Log.Warning("No weapon stats for the display tank");
            return;
        }
        // 150 health of 200 gives 0.75; values above the maximum exceed 1, as nothing is clamped
        // here.
        hpFill = stats.health / maxHp;
        clipSizeFill = stats.clipSize / maxClipSize;
        aoeFill = stats.areaMultiplier / maxArea;
        ShowFills();
    }

    partial void ShowFills();
}
