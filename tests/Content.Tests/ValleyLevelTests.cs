/*
 * Loads the play scene on the valley path and counts what the ride holds, inactive objects
 * included, since units may not be switched on three frames in.
 */
using IronRails.Content.Levels;

namespace IronRails.Content.Tests;

/// <summary>The air valley: its ride holds the aircraft, the boats on the lake and the drop.</summary>
public sealed class ValleyLevelTests : GameTest
{
    [Fact]
    public void TheValleyRideCarriesGunshipsPlanesFlyersBoatsWithCrewsAndATransportOfParatroopers()
    {
        // Taken before registration, so the last assert covers errors logged while registering,
        // loading and running the first frames.
        var errors = Log.errorCount;
        GameContent.Register();
        // The path name has to be set before the scene loads; the pathName assert shows that the
        // run took it.
        WorldMap.levelPathName = ValleyLevel.PathName;
        SceneManager.LoadScene("Play_TankGreen");
        Frames(3);
        var path = LevelRun.path!;
        Assert.Equal(ValleyLevel.PathName, path.pathName);

        // A kamikaze is also an EnemyAir, so this search finds 2 + 3 = 5 and the filter leaves the
        // two others.
        Assert.Equal(2, path.GetComponentsInChildren<EnemyAir>(true).Count(e => e is not EnemyAirKamikaze));
        Assert.Equal(3, path.GetComponentsInChildren<EnemyAirKamikaze>(true).Length);
        Assert.Equal(2, path.GetComponentsInChildren<FlyingEnemy>(true).Length);
        var boats = path.GetComponentsInChildren<EnemyWater>(true);
        Assert.Equal(2, boats.Length);
        Assert.All(boats, b => Assert.Equal(2, b.enemiesOnTop.Length));
        // Afloat: on the lake's surface, not on the meadow.
        Assert.All(boats, b => Assert.InRange(b.transform.position.y, ValleyLevel.WaterLevel - 0.1f, ValleyLevel.WaterLevel + 0.3f));
        var plane = Assert.Single(path.GetComponentsInChildren<AirPlane>(true));
        Assert.Equal(3, plane.enemiesOnTop.Length);
        Assert.NotNull(path.GetComponentInChildren<WaterSurface>(true));
        Assert.Equal(errors, Log.errorCount);
    }
}
