namespace IronRails.Content.Combat;

/// <summary>
/// Arms a level for the fight: the player's weapons, the fight's display, hit-boxes, health bars
/// and a solid ground for the targets, and breakable props at the stops of every path.
/// </summary>
public static class CombatLevel
{
    /// <summary>Safety net: a target held under the crosshair this long still breaks, whatever the weapon does.</summary>
    public const float FallbackAimBreak = 8f;

    public static void Install(GameObject level, Player player, PlayPath?[] paths)
    {
        Ground(level.transform);
        var looks = CombatHud.Build(out _);
        PlayerWeapons.Build(player, player.rotateRoot ?? player.transform, looks);
        var view = player.GetComponentInChildren<Camera>(true);
        if (view is not null)
        {
            BulletCameraRig.Build(view);
        }
        SkillKit.Install(player);
        var plainCross = GameObject.Find("LevelHud")?.transform.Find("HudRoot/CrossHair");
        if (plainCross != null)
        {
            plainCross!.gameObject.SetActive(false);
        }
        foreach (var enemy in level.GetComponentsInChildren<Enemy>(true))
        {
            Arm(enemy);
        }
        foreach (var spawner in level.GetComponentsInChildren<EnemySpawner>(true))
        {
            foreach (var template in spawner.enemyTypes)
            {
                if (template != null)
                {
                    Arm(template!);
                }
            }
        }
        var pickupTypes = new[] { WEAPONTYPE.M2BROWNING, WEAPONTYPE.TANK14, WEAPONTYPE.AK };
        var p = 0;
        foreach (var path in paths)
        {
            if (path != null)
            {
                PlaceProps(path!, pickupTypes[p++ % pickupTypes.Length]);
            }
        }
    }

    /// <summary>Bullets and shells stop on the valley floor instead of flying on under it.</summary>
    private static void Ground(Transform parent)
    {
        var ground = new GameObject("Combat Ground");
        ground.transform.SetParent(parent, false);
        ground.transform.position = new Vector3(0f, -0.5f, 80f);
        ground.AddComponent<BoxCollider>().size = new Vector3(500f, 1f, 600f);
    }

    /// <summary>Hit-boxes (a head where the target has one) and a health bar on a target.</summary>
    public static void Arm(Enemy enemy)
    {
        if (enemy.GetComponent<EnemyPart>() is not null)
        {
            return;
        }
        var box = enemy.GetComponent<BoxCollider>();
        if (box is null)
        {
            return;
        }
        var head = enemy.transform.Find("Head");
        if (head != null)
        {
            // The body box stops under the head so that the head can be hit on its own.
            var top = head!.localPosition.y - head.localScale.y * 0.5f;
            box.size = new Vector3(box.size.x, top, box.size.z);
            box.center = new Vector3(box.center.x, top * 0.5f, box.center.z);
            head.gameObject.layer = enemy.gameObject.layer;
            head.gameObject.AddComponent<SphereCollider>().radius = 0.55f;
            head.gameObject.AddComponent<EnemyPart>().partType = ENEMYPARTTYPE.HEAD;
        }
        var body = enemy.gameObject.AddComponent<EnemyPart>();
        body.partType = ENEMYPARTTYPE.BODY;
        body.hitSound = [ProceduralSounds.Hit];
        var target = enemy.GetComponent<PracticeTarget>();
        if (target is not null)
        {
            target.aimTimeToBreak = FallbackAimBreak;
        }
        enemy.healthbar = Healthbar(enemy.transform, box.center.y + box.size.y * 0.5f + (head != null ? 0.9f : 0.45f));
    }

    private static EnemyHealthbar Healthbar(Transform parent, float height)
    {
        var bar = Enemies.EnemyHealthbars.Build(parent, height, 1.2f);
        bar.hitSpeed = 3f;
        return bar;
    }

    /// <summary>Next to the targets of each stop: a barrel, a crate, now and then a gravity device, supplies and a weapon.</summary>
    private static void PlaceProps(PlayPath path, WEAPONTYPE pickup)
    {
        var props = new GameObject("Combat Props");
        props.transform.SetParent(path.transform, false);
        var stop = 0;
        foreach (var point in path.GetComponentsInChildren<WayPoint>(true))
        {
            if (!point.isStopPoint)
            {
                continue;
            }
            var targets = point.wayPointActions.Where(a => a.enemies is not null).SelectMany(a => a.enemies!).Where(e => e != null).ToList();
            if (targets.Count == 0)
            {
                continue;
            }
            var from = point.transform.position;
            for (var i = 0; i < targets.Count && i < 3; i++)
            {
                var at = targets[i]!.transform.position;
                var toward = at - from;
                toward.y = 0f;
                var forward = toward.sqrMagnitude > 1e-4f ? toward.normalized : Vector3.forward;
                var side = Vector3.Cross(Vector3.up, forward) * (i % 2 == 0 ? 1f : -1f);
                var near = at + side * 2.6f - forward * 1.2f;
                switch ((stop + i) % 5)
                {
                    case 0:
                        CombatProps.Barrel(props.transform, near);
                        break;
                    case 1:
                        CombatProps.WoodCrate(props.transform, near, 15f * i);
                        break;
                    case 2:
                        CombatProps.ResourceCrate(props.transform, near);
                        break;
                    case 3:
                        CombatProps.GravityDevice(props.transform, near);
                        break;
                    default:
                        CombatProps.Barrel(props.transform, near);
                        CombatProps.WoodCrate(props.transform, near + side * 1.4f, -10f, 0.8f);
                        break;
                }
                if (stop == 1 && i == 0)
                {
                    CombatProps.WeaponPickup(props.transform, at - side * 3f - forward * 2f, pickup);
                }
            }
            stop++;
        }
    }
}
