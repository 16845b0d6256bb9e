/*
 * Checks skills from button to effect: a SkillView counts its cooldown, an active skill fires once
 * the weapon manager's probe sees a target, and a passive one waits for the player to be hurt.
 * Helpers build the button, the weapon manager and the knife scene, and the tests then step time
 * and look for the objects a skill creates or removes. Fixed steps last 0.02 s, so 50 of them make
 * one second of cooldown. Scenes are wired under a root first and switched on afterwards, and use
 * counts and the current camera, path and attacker are static state shared with the game code.
 */
using IronRails.Game.Tests.Enemies;

namespace IronRails.Game.Tests.Combat;

/// <summary>A skill that only counts its uses.</summary>
public sealed class CountingSkill : Skill
{
    /// <summary>
    /// Static because the view works with a copy of the template, so the test holds no reference to
    /// the instance whose Init runs.
    /// </summary>
    public static int uses;

    public override void Init() => uses++;
}

public sealed class SkillTests : EnemyTest
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so this clears the count left by the one
    /// before.
    /// </summary>
    public SkillTests() => CountingSkill.uses = 0;

    private static T Template<T>(string name) where T : Component, new() => GameObject.CreateTemplate(name).AddComponent<T>();

    /// <summary>
    /// The fill image must be assigned before Init, as the view shows its cooldown through it.
    /// </summary>
    private static SkillView Button(SkillData data)
    {
        var go = new GameObject("Skill Button");
        go.AddComponent<RectTransform>();
        var fill = new GameObject("Fill");
        fill.transform.SetParent(go.transform, false);
        fill.AddComponent<RectTransform>();
        var view = go.AddComponent<SkillView>();
        view.skillImage = fill.AddComponent<Image>();
        view.Init(data);
        return view;
    }

    /// <summary>A weapon manager whose probe looks along +z from a camera at the origin.</summary>
    private static WeaponManager Manager(GameObject root)
    {
        var cam = Child<Camera>(root, "Camera");
        Game.cam = cam;
        var go = new GameObject("WeaponManager");
        // Kept inactive while the weapon list is filled, so the manager does not start with an
        // empty one. The slot is equipped last, once the list exists.
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        var manager = go.AddComponent<WeaponManager>();
        var w = new GameObject("Weapon");
        w.transform.SetParent(go.transform, false);
        var weapon = w.AddComponent<Weapon>();
        weapon.weaponBase = new WeaponBaseParameters { damage = 1f, fireRate = 1f, clipSize = 100 };
        manager.weaponData = [new WeaponData { weapon = weapon }];
        go.SetActive(true);
        manager.EquipWeapon(0);
        return manager;
    }

    [Fact]
    public void ButtonFillsWithTheCooldownAndAnActiveSkillFiresOnlyWhenTheProbeSeesATarget()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        Manager(root);
        root.SetActive(true);
        var view = Button(new SkillData { skill = Template<CountingSkill>("Counting"), cooldown = 10f });
        Assert.False(view.IsReady());
        Assert.Equal(0f, view.GetFill());

        // 250 steps are 5 s of a 10 s cooldown, so the fill is about one half; the next 260 bring
        // the total to 10.2 s. Ready with no target in view, the skill must still wait, hence zero
        // uses.
        FixedSteps(250);
        Assert.InRange(view.GetFill(), 0.49f, 0.51f);
        Assert.False(view.IsReady());
        FixedSteps(260);
        Assert.True(view.IsReady());
        Assert.Equal(1f, view.GetFill());
        Assert.Equal(0, CountingSkill.uses);

        // Something breakable comes in view: the skill fires at once and greys out again.
        var target = new GameObject("Crate");
        target.transform.position = new Vector3(0f, 0f, 15f);
        target.AddComponent<BoxCollider>().size = Vector3.one * 3f;
        // The huge health keeps the crate standing under the weapon's fire, so the probe goes on
        // seeing a target and only the cooldown can hold back a second use.
        target.AddComponent<Destructible>().health = 1e9f;
        FixedSteps(3);
        Assert.Equal(1, CountingSkill.uses);
        Assert.Equal(1, SkillLibrary.usedCount);
        Assert.False(view.IsReady());
        Assert.True(view.GetFill() < 0.01f);
        // Two more seconds are well inside the new cooldown, so the count has to stay at one.
        FixedSteps(100);
        Assert.Equal(1, CountingSkill.uses);
    }

    [Theory]
    [InlineData(new UNLOCKABLE_ITEM[0], 0)]
    [InlineData(new[] { UNLOCKABLE_ITEM.GRENADE_SKILL }, 1)]
    [InlineData(new[] { UNLOCKABLE_ITEM.GRENADE_SKILL, UNLOCKABLE_ITEM.KNIFE_SKILL, UNLOCKABLE_ITEM.REVOLVER }, 2)]
    public void PanelHasAButtonForEachUnlockedSkillAndHidesWithoutAny(UNLOCKABLE_ITEM[] unlocked, int buttons)
    {
        // Unlocks are written before the root is switched on, because the panel builds its buttons
        // from them when it starts. The save data is indexed by the numeric value of the item.
        UnlockableTree.Init();
        foreach (var item in unlocked)
        {
            UnlockableTree.saveItemDatas[(int)item].isUnlocked = true;
        }
        var root = Root();
        var library = Child<SkillLibrary>(root, "Library");
        library.baseSkillData =
        [
            new SkillData { skillType = SKILLTYPE.GRANADE, itemType = UNLOCKABLE_ITEM.GRENADE_SKILL, skill = Template<CountingSkill>("G"), cooldown = 5f },
            new SkillData { skillType = SKILLTYPE.COMBAT_DRONE, itemType = UNLOCKABLE_ITEM.DRONE_SKILL, skill = Template<CountingSkill>("D"), cooldown = 5f },
            new SkillData { skillType = SKILLTYPE.KNIFE, itemType = UNLOCKABLE_ITEM.KNIFE_SKILL, skill = null, cooldown = 5f },
        ];
        // The knife has no template here: even unlocked it gets no button.
        var panel = Child<SkillPanel>(root, "Panel");
        panel.skillPanel = new GameObject("Shown");
        panel.skillPanel.transform.SetParent(panel.transform, false);
        var template = Template<SkillView>("Button");
        template.gameObject.AddComponent<RectTransform>();
        panel.SkillView = template;
        panel.skillHolder = panel.transform;
        root.SetActive(true);
        Frames(2);
        // The parameter counts unlocked skills, not buttons: in the last case it is 2, but the
        // knife entry has no skill to create, so one button remains. The revolver matches no entry
        // and adds nothing.
        Assert.Equal(Math.Min(buttons, 1), panel.GetSkillViews().Count);
        Assert.Equal(buttons > 0, panel.skillPanel.activeSelf);
    }

    private (Enemy enemy, SkillView view) KnifeScene(float distance)
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var enemy = AddEnemy<Enemy>(root, new Vector3(0f, 0f, distance), e =>
        {
            e.maxHealth = 1000f;
            // A standing enemy keeps the tested distance exact while the knife is on its way.
            e.moveSpeed = 0f;
        });
        root.SetActive(true);
        Frames(1);
        var skill = Template<KnifeAttack>("Knife Skill");
        skill.knife = Template<CombatKnife>("Knife");
        var view = Button(new SkillData { skill = skill, cooldown = 8f, isPassive = true });
        return (enemy, view);
    }

    /// <summary>
    /// The attacker must be recorded before the damage lands, since the damage is what triggers the
    /// knife and it then looks up whom to answer. KnifeScene has to run first, as it adds the
    /// player.
    /// </summary>
    private void AttackedBy(Enemy enemy)
    {
        GamePlay.lastEnemyAttackedPlayer = enemy;
        player!.TakeDamage(1);
    }

    /// <summary>
    /// The range limit lies between 9.9 and 10.5. A strike takes 250 of the enemy's 1000 health;
    /// out of range it loses nothing.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(9.9f, true)]
    [InlineData(10.5f, false)]
    [InlineData(30f, false)]
    public void KnifeAnswersOnlyAnAttackerWithinItsRange(float distance, bool isStruck)
    {
        var (enemy, view) = KnifeScene(distance);
        AttackedBy(enemy);
        FixedSteps(30);
        Assert.Equal(isStruck ? 250f : 0f, enemy.GetMaxHealth() - enemy.GetHealth(), 1);
        Assert.Equal(isStruck ? 1 : 0, SkillLibrary.usedCount);
        // An attack that is not done is one still armed and waiting, which is expected only when
        // the attacker was too far away.
        Assert.Equal(isStruck ? 0 : 1, EngineObject.FindObjectsOfType<KnifeAttack>().Count(static k => !k.IsDone()));
        // The strike ends the knife and starts the button's cooldown; a far attacker leaves it armed.
        Assert.Empty(EngineObject.FindObjectsOfType<CombatKnife>());
        // Only 0.6 s have run. A cooldown started by the strike, a little after the attack, still
        // has at least 7.5 of its 8 s left, while an unused button reads lower.
        Assert.Equal(!isStruck, view.GetReloadTimer() < 8f - 0.5f);
    }

    [Fact]
    public void KnifeStrikeMissesAnAttackerThatDiedBeforeTheBlowAndReArmsAfterItsCooldown()
    {
        var (enemy, view) = KnifeScene(4f);
        // The attack arms the strike while the enemy lives, and the death follows before a step
        // has run, so the knife finds its target gone when the blow is due. The skill is spent all
        // the same.
        AttackedBy(enemy);
        enemy.Death();
        FixedSteps(30);
        Assert.Empty(EngineObject.FindObjectsOfType<CombatKnife>());
        Assert.Empty(EngineObject.FindObjectsOfType<KnifeAttack>());
        Assert.False(view.IsReady());
        // 420 steps are 8.4 s, just past the 8 s cooldown; the passive skill then arms a new
        // attack without a press.
        FixedSteps(420);
        Assert.True(view.IsReady());
        Assert.Single(EngineObject.FindObjectsOfType<KnifeAttack>());
    }

    [Fact]
    public void DroneFliesAheadWaitsTwoSecondsFiresFourTimesASecondAtLivingEnemiesOnlyAndLeaves()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var cam = Child<Camera>(root, "Camera");
        Game.cam = cam;
        var path = AddPath(root);
        var enemy = AddEnemy<Enemy>(root, new Vector3(4f, 0f, 30f), e =>
        {
            e.maxHealth = 1e6f;
            e.moveSpeed = 0f;
        });
        root.SetActive(true);
        GamePlay.path = path;
        // The drone takes its targets from the active enemies of the current path, so both have to
        // be set before it starts firing.
        path.AddActiveEnemyToList(enemy);
        var template = Template<CombatDrone>("Drone");
        template.bullet = Template<Bullet>("Bullet");
        var call = Template<DroneCall>("Drone Skill");
        call.drone = template;
        var view = Button(new SkillData { skill = call, cooldown = 30f });
        var created = Time.time;
        view.ActivateSkill(false);
        var drone = EngineObject.FindObjectsOfType<CombatDrone>().Single();
        var done = 0;
        drone.OnAction.AddListener(() => done++);
        FixedSteps(1);
        // The hold point is 20 ahead of the camera and 5 above it; the camera stands at the origin
        // here.
        Assert.Equal(new Vector3(0f, 5f, 20f), drone.GetTargetPoint());

        RunUntil(() => drone.GetState() == DRONESTATE.FIRE, 1000);
        Assert.True(Vector3.Distance(drone.transform.position, new Vector3(0f, 5f, 20f)) <= 1f);
        // The drone's ten seconds run from its arrival in the firing state, not from its creation,
        // so this moment is kept for the check at the end.
        var firing = Time.time;
        RunUntil(() => drone.shotTargets.Count > 0, 200);
        Assert.True(Time.time - created >= 2f);
        var first = Time.time;
        FixedSteps(100);
        // Two seconds at four shots a second give 8; the upper bound leaves room for shots that
        // fall on the edges of the window.
        Assert.InRange(drone.shotTargets.Count, 8, 10);
        Assert.All(drone.shotTargets, t => Assert.Same(enemy, t));

        // With nobody alive it holds its fire, and its life still runs out.
        enemy.Death();
        RunUntil(() => drone == null, 1000);
        // The end of life is reported once, and the skill object that called the drone goes away
        // with it.
        Assert.Equal(1, done);
        Assert.InRange(Time.time - firing, 9.9f, 10.2f);
        Assert.True(first > firing - 1e-3f);
        Assert.Empty(EngineObject.FindObjectsOfType<DroneCall>());
    }

    [Fact]
    public void DroneShotsAfterTheEnemyDiedAreNone()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        Game.cam = Child<Camera>(root, "Camera");
        var path = AddPath(root);
        var enemy = AddEnemy<Enemy>(root, new Vector3(0f, 0f, 25f), e => e.maxHealth = 1e6f);
        root.SetActive(true);
        GamePlay.path = path;
        path.AddActiveEnemyToList(enemy);
        var drone = EngineObject.Instantiate(Template<CombatDrone>("Drone").gameObject, new Vector3(0f, 5f, 20f), Quaternion.identity).GetComponent<CombatDrone>()!;
        drone.gameObject.SetActive(true);
        // Waiting for two shots proves the gun was running before the enemy died. At four a second
        // the next 100 steps would have brought about eight more.
        RunUntil(() => drone.shotTargets.Count >= 2, 400);
        enemy.Death();
        var shots = drone.shotTargets.Count;
        FixedSteps(100);
        Assert.Equal(shots, drone.shotTargets.Count);
    }

    [Fact]
    public void GrenadeFliesToTheAimPointAndBlowsUpWhatIsThere()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var manager = Manager(root);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 0f, 15f);
        crate.AddComponent<BoxCollider>().size = Vector3.one * 2f;
        var target = crate.AddComponent<Destructible>();
        target.health = 100f;
        root.SetActive(true);
        // The probe needs a few steps to find the crate, and the grenade is thrown at the point it
        // reports.
        FixedSteps(2);
        Assert.True(manager.IsNeedShoot());
        var grenade = Template<Throwable>("Grenade");
        var blast = grenade.gameObject.AddComponent<Explosive>();
        // The equipped gun deals 1 damage a shot, so a crate with 100 health can only be broken
        // this quickly by the 160 of the blast.
        blast.explosionDamage = 160f;
        blast.explosionRadius = 6f;
        blast.isDeleteOnDestroy = false;
        grenade.explosive = blast;
        var skill = Template<ThrowGrenade>("Grenade Skill");
        skill.grenade = grenade;
        var view = Button(new SkillData { skill = skill, cooldown = 10f });
        view.ActivateSkill(false);
        var thrown = EngineObject.FindObjectsOfType<ThrowGrenade>().Single().GetThrown()!;
        Assert.True(thrown.IsFlying());
        RunUntil(() => thrown == null, 120);
        Assert.True(target.isDestructed);
        Assert.Empty(EngineObject.FindObjectsOfType<ThrowGrenade>());
        Assert.False(view.IsReady());
    }
}
