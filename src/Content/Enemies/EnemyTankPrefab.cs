/*
 * Builds an enemy tank entirely in code, from primitive shapes up to a wired EnemyTank component.
 * Build makes the body parts first, because the animation clips, the gun and the tank component
 * then refer to their transforms and names. The object tree carries the motion: the turret holds
 * the barrel, the barrel holds the tube and the tube holds the muzzle, so turning a parent moves
 * what hangs below it. HitBox gives the hull, tracks, turret and tube their own collider and part
 * type.
 */
namespace IronRails.Content.Enemies;

using static IronRails.Content.Levels.LevelKit;

/// <summary>A red-brown enemy tank: hull and tracks, a turret that swings onto the player and a barrel that kicks.</summary>
public static class EnemyTankPrefab
{
    private static readonly Color hullColor = new(0.6f, 0.3f, 0.24f);
    private static readonly Color darkColor = new(0.28f, 0.2f, 0.18f);
    private static readonly Color trackColor = new(0.2f, 0.2f, 0.22f);

    public static EnemyTank Build(Transform parent)
    {
        var go = new GameObject(EnemyPrefabs.Tank) { layer = EnemyLayer };
        go.transform.SetParent(parent, false);
        // Nothing below switches the object back on, so the tank is returned inactive and the
        // caller has to show it.
        go.SetActive(false);
        var renderers = new List<Renderer>();
        // Shapes made through this helper also land in the renderers list, which becomes
        // meshRenderers at the end; a shape made by calling Part directly would be left out.
        GameObject Piece(Transform p, PrimitiveType type, string name, Color color, Vector3 at, Vector3 scale, Vector3 euler = default)
        {
            var piece = Part(p, type, name, color, at, scale, euler);
            renderers.Add(piece.GetComponent<Renderer>()!);
            return piece;
        }
        var hull = Group("Hull", go.transform, new Vector3(0f, 0.55f, 0f));
        hull.layer = EnemyLayer;
        Piece(hull.transform, PrimitiveType.Cube, "Hull Box", hullColor, Vector3.zero, new Vector3(2.4f, 0.7f, 3.6f));
        Piece(hull.transform, PrimitiveType.Cube, "Glacis", darkColor, new Vector3(0f, 0.15f, 1.75f), new Vector3(2.2f, 0.35f, 0.3f), new Vector3(-30f, 0f, 0f));
        // The hull's box sits on the tank itself: the body every gun aims at.
        HitBox(go, new Vector3(2.4f, 0.7f, 3.6f), hull.transform.localPosition, ENEMYPARTTYPE.BODY);
        foreach (var side in new[] { -1f, 1f })
        {
            // Centred 0.35 up with a height of 0.7, the track's underside rests at ground level;
            // its inner edge at 1.1 tucks under the hull's half width of 1.2.
            var track = Group(side < 0 ? "Track L" : "Track R", go.transform, new Vector3(1.35f * side, 0.35f, 0f));
            track.layer = EnemyLayer;
            Piece(track.transform, PrimitiveType.Cube, "Track Box", trackColor, Vector3.zero, new Vector3(0.5f, 0.7f, 3.9f));
            for (var w = 0; w < 4; w++)
            {
                // Four wheels along the track, at z -1.3, -0.43, 0.44 and 1.31. The side factor
                // puts them on the outer face, and the quarter turn about z lays each cylinder
                // across the track.
                Piece(track.transform, PrimitiveType.Cylinder, "Wheel", darkColor, new Vector3(0.27f * side, -0.05f, -1.3f + w * 0.87f), new Vector3(0.5f, 0.05f, 0.5f), new Vector3(0f, 0f, 90f));
            }
            HitBox(track, new Vector3(0.5f, 0.7f, 3.9f), Vector3.zero, ENEMYPARTTYPE.LEG);
        }
        var tower = Group("Turret", go.transform, new Vector3(0f, 1.15f, -0.2f));
        tower.layer = EnemyLayer;
        Piece(tower.transform, PrimitiveType.Cube, "Turret Box", hullColor, new Vector3(0f, 0.25f, 0f), new Vector3(1.6f, 0.55f, 1.8f));
        Piece(tower.transform, PrimitiveType.Cylinder, "Hatch", darkColor, new Vector3(-0.3f, 0.58f, -0.3f), new Vector3(0.5f, 0.06f, 0.5f));
        HitBox(tower, new Vector3(1.6f, 0.55f, 1.8f), new Vector3(0f, 0.25f, 0f), ENEMYPARTTYPE.HEAD);
        var barrel = Group("Barrel", tower.transform, new Vector3(0f, 0.3f, 0.9f));
        barrel.layer = EnemyLayer;
        // Aiming gets the Barrel transform and the recoil clip gets Tube, so the kick and the aim
        // do not write to the same transform.
        var tube = Group("Tube", barrel.transform, Vector3.zero);
        Piece(tube.transform, PrimitiveType.Cylinder, "Barrel Tube", darkColor, new Vector3(0f, 0f, 1f), new Vector3(0.18f, 1f, 0.18f), new Vector3(90f, 0f, 0f));
        HitBox(tube, new Vector3(0.25f, 0.25f, 2f), new Vector3(0f, 0f, 1f), ENEMYPARTTYPE.HAND);
        // Just beyond the tube's hit box, which ends at 2, so shots start outside it.
        var muzzle = Group("Muzzle", tube.transform, new Vector3(0f, 0f, 2.1f));

        var controller = new AnimatorController("Enemy Tank");
        // Clip positions are absolute local ones, so they have to start from this offset or the
        // hull would drop to the root's origin.
        var rest = hull.transform.localPosition;
        controller.AddState("Idle", HumanoidClips.HullIdle(rest));
        controller.AddState("Walk", HumanoidClips.HullIdle(rest, length: 0.4f), speedParameter: HumanoidClips.MoveMultiplier);
        controller.AddState("Run", HumanoidClips.HullIdle(rest, length: 0.3f), speedParameter: HumanoidClips.MoveMultiplier);
        controller.AddState("Attack", HumanoidClips.Recoil(Vector3.zero, "Tube", 0.45f, 0.5f));
        var death = new AnimationClip("Death", 0.6f, false);
        // The hull sinks from 0.55 to 0.35 while it tilts. Turret and tracks are its siblings, not
        // its children, so this track leaves them in place.
        death.Track("Hull").Position(0f, rest).Position(0.6f, rest + new Vector3(0f, -0.2f, 0f)).Rotation(0f, 0f, 0f, 0f).Rotation(0.6f, 6f, 0f, 5f);
        controller.AddState("Death", death);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        var agent = go.AddComponent<NavAgent>();
        // Matches the outer edge of the tracks: 1.35 plus half of 0.5.
        agent.radius = 1.6f;
        agent.angularSpeed = 60f;
        agent.acceleration = 3f;
        var obstacle = go.AddComponent<NavObstacle>();
        obstacle.size = new Vector3(2.8f, 1.5f, 4f);

        // A child of the root rather than the turret, so the turret's swing does not drag its own
        // target along.
        var aim = Group("Aim Point", go.transform, new Vector3(0f, 1.5f, 12f));
        var gun = go.AddComponent<NPCGun>();
        gun.shootSlot = muzzle.transform;
        gun.bullet = EnemyEffects.EnemyBullet;
        gun.bulletSpeed = 70f;
        gun.bulletLife = 3f;
        gun.damage = 5;
        gun.fireRate = 0.3f;
        gun.spread = 0.4f;
        gun.shotSound = [ProceduralSounds.CannonShot];
        gun.muzzleFlash = EnemyEffects.Flash(muzzle.transform);

        var tank = go.AddComponent<EnemyTank>();
        tank.maxHealth = 250f;
        tank.tower = tower.transform;
        tank.barrel = barrel.transform;
        tank.gun = gun;
        tank.isGunExists = true;
        tank.aimTarget = aim.transform;
        tank.aimSpeed = 5f;
        tank.shotOffset = new Vector3(3f, 1.5f, 0f);
        tank.moveSpeed = 1.5f;
        tank.runSpeed = 2.5f;
        tank.attackRange = 40f;
        tank.meshRenderers = [.. renderers];
        tank.deathFX = EnemyEffects.Burst;
        tank.healthbar = EnemyHealthbars.Build(go.transform, 2.6f);
        return tank;
    }

    private static void HitBox(GameObject on, Vector3 size, Vector3 center, ENEMYPARTTYPE type)
    {
        on.layer = EnemyLayer;
        var box = on.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        var part = on.AddComponent<EnemyPart>();
        part.partType = type;
        part.hitSound = [ProceduralSounds.Hit];
    }
}
