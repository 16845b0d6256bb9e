/*
 * Covers what the ground enemies have in common: health scaling, attack pacing, the stack of
 * targets, death, ragdolls and hit reactions. Scenes are built under an inactive root and then
 * activated, since health, targets and screen subscriptions are settled as the enemy starts. The
 * player is the last target: waypoints and barricades are removed first, and the enemy then turns
 * to him. Results are read from events, from the recorded player hits and from the enemy's state.
 */
namespace IronRails.Game.Tests.Enemies;

public sealed class EnemyCoreTests : EnemyTest
{
    /// <summary>
    /// Each completed mission adds 2.5 percent of the base: 8 missions give 100 * 1.2 = 120 and 20
    /// give 150. The count must be set before the root is activated, when health is worked out.
    /// </summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(8, 120f)]
    [InlineData(20, 150f)]
    public void HealthGrowsWithCompletedMissions(int missions, float expected)
    {
        GamePlay.completedMissions = missions;
        var root = Root();
        var enemy = AddEnemy<Enemy>(root, Vector3.zero, e => e.maxHealth = 100f);
        root.SetActive(true);
        Assert.Equal(expected, enemy.GetMaxHealth(), 3);
        Assert.Equal(expected, enemy.GetHealth(), 3);
    }

    /// <summary>
    /// The slower of two limits sets the pace. Speed 0.5 means 1 / 0.5 = 2 seconds of cooldown;
    /// speed 2 would allow 0.5 seconds, but the clip's end event comes only after about 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(2f, 0.75f)]
    public void AttacksArePacedByCooldownOrByTheClipsEndEvent(float attackSpeed, float minInterval)
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var enemy = AddEnemy<Enemy>(root, new Vector3(0f, 0f, 2f), e =>
        {
            e.attackSpeed = attackSpeed;
            e.attackDamage = 5;
            e.attackRange = 5f;
        });
        var times = new List<float>();
        player!.OnEnemyAttackPlayer.AddListener(() => times.Add(Time.time));
        root.SetActive(true);
        Frames(1);
        enemy.ActivateEnemy();
        Frames(60 * 8);
        Assert.True(times.Count >= 3, $"only {times.Count} attacks");
        // Pairs each time with the one after it, giving the gaps between attacks.
        var intervals = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(intervals, i => Assert.InRange(i, minInterval - 0.05f, minInterval + 0.35f));
        // A hit does not always deal the full attack damage of 5; it varies from 2 up to that
        // value.
        Assert.All(playerHits, h => Assert.InRange(h, 2, 5));
        Assert.Same(enemy, GamePlay.lastEnemyAttackedPlayer);
    }

    [Fact]
    public void PassThroughTargetIsPoppedWithoutAnAttackThenThePlayerIsAttacked()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        // isAttack is left unset, which makes this a point to walk through, not something to
        // strike.
        var waypoint = Child<EnemyTarget>(root, "Waypoint", new Vector3(6f, 0f, 10f));
        var enemy = AddEnemy<Enemy>(root, new Vector3(6f, 0f, 20f), e =>
        {
            e.enemyTarget = waypoint;
            e.moveSpeed = 6f;
            e.rotateSpeed = 20f;
            e.attackRange = 1.5f;
            e.attackSpeed = 1f;
            e.attackDamage = 8;
        });
        root.SetActive(true);
        Frames(1);
        Assert.Same(waypoint, enemy.GetCurrentTarget());
        enemy.ActivateEnemy();
        RunUntil(() => enemy.GetCurrentTarget() == playerTarget, 600);
        Assert.Empty(playerHits);
        // Reaching the waypoint removed it from the stack, leaving the player alone there.
        Assert.Single(enemy.GetTargets());
        RunUntil(() => playerHits.Count > 0, 900);
        Assert.Equal(ENEMYSTATE.ATTACK, enemy.GetState());
        Assert.InRange(playerHits[0], 2, 8);
    }

    [Fact]
    public void BarricadeIsStruckUntilBrokenThenTheEnemyGoesOnToThePlayer()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var barricade = Child<EnemyTarget>(root, "Barricade", new Vector3(0f, 0f, 6f));
        // Makes the enemy stop and strike this target until it breaks, where a plain one is passed
        // through.
        barricade.isAttack = true;
        var wood = new GameObject("Planks");
        wood.transform.SetParent(barricade.transform, false);
        wood.AddComponent<BoxCollider>();
        var destructible = wood.AddComponent<Destructible>();
        destructible.health = 20f;
        barricade.destructible = destructible;
        var destroyed = 0;
        barricade.OnDestroyEvent.AddListener(() => destroyed++);
        var enemy = AddEnemy<Enemy>(root, new Vector3(0f, 0f, 8f), e =>
        {
            e.enemyTarget = barricade;
            e.attackDamage = 5;
            e.attackSpeed = 2f;
            e.moveSpeed = 4f;
            e.attackRange = 1.5f;
        });
        root.SetActive(true);
        Frames(1);
        enemy.ActivateEnemy();
        RunUntil(() => barricade.IsBouncing(), 600);
        Assert.Empty(playerHits);
        RunUntil(() => destroyed == 1, 1200);
        // Breaking takes the planks off the barricade, so they are no longer its child.
        Assert.Null(destructible.transform.parent);
        RunUntil(() => playerHits.Count > 0, 1200);
        // Checked again after the enemy has moved on, to catch a second destroy event.
        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void AnEnemyGivenOnlyABarricadeGoesForThePlayerOnceItIsDown()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var barricade = Child<EnemyTarget>(root, "Barricade", new Vector3(0f, 0f, 6f));
        barricade.isAttack = true;
        var enemy = AddEnemy<Enemy>(root, new Vector3(0f, 0f, 8f));
        root.SetActive(true);
        Frames(1);
        // As a spawner hands out an attack target: alone on the stack.
        enemy.NextTarget();
        enemy.AddTarget(barricade, true);
        Assert.Equal([barricade], enemy.GetTargets());
        // Removing the last target would leave the stack empty, so the player is put in as the new
        // one.
        enemy.NextTarget();
        Assert.Same(playerTarget, enemy.GetCurrentTarget());
        Assert.Equal([playerTarget!], enemy.GetTargets());
    }

    [Fact]
    public void KillingShotEntersDeathOnceAndLaterShotsOnlyPushTheRagdoll()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var path = AddPath(root);
        var enemy = AddRagdollEnemy(root, new Vector3(0f, 0f, 10f));
        var deaths = 0;
        enemy.OnDeathEvent.AddListener(() => deaths++);
        root.SetActive(true);
        GamePlay.path = path;
        // The path counts kills among its listed enemies, so the enemy has to be on the list
        // before the shot.
        path.AddActiveEnemyToList(enemy);
        Frames(2);
        Shoot(enemy, 1000f);
        Assert.True(enemy.IsDead());
        Assert.Equal(ENEMYSTATE.DEATH, enemy.GetState());
        Assert.True(enemy.GetComponent<Ragdoll>()!.isRagdollActive);
        Assert.Equal(1, path.killedEnemyNumber);
        FixedSteps(10);
        var legs = enemy.GetComponent<HumanoidRig>()!.Part(HumanoidRig.LowerLegL)!.transform!.GetComponent<EnemyPart>()!;
        var body = legs.GetComponent<Rigidbody>()!;
        // No physics step runs between this reading and the comparison, so gravity cannot cause
        // the change; it must come from the hit.
        var before = body.velocity;
        var damage = Hit(50f);
        damage.point = legs.transform.position;
        legs.TakeDamage(damage);
        Assert.Equal(1, deaths);
        Assert.Equal(1, path.killedEnemyNumber);
        Assert.NotEqual(before, body.velocity);
    }

    /// <summary>
    /// At one chance in ten, 2000 bullets give about 200 runs. The bounds of 60 either way are over
    /// four standard deviations, so chance alone should hardly ever fail the test.
    /// </summary>
    [Fact]
    public void AggressiveOnHitRunsOnAboutOneBulletInTenAndNeverOnBlasts()
    {
        var root = Root();
        var enemy = AddEnemy<Enemy>(root, Vector3.zero, e =>
        {
            // Large enough that thousands of hits of 1 never kill the enemy.
            e.maxHealth = 1e9f;
            e.isAggressiveOnHit = true;
        });
        root.SetActive(true);
        Frames(1);
        enemy.ActivateEnemy();
        int Runs(DAMAGETYPE type)
        {
            var runs = 0;
            for (var i = 0; i < 2000; i++)
            {
                // Puts the enemy back to walking, so a run started by an earlier hit is not
                // counted again.
                enemy.SetState(ENEMYSTATE.WALK, true);
                enemy.Damage(Hit(1f, type), null);
                if (enemy.GetState() == ENEMYSTATE.RUN)
                {
                    runs++;
                }
            }
            return runs;
        }
        Assert.InRange(Runs(DAMAGETYPE.BULLET), 140, 260);
        Assert.Equal(0, Runs(DAMAGETYPE.EXPLOSION));
    }

    [Fact]
    public void GravityDisablingBlastLiftsTheRagdollWhichDiesFiveSecondsLaterAndFalls()
    {
        var root = Root();
        var enemy = AddRagdollEnemy(root, Vector3.zero, e => e.maxHealth = 1000f);
        root.SetActive(true);
        Frames(2);
        // One point of damage against 1000 health: the death that follows must come from the
        // timer, not from the blast.
        enemy.Damage(Hit(1f, DAMAGETYPE.NOGRAVITY), null);
        Assert.Equal(ENEMYSTATE.NOGRAVITY, enemy.GetState());
        var ragdoll = enemy.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.isRagdollActive);
        Assert.False(ragdoll.isGravityEnabled);
        var start = Time.time;
        RunUntil(() => enemy.IsDead(), 60 * 7);
        Assert.InRange(Time.time - start, 4.95f, 5.1f);
        // Gravity has to return on death, both in the ragdoll's own flag and on its bodies, or the
        // corpse would stay in the air.
        Assert.True(ragdoll.isGravityEnabled);
        Assert.True(ragdoll.bodies[0].useGravity);
    }

    /// <summary>
    /// With START showing, the enemy waits for the play event and activates on it. With PLAY
    /// already showing it does not subscribe, so invoking the event leaves it inactive.
    /// </summary>
    [Theory]
    [InlineData(UITYPE.PLAY, false)]
    [InlineData(UITYPE.START, true)]
    public void OnlyAnEnemyStartedBeforePlayListensForThePlayStart(UITYPE startScreen, bool isActivated)
    {
        var root = Root();
        var ui = AddScreens(root);
        ui.StartState = startScreen;
        var enemy = AddEnemy<Enemy>(root, Vector3.zero, e => e.isActivateOnStart = true);
        root.SetActive(true);
        Frames(2);
        Assert.Equal(isActivated, enemy.IsSubscribedToPlayStart());
        ui.OnStartPlayEvent.Invoke();
        Assert.Equal(isActivated, enemy.IsActivated());
    }

    [Fact]
    public void HitsShowOnTheUpperBodyLayerUntilTheClipRearmsThem()
    {
        var root = Root();
        var enemy = AddEnemy<Enemy>(root, Vector3.zero, e =>
        {
            e.maxHealth = 1000f;
            e.isHumanoid = true;
        });
        root.SetActive(true);
        Frames(1);
        Shoot(enemy, 10f);
        // Being shot wakes an enemy that nobody activated.
        Assert.True(enemy.IsActivated());
        var animator = enemy.GetAnimator()!;
        Frames(3);
        // The hit clip may still be blending in after three frames, so it can be the current state
        // of layer 1 or the next one.
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("HitForward") || animator.GetNextAnimatorStateInfo(1).IsName("HitForward"));
        Assert.Equal(enemy.GetMaxHealth() - 10f, enemy.GetHealth(), 3);
    }
}
