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
            // Through the hull, as an enemy's hit arrives, so it shakes the camera too.
            var part = LevelRun.player!.GetComponentInChildren<PlayerPart>();
            if (part != null)
            {
                part!.TakeDamage(new Damage { value = 20f });
            }
            else
            {
                LevelRun.player.TakeDamage(20);
            }
        }
    }
}
