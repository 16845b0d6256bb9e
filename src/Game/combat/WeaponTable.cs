/*
 * Turns weapons.json into an array indexed by weapon type and keeps it for later lookups. The
 * first read of entries loads the file; Load and Parse both end in Read, which builds the rows,
 * lets the optional upgrades block adjust their per-level gains, and then checks that no type is
 * missing. On a PresetException entries falls back to Defaults, while direct callers of Load and
 * Parse get the exception. The rows are shared, mutable objects, so a change to one shows to later
 * readers until ResetStatics drops the array.
 */
namespace IronRails.Game;

/// <summary>One row of the weapons table: the base stats and the handling of that weapon.</summary>
public sealed record WeaponTableEntry(WeaponBaseParameters stats, WeaponRigSetup rig);

/// <summary>
/// The weapons table (weapons.json): one row per weapon type, M1911 to TANK16 and the drone
/// slot, validated at load so that a bad row names its file and field.
/// </summary>
public static class WeaponTable
{
    public const string FileName = "weapons.json";
    /// <summary>
    /// LAST has a row of its own, so the count is one more than its value.
    /// </summary>
    public const int RowCount = (int)WEAPONTYPE.LAST + 1;

    private static WeaponTableEntry[]? loaded;

    /// <summary>The table from the data folder; an unreadable file is logged and gives default rows.</summary>
    public static WeaponTableEntry[] entries
    {
        get
        {
            if (loaded is null)
            {
                try
                {
                    loaded = Load(Path.Combine(LevelPresets.dataFolder, FileName));
                }
                catch (PresetException e)
                {
                    Log.Error(e.Message);
                    // The defaults are kept like a loaded table, so the file is not tried again,
                    // nor the error logged again, until ResetStatics.
                    loaded = Defaults();
                }
            }
            return loaded;
        }
    }

    public static WeaponTableEntry Get(WEAPONTYPE type) => entries[(int)type];

    public static WeaponTableEntry[] Load(string filePath) => Read(PresetReader.Open(filePath));

    public static WeaponTableEntry[] Parse(string text) => Read(PresetReader.Parse(FileName, text));

    private static WeaponTableEntry[] Read(PresetReader root)
    {
        var rows = root.Array("weapons", true);
        var result = new WeaponTableEntry?[RowCount];
        foreach (var row in rows)
        {
            var type = row.Enum<WEAPONTYPE>("weaponType");
            // Rows are placed by type, so their order in the file does not matter. A slot that is
            // already filled means a duplicate, which is refused instead of replacing the first
            // row.
            if (result[(int)type] is not null)
            {
                throw row.Error("weaponType", $"{type} appears twice");
            }
            result[(int)type] = ReadRow(row, type);
        }
        // Has to follow the row loop, because the gains are computed from the finished base stats
        // and written into those same objects.
        if (root.Has("upgrades"))
        {
            ReadUpgrades(root.Object("upgrades"), rows, result);
        }
        // Once this loop passes, each slot is filled, which is what lets the nullable array be
        // returned as a non-null one.
        for (var i = 0; i < RowCount; i++)
        {
            if (result[i] is null)
            {
                throw root.Error("weapons", $"no row for {(WEAPONTYPE)i}");
            }
        }
        return result!;
    }

    private static WeaponTableEntry ReadRow(PresetReader row, WEAPONTYPE type)
    {
        var stats = new WeaponBaseParameters
        {
            weaponType = type,
            weaponName = row.String("weaponName"),
            health = row.Int("health", 1, 100000),
            damage = Positive(row, "damage"),
            reloadTime = NotNegative(row, "reloadTime"),
            reloadSpeed = row.Float("reloadSpeed", 1f),
            fireRate = Positive(row, "fireRate"),
            areaMultiplier = row.Has("areaMultiplier") ? Positive(row, "areaMultiplier") : 1f,
            clipSize = row.Int("clipSize", 1, 10000),
            price = row.Int("price", 0, int.MaxValue),
            damagePerLevel = row.Float("damagePerLevel", 2f),
            fireRatePerLevel = row.Float("fireRatePerLevel", 0.15f),
            reloadSpeedPerLevel = row.Float("reloadSpeedPerLevel", 0.1f),
            clipSizePerLevel = row.Int("clipSizePerLevel", 1),
        };
        // Starts from the class defaults, so a row without a handling block gets a plain bullet,
        // and a field left out of the block keeps its default.
        var rig = new WeaponRigSetup();
        if (row.Has("handling"))
        {
            var h = row.Object("handling");
            rig.projectile = h.Enum("projectile", WeaponProjectile.BULLET);
            // Positive takes no default value, so an optional field is tested with Has before it
            // is read.
            rig.bulletSpeed = h.Has("bulletSpeed") ? Positive(h, "bulletSpeed") : rig.bulletSpeed;
            rig.bulletLife = h.Has("bulletLife") ? Positive(h, "bulletLife") : rig.bulletLife;
            rig.bulletPerShot = h.Has("bulletPerShot") ? h.Int("bulletPerShot", 1, 64) : 1;
            rig.hitCount = h.Has("hitCount") ? h.Int("hitCount", 1, 64) : 1;
            rig.explosionRadius = h.Has("explosionRadius") ? Positive(h, "explosionRadius") : rig.explosionRadius;
            rig.explosionForce = h.Float("explosionForce", rig.explosionForce);
            rig.isSniperAim = h.Bool("isSniperAim");
            rig.isNoReload = h.Bool("isNoReload");
            rig.isBulletTimeEnable = h.Bool("isBulletTimeEnable");
            rig.aimSpeed = h.Float("aimSpeed", rig.aimSpeed);
            rig.bulletStartAngle = h.Float("bulletStartAngle", rig.bulletStartAngle);
            rig.bulletAnglePerShot = h.Float("bulletAnglePerShot", rig.bulletAnglePerShot);
            rig.bulletAngleCooldownSpeed = h.Float("bulletAngleCooldownSpeed", rig.bulletAngleCooldownSpeed);
            rig.bulletMaxSpredAngle = h.Float("bulletMaxSpredAngle", rig.bulletMaxSpredAngle);
            if (h.Has("recoil"))
            {
                var r = h.Object("recoil");
                rig.recoilDirection = new Vector3(r.Float("x"), r.Float("y"), r.Float("z", 0f));
            }
            if (h.Has("minRecoilPercent"))
            {
                var r = h.Object("minRecoilPercent");
                rig.minRecoilPercent = new Vector3(r.Float("x"), r.Float("y"), r.Float("z", 0f));
            }
            rig.vibrationType = h.Enum("vibrationType", rig.vibrationType);
            // An omitted hitCount has been set to 1 above, so a piercing row must state its own
            // count to pass.
            if (rig.projectile == WeaponProjectile.PIERCING && rig.hitCount < 2)
            {
                throw h.Error("hitCount", "a piercing weapon needs 2 or more");
            }
        }
        return new WeaponTableEntry(stats, rig);
    }

    /// <summary>
    /// The upgrade block shared by every weapon: the price per level, the building each level
    /// waits for, and the per-level gains as shares of each weapon's base values (a row's own
    /// per-level value wins).
    /// </summary>
    private static void ReadUpgrades(PresetReader block, List<PresetReader> rows, WeaponTableEntry?[] result)
    {
        var price = block.Int("priceByLevel", 1, 1_000_000);
        var conditions = block.Array("conditions").Select(static c => new UnlockLevelCondition(
            c.Int("level", 0, 1000), c.Enum("buildingType", BUILDING_TYPE.FACTORY), c.String("buildingName", ""))).ToArray();
        // A share left out reads as 0, and the checks below then leave the gain that ReadRow set.
        var damageShare = block.Float("damageShare", 0f);
        var fireRateShare = block.Float("fireRateShare", 0f);
        var clipShare = block.Float("clipSizeShare", 0f);
        var reloadPerLevel = block.Float("reloadSpeedPerLevel", 0.1f);
        foreach (var row in rows)
        {
            var type = row.Enum<WEAPONTYPE>("weaponType");
            var stats = result[(int)type]!.stats;
            // The drone slot gets neither upgrade prices nor shared gains, so its
            // weaponUpgradeLeveling stays null.
            if (type == WEAPONTYPE.LAST)
            {
                continue;
            }
            stats.weaponUpgradeLeveling = WeaponUpgradeLeveling.Uniform(row.Int("upgradePriceByLevel", price), conditions);
            // Asks the row and not the stats, because ReadRow has already put 2 into a missing
            // field and the value alone cannot tell the two cases apart. With damage 10 and a
            // share of 0.15 the gain becomes 1.5 per level.
            if (!row.Has("damagePerLevel") && damageShare > 0f)
            {
                stats.damagePerLevel = MathF.Round(stats.damage * damageShare, 2);
            }
            if (!row.Has("fireRatePerLevel") && fireRateShare > 0f)
            {
                stats.fireRatePerLevel = MathF.Round(stats.fireRate * fireRateShare, 3);
            }
            if (!row.Has("clipSizePerLevel") && clipShare > 0f)
            {
                // At least one cartridge per level: a clip of 10 with a share of 0.04 gives 0.4,
                // which rounds to 0 and is raised to 1. Halves round to the even number, so a
                // share of 0.25 gives 2.5 and then 2.
                stats.clipSizePerLevel = Math.Max(1, (int)MathF.Round(stats.clipSize * clipShare));
            }
            // This gain is an absolute value and not a share of the weapon's own reloadSpeed, so
            // it is copied as it is, zero included.
            if (!row.Has("reloadSpeedPerLevel"))
            {
                stats.reloadSpeedPerLevel = reloadPerLevel;
            }
        }
    }

    private static float Positive(PresetReader row, string field)
    {
        var v = row.Float(field);
        // Written as a negated comparison so that NaN is refused too; a plain v <= 0 test is false
        // for NaN and would let it through.
        if (!(v > 0f) || float.IsInfinity(v))
        {
            throw row.Error(field, $"{v} must be above 0");
        }
        return v;
    }

    private static float NotNegative(PresetReader row, string field)
    {
        var v = row.Float(field);
        // Zero passes here, so a reloadTime of 0 is valid, while NaN and infinity are refused as
        // in Positive.
        if (!(v >= 0f) || float.IsInfinity(v))
        {
            throw row.Error(field, $"{v} must not be negative");
        }
        return v;
    }

    private static WeaponTableEntry[] Defaults()
    {
        var rows = new WeaponTableEntry[RowCount];
        for (var i = 0; i < RowCount; i++)
        {
            // Types differ only in type and name here, the name being the enum member's own; with
            // no leveling set, these weapons have no upgrades.
            rows[i] = new WeaponTableEntry(new WeaponBaseParameters { weaponType = (WEAPONTYPE)i, weaponName = ((WEAPONTYPE)i).ToString() }, new WeaponRigSetup());
        }
        return rows;
    }

    /// <summary>
    /// The next read of entries loads the file again; rows that other objects already hold are not
    /// touched.
    /// </summary>
    public static void ResetStatics() => loaded = null;
}
