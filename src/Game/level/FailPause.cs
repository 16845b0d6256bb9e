namespace IronRails.Game;

/// <summary>
/// Holds the fight still while the fail panel is up: enemies, shots, spawns and level timers all
/// run on the scaled clock, so stopping it keeps a revived player from coming back to a level
/// that went on without him. Sits on the lose screen's root; leaving the screen (revive, retry,
/// continue, or the scene going away) gives the clock back as it was.
/// </summary>
public sealed class FailPause : Component
{
    public bool isHolding { get; private set; }

    private float heldScale = 1f;

    protected override void OnEnable()
    {
        if (isHolding)
        {
            return;
        }
        isHolding = true;
        heldScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    protected override void OnDisable()
    {
        if (!isHolding)
        {
            return;
        }
        isHolding = false;
        // A pause menu opened over the panel keeps its own hold; it gives the clock back itself.
        Time.timeScale = Game.isPause ? 0f : heldScale > 0f ? heldScale : 1f;
    }
}
