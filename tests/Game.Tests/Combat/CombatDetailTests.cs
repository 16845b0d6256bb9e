/*
 * Checks smaller combat rules in small scenes: damage areas, breakable parts, turret aiming,
 * reloads and the drone weapon. The tests build their objects with the helpers of CombatTest, move
 * time on with Steps or Frames where an effect needs it, and then read recorders or public state.
 * Objects are set up before they wake, so the order inside a test matters.
 */
namespace IronRails.Game.Tests.Combat;

public sealed class CombatDetailTests : CombatTest
{
    [Fact]
    public void DamageAreaHurtsEachEnemyPartOnceOnEntryAndIgnoresTheRest()
    {
        var enemy = Bare<FakeEnemy>("Enemy");
        var part = Box<EnemyPart>(new Vector3(0f, 0f, -5f), Vector3.one * 0.5f, p => p.enemy = enemy);
        var crate = Box<HitRecorder>(new Vector3(3f, 0f, -5f), Vector3.one * 0.5f);
        // Both boxes start at z -5, outside an area that reaches only 1 from its centre in z, so
        // moving them in later counts as an entry.
        var area = Box<DamageArea>(Vector3.zero, new Vector3(10f, 2f, 2f), a => a.forceDirection = Vector3.up);
        area.GetComponent<BoxCollider>()!.isTrigger = true;
        Steps(2);

        part.transform.position = Vector3.zero;
        crate.transform.position = new Vector3(3f, 0f, 0f);
        // Five steps inside the area show that staying there does not hurt again.
        Steps(5);

        var hit = Assert.Single(enemy.hits);
        Assert.Equal(200f, hit.value);
        Assert.Equal(DAMAGETYPE.EXPLOSION, hit.type);
        Assert.False(hit.isShow);
        // The crate stands inside too, at x 3 of 5, but it is not an enemy part and so gets no
        // hit.
        Assert.Empty(crate.hits);
    }

    [Fact]
    public void BreakablePartFreesItsLimbAndThenIgnoresHits()
    {
        var enemy = Bare<FakeEnemy>("Enemy");
        var limb = new GameObject("Limb");
        var arm = Box<EnemyPart>(Vector3.zero, Vector3.one * 0.5f, p =>
        {
            p.enemy = enemy;
            p.partType = ENEMYPARTTYPE.HAND;
            p.isDestructible = true;
            p.health = 30f;
            p.activateOnDestroy = limb;
        });
        limb.transform.SetParent(arm.transform, false);
        limb.SetActive(false);

        // Of 30 health, the first 20 leaves the arm whole and the second breaks it. The third is
        // dropped because the part is broken, not because the enemy died: FakeEnemy still has most
        // of its 1000.
        arm.TakeDamage(new Damage { value = 20f });
        arm.TakeDamage(new Damage { value = 20f });
        arm.TakeDamage(new Damage { value = 20f });

        Assert.True(arm.isPartDestructed);
        Assert.Equal(2, enemy.hits.Count);
        Assert.True(limb.activeInHierarchy);
        Assert.Null(limb.transform.parent);
    }

    [Fact]
    public void TurretYawsAndBarrelPitchesTowardsTheAimPoint()
    {
        MakeCamera(new Vector3(0f, 2f, 0f), new Vector3(1f, -0.2f, 1f));
        // The view ray drops 0.2 for each unit of x, so it meets the wall's near edge at (8, 0.4,
        // 8). From the barrel's height of 1 that is about 3 degrees down, and the yaw is 45.
        Wall(new Vector3(10f, 0f, 10f), Vector3.one * 4f);
        var tower = new GameObject("Tower").transform;
        var barrel = new GameObject("Barrel").transform;
        barrel.SetParent(tower, false);
        barrel.localPosition = new Vector3(0f, 1f, 0f);
        Armed(w =>
        {
            w.tower = tower;
            w.barrel = barrel;
            w.aimSpeed = 30f;
        });

        Frames(60, 1f / 60f);

        Assert.Equal(45f, tower.localEulerAngles.y, 0);
        Assert.Equal(0f, tower.localEulerAngles.x, 3);
        Assert.InRange(barrel.localEulerAngles.x, 1f, 30f);
        Assert.Equal(0f, barrel.localEulerAngles.y, 3);
    }

    [Fact]
    public void PathReloadOnlyRefillsAPartClipAndAFinishedReloadDrawsOnlyTheEquippedWeapon()
    {
        var canvas = UiBuild.Canvas("Hud");
        var go = new GameObject("Panel");
        go.SetActive(false);
        go.transform.SetParent(canvas.transform, false);
        var panel = go.AddComponent<WeaponPlayUI>();
        panel.ammoText = UiBuild.Text(panel, "Count", "");
        go.SetActive(true);
        var manager = Armed(w => w.weaponBase!.clipSize = 10, w => w.weaponBase!.clipSize = 3);
        var first = manager.GetEquipWeapon()!;

        // The clip is still full, so this call must not start a reload; after one shot the same
        // call does.
        manager.ReloadEquipWeapon();
        Assert.False(first.IsReloading());
        Steps(30);
        first.TryShoot();
        manager.ReloadEquipWeapon();
        Assert.True(first.IsReloading());
        manager.EquipWeapon(1);
        Assert.Equal("3", panel.ammoText.text);
        // 60 steps are 1.2 seconds, enough for the one-second reload to end while the other weapon
        // is equipped.
        Steps(60);

        Assert.False(first.IsReloading());
        Assert.Equal(10, first.GetAmmoInClip());
        Assert.Equal("3", panel.ammoText.text);
    }

    [Fact]
    public void DroneWeaponTurnsTheLevelIntoADroneLevel()
    {
        Bare<SniperScopeView>("Scope");
        var manager = Armed(_ => { }, _ => { });
        var drone = new GameObject("Drone");
        drone.transform.SetParent(manager.transform, false);
        var slots = manager.weaponData.ToList();
        // Empty slots pad the array so that the drone weapon lands exactly at index LAST, the type
        // checked below.
        while (slots.Count < (int)WEAPONTYPE.LAST)
        {
            slots.Add(new WeaponData());
        }
        slots.Add(new WeaponData { weapon = drone.AddComponent<Weapon>() });
        manager.weaponData = slots.ToArray();

        manager.EquipDronWeapon();

        Assert.True(manager.IsDronEquip());
        Assert.Equal((int)WEAPONTYPE.LAST, manager.GetCurrenWeaponType());
        Assert.Equal(LEVELTYPE.DRONE, PlayPath.levelType);
        manager.Hide();
        Assert.False(manager.gameObject.activeSelf);
        manager.Show();
        Assert.True(manager.gameObject.activeSelf);
    }
}
