namespace IronRails.Game;

/// <summary>Developer shortcuts in a level: F1 breaks every engaged enemy, F2 hits the player for 20.</summary>
public sealed class LevelDevKeys : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1) && LevelRun.path != null)
        {
            foreach (var enemy in LevelRun.path!.activeEnemyList.ToArray())
            {
                if (enemy != null)
                {
                    enemy.Death();
                }
            }
        }
        if (Input.GetKeyDown(KeyCode.F2) && LevelRun.player != null)
        {
            LevelRun.player!.TakeDamage(20);
        }
    }
}
