namespace IronRails.Game;

/// <summary>
/// What the warship and the submarine share: a hull that sails between points with turrets,
/// a ballistic rocket, and a crew and wreck that go down with it.
/// </summary>
public abstract class NavalBoss : Boss
{
    public Transform?[] towers = [];
    public float towerAngleOffset;
    public float aimSpeed = 30f;
    public bool isPatrol;
    public bool isPatrolCycle = true;
    public Transform?[] patrolPoints = [];
    public Transform? aimTarget;
    public Transform? moveTarget;
    public Component? waveMover;
    public Rigidbody?[] destroyParts = [];
    public Enemy?[] shipTeam = [];
    public BallisticRocket? rocket;
    public Transform? middleRocket;
    public Transform? toRocket;

    protected int patrolID = -1;
    protected float acceleratedSpeed;

    public GameEvent<BallisticRocket> OnRocket = new();

    /// <summary>Hidden when the hull breaks up (the submarine's whole body); the ship has none.</summary>
    protected virtual GameObject? HiddenWhenSunk => null;

    /// <summary>The aim and move markers are children in the prefab but must stay put while the hull moves.</summary>
    protected void DetachMarkers()
    {
        if (aimTarget != null)
        {
            aimTarget!.SetParent(null, true);
        }
        if (moveTarget != null)
        {
            moveTarget!.SetParent(null, true);
        }
    }

    public override void ActivateEnemy()
    {
        base.ActivateEnemy();
        NavalKit.ActivateTeam(shipTeam);
    }

    /// <summary>The death state: the crew dies once with the hull, the wreck breaks up, the move marker goes.</summary>
    protected void Sink()
    {
        if (!isDead)
        {
            isDead = true;
            NavalKit.KillTeam(shipTeam, null);
            if (isRagDoll)
            {
                RagdollEnable(true, true);
            }
            if (waveMover != null)
            {
                waveMover!.enabled = false;
            }
            NavalKit.ShowDestroyParts(destroyParts, HiddenWhenSunk);
            CrossFade("Death", 0.2f, -1, 0f);
            OnDeath();
        }
        else if (isNoGravity)
        {
            EnableGravity(true);
        }
        DropChasePoint(ref moveTarget);
    }

    public override void OnHit(Damage damage)
    {
        if (!isDead)
        {
            if (damage.isShow)
            {
                DamagePopup.Create(damage.point, (int)damage.value, damage.partType == ENEMYPARTTYPE.HEAD, false);
            }
            ShowCrossHairHit();
        }
        if (isDead || isNoGravity)
        {
            return;
        }
        if (!isEnemyActivated)
        {
            ActivateEnemy();
        }
        else if (isAggressiveOnHit && damage.type == DAMAGETYPE.BULLET && Random.Range(0, 100) <= 9)
        {
            SetState(ENEMYSTATE.RUN, false);
        }
    }
}
