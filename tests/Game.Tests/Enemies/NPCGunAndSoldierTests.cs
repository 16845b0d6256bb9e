/*
 * Checks how an NPCGun paces, spreads and lands its shots, and how a Soldier aims and fires one at
 * an enemy. The tests build their scene under a root, set fields through Gun or Ally, and then
 * activate the root, so settings are in place before play begins. OnShot is the main probe: its
 * listeners count shots or collect the points they went to. Ally also sets the static
 * GamePlay.path and enters the enemy in that path's active list after activation.
 */
namespace IronRails.Game.Tests.Enemies;

public sealed class NPCGunAndSoldierTests : EnemyTest
{
    /// <summary>
    /// Setup runs before the gun is returned, so a caller's fields are set before it activates the
    /// root.
    /// </summary>
    private static NPCGun Gun(GameObject root, Action<NPCGun>? setup = null)
    {
        var gun = Child<NPCGun>(root, "Gun");
        setup?.Invoke(gun);
        return gun;
    }

    [Fact]
    public void GunPacesItsOwnShots()
    {
        var root = Root();
        var gun = Gun(root, g => g.fireRate = 3f);
        var shots = 0;
        gun.OnShot.AddListener(_ => shots++);
        root.SetActive(true);
        var rates = new List<float>();
        // Fifty fixed steps count as one second. TryShoot is asked on every step, so of 50
        // requests about 3 may pass; the average over ten windows allows 27 to 36 shots in total.
        for (var second = 0; second < 10; second++)
        {
            shots = 0;
            for (var i = 0; i < 50; i++)
            {
                gun.TryShoot(new Vector3(0f, 0f, 50f));
                FixedSteps(1);
            }
            rates.Add(shots);
        }
        Assert.InRange(rates.Average(), 2.7f, 3.6f);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void SpreadDoublesWhileThePlayerShelters(bool inShelter, float expected)
    {
        var root = Root();
        var gun = Gun(root, g => g.spread = 0.5f);
        root.SetActive(true);
        // The shelter flag is static and must be set before the shot, because finalSpread is read
        // right after it: 0.5 stays 0.5 in the open and becomes 1 in shelter.
        PlayerShelter.inShelter = inShelter;
        gun.Shoot(Vector3.zero);
        Assert.Equal(expected, gun.finalSpread, 4);
    }

    [Fact]
    public void ShotOfThreeWithoutSpreadPutsEveryBulletOnTheAimPoint()
    {
        var root = Root();
        var gun = Gun(root, g => g.bulletInShot = 3);
        var points = new List<Vector3>();
        gun.OnShot.AddListener(points.Add);
        root.SetActive(true);
        var aim = new Vector3(1f, 2f, 30f);
        // One call to Shoot must raise OnShot three times, once for each bullet in the shot.
        gun.Shoot(aim);
        Assert.Equal([aim, aim, aim], points);
    }

    [Fact]
    public void GunWithoutBulletHitsWhatItAimsAt()
    {
        var root = Root();
        var enemy = AddEnemy<Enemy>(root, new Vector3(0f, 0f, 20f), e => e.maxHealth = 1000f);
        var gun = Gun(root, g => g.damage = 7);
        root.SetActive(true);
        Frames(1);
        var before = enemy.GetHealth();
        // No frame passes between the shot and the health check, so a gun with no bullet assigned
        // has to deal its 7 damage within the call.
        gun.Shoot(enemy.GetEnemyPart(ENEMYPARTTYPE.BODY)!.transform.position + Vector3.up);
        Assert.Equal(before - 7f, enemy.GetHealth(), 3);
    }

    private (Soldier soldier, NPCGun gun, Enemy enemy, PlayPath path) Ally(bool isPassive)
    {
        var root = Root();
        var path = AddPath(root);
        var enemy = AddEnemy<Enemy>(root, new Vector3(3f, 0f, 20f), e =>
        {
            // Huge health keeps the enemy alive under fire, and zero speed holds its head still,
            // so shots gathered earlier can be compared with a head position read later.
            e.maxHealth = 1e6f;
            e.moveSpeed = 0f;
        });
        var soldier = Child<Soldier>(root, "Ally", new Vector3(0f, 0f, 0f));
        var aim = new GameObject("Body Aim");
        aim.transform.SetParent(soldier.transform, false);
        aim.transform.localPosition = new Vector3(0f, 1.4f, 1f);
        soldier.targetBodyIK = aim.transform;
        soldier.aimSpeed = 30f;
        soldier.isPassive = isPassive;
        var gun = Child<NPCGun>(soldier.gameObject, "Rifle", new Vector3(0f, 1.4f, 0.5f));
        gun.fireRate = 5f;
        soldier.gun = gun;
        soldier.startState = SOLDIERSTATE.ATTACK;
        root.SetActive(true);
        GamePlay.path = path;
        path.AddActiveEnemyToList(enemy);
        return (soldier, gun, enemy, path);
    }

    [Fact]
    public void AllyAimsAtTheHeadFiresAndGoesIdleWhenNoEnemyIsLeft()
    {
        var (soldier, gun, enemy, _) = Ally(false);
        var shots = new List<Vector3>();
        gun.OnShot.AddListener(shots.Add);
        RunUntil(() => shots.Count >= 3, 600);
        var head = enemy.GetEnemyPart(ENEMYPARTTYPE.HEAD)!.transform.position;
        Assert.All(shots, p => Assert.True(Vector3.Distance(p, head) <= 0.1f));
        Assert.True(enemy.GetHealth() < enemy.GetMaxHealth());
        enemy.Death();
        RunUntil(() => soldier.GetState() == SOLDIERSTATE.IDLE, 20);
        // Adds the aim object's starting offset in world axes, which matches its local rest place
        // as long as the soldier is not turned.
        var rest = soldier.transform.position + new Vector3(0f, 1.4f, 1f);
        RunUntil(() => Vector3.Distance(soldier.targetBodyIK!.position, rest) < 0.01f, 300);
    }

    [Fact]
    public void PassiveAllyAimsButNeverFires()
    {
        var (soldier, gun, enemy, _) = Ally(true);
        var shots = 0;
        gun.OnShot.AddListener(_ => shots++);
        // Two hundred steps are four seconds by the pacing test's measure, room for about 20 shots
        // at a fireRate of 5, so a count of zero means the ally is holding fire.
        FixedSteps(200);
        var head = enemy.GetEnemyPart(ENEMYPARTTYPE.HEAD)!.transform.position;
        Assert.True(Vector3.Distance(soldier.targetBodyIK!.position, head) <= 0.1f);
        Assert.Equal(0, shots);
    }
}
