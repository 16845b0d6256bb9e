namespace IronRails.Game;

/// <summary>A bullet of an enemy or vehicle gun: its hits never count as the player's.</summary>
public class BulletEnemy : Bullet
{
    public override void CheckCollision() => HitTest(false);
}
