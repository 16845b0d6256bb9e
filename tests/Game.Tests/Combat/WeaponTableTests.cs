/*
 * Checks the weapon table in two ways. The authored JSON file is loaded from the output folder and
 * tested for completeness, row order and a sensible balance between weapon kinds. Small JSON texts
 * written in the tests are parsed to see that a bad value or a missing type is refused with an
 * error that names the place.
 */
namespace IronRails.Game.Tests.Combat;

public sealed class WeaponTableTests : CombatTest
{
    [Fact]
    public void AuthoredTableHasEveryTypeAndTheWeaponKindsTheTanksNeed()
    {
        var rows = WeaponTable.Load(Path.Combine(AppContext.BaseDirectory, "data", WeaponTable.FileName));

        Assert.Equal(WeaponTable.RowCount, rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            // Row i must describe the weapon type with value i, so a type can serve directly as an
            // index into the table.
            Assert.Equal((WEAPONTYPE)i, rows[i].stats.weaponType);
        }
        var tanks = rows.Take(16).ToList();
        Assert.Contains(tanks, r => r.rig.isSniperAim);
        Assert.Contains(tanks, r => r.rig.bulletPerShot > 1);
        Assert.Contains(tanks, r => r.rig.projectile == WeaponProjectile.PIERCING && r.rig.hitCount > 1);
        Assert.Contains(tanks, r => r.rig.projectile == WeaponProjectile.SHELL);
        var guns = tanks.Where(r => r.rig.projectile == WeaponProjectile.BULLET && !r.rig.isSniperAim).ToList();
        var shells = tanks.Where(r => r.rig.projectile == WeaponProjectile.SHELL).ToList();
        // Ordinary guns fire more than twice as often as shell weapons but hit softer, on average.
        // Average throws on an empty list, so a table without plain guns fails here too.
        Assert.True(guns.Average(r => r.stats.fireRate) > 2f * shells.Average(r => r.stats.fireRate));
        Assert.True(guns.Average(r => r.stats.damage) < shells.Average(r => r.stats.damage));
    }

    [Theory]
    [InlineData("\"damage\": 10", "\"damage\": -1", "weapons[0].damage")]
    [InlineData("\"weaponType\": \"M1911\"", "\"weaponType\": \"M1912\"", "weapons[0].weaponType")]
    [InlineData("\"clipSize\": 8", "\"clipSize\": \"many\"", "weapons[0].clipSize")]
    [InlineData("\"hitCount\": 3", "\"hitCount\": 1", "weapons[0].handling.hitCount")]
    public void BadRowNamesFileAndField(string good, string bad, string field)
    {
        // The row is valid until one piece of it is replaced, and the replacement needs an exact
        // text match, spaces included. It also lacks the other types, so the field error must be
        // raised before the check for missing ones. The last case shows that a piercing weapon
        // needs a hit count above 1.
        var row = "{ \"weaponType\": \"M1911\", \"weaponName\": \"A\", \"health\": 100, \"damage\": 10, \"reloadTime\": 1, \"fireRate\": 1, \"clipSize\": 8, \"price\": 0, \"handling\": { \"projectile\": \"PIERCING\", \"hitCount\": 3 } }";
        var text = "{ \"weapons\": [" + row.Replace(good, bad) + "] }";

        var e = Assert.Throws<PresetException>(() => WeaponTable.Parse(text));

        Assert.Equal("weapons.json", e.file);
        Assert.Equal(field, e.field);
    }

    [Fact]
    public void MissingTypeIsNamed()
    {
        var e = Assert.Throws<PresetException>(() => WeaponTable.Parse("{ \"weapons\": [] }"));

        Assert.Contains("M1911", e.Message);
    }
}
