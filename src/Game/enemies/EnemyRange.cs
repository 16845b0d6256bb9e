/*
 * Turns the attack into a throw: OnAttack takes a projectile from the pool, rearms it and sends it
 * at a point near the camera, or runs the base attack when no projectile is set.
 */
namespace IronRails.Game;

/// <summary>A thrower: its attack clip lobs a projectile at the camera instead of striking.</summary>
public class EnemyRange : Enemy
{
    public EnemyProjectile? spawnProjectile;
    public Transform? spawnProjectileSocket;

    protected EnemyProjectile? lastProjectile;

    public EnemyProjectile? GetLastProjectile() => lastProjectile;

    public override void OnAttack()
    {
        if (spawnProjectile == null)
        {
            base.OnAttack();
            return;
        }
        if (isDead)
        {
            return;
        }
        var socket = spawnProjectileSocket != null ? spawnProjectileSocket! : transform;
        lastProjectile = CombatPool.Spawn(spawnProjectile!.gameObject, socket.position, socket.rotation).GetComponent<EnemyProjectile>()!;
        // Rearm must come before SetTarget, because it clears the target and stops movement.
        lastProjectile.Rearm();
        var cam = Game.cam != null ? Game.cam : Camera.main;
        var at = cam != null ? cam!.transform.position : socket.position + transform.forward * 10f;
        at += new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
        // A fixed point is passed, not the camera's transform, so the projectile does not follow a
        // camera that moves on.
        lastProjectile.SetTarget(at, true);
    }

    public override void OnEndAttack()
    {
        if (isDead)
        {
            return;
        }
        base.OnEndAttack();
        isCanAttack = true;
    }
}
