/*
 * Measures how far the tank's view turns for a horizontal drag, and how the sensitivity setting is
 * stored. BuildTank wires a player, a turret camera and a ViewFitAim; DragAcross then sends a
 * press, a move and a release through VirtualInput and returns the change in yaw. The expected
 * turn is the camera's horizontal field of view times the sensitivity times the share of the width
 * dragged. The remaining tests cover rounding, limits and steps of the setting, and its way
 * through prefs.json.
 */
namespace IronRails.Game.Tests.Level;

public class AimSensitivityTests : LevelTest
{
    private (Player player, Camera camera, ViewFitAim fit) BuildTank(float fieldOfView)
    {
        var root = Root();
        var player = AddPlayer(root);
        var turret = new GameObject("Turret");
        turret.transform.SetParent(player.transform, false);
        player.rotateRoot = turret.transform;
        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.transform.SetParent(turret.transform, false);
        var camera = camObject.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        var fit = player.gameObject.AddComponent<ViewFitAim>();
        fit.player = player;
        fit.view = camera;
        // The root is switched on only after the fit has its player and view, so the components
        // start with their references set.
        root.SetActive(true);
        Frames(2);
        player.UpdateRotation(0f);
        return (player, camera, fit);
    }

    private static float DragAcross(Player player, float share)
    {
        // The turn is taken as a difference, so it does not depend on the angle the drag starts
        // from.
        var before = player.rotateAngleY;
        var y = Screen.height * 0.5f;
        VirtualInput.PointerDown(new Vector2(0f, y));
        // A frame passes after each pointer event so that press, move and release are handled one
        // at a time.
        Frames(1);
        VirtualInput.PointerMove(new Vector2(Screen.width * share, y));
        Frames(1);
        VirtualInput.PointerUp();
        Frames(1);
        return player.rotateAngleY - before;
    }

    [Theory]
    [InlineData(60f, 1f, 1f)]
    [InlineData(60f, 1f, 0.5f)]
    [InlineData(40f, 2f, 0.5f)]
    [InlineData(75f, 0.5f, 1f)]
    public void AFullWidthDragTurnsTheViewByItsHorizontalFieldOfViewTimesTheSensitivity(float fieldOfView, float sensitivity, float share)
    {
        AimSensitivity.Set(sensitivity);
        var (player, camera, _) = BuildTank(fieldOfView);
        // The camera's field of view is vertical, so the tangent of its half is scaled by the
        // aspect. For example, 60 degrees at an aspect of 0.5 gives 2 * atan(0.577 * 0.5), about
        // 32 degrees.
        var horizontal = 2f * MathF.Atan(MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * camera.aspect) * Mathf.Rad2Deg;

        // The world under the crosshair moves with the finger: a point at the right edge comes to the middle on a half-width drag.
        Assert.Equal(horizontal * sensitivity * share, DragAcross(player, share), 2);
        Assert.True(horizontal < fieldOfView, "the window is portrait: the view is narrower than it is tall");
    }

    [Fact]
    public void TheScopesSlowDownStaysOnTopAndAZoomDoesNotChangeTheFit()
    {
        var (player, camera, _) = BuildTank(60f);
        var full = DragAcross(player, 1f);
        player.UpdateRotation(0f);
        // Halving the field of view must not alter the result: the expected half comes from the
        // modifier alone. A fit that followed the zoom would leave roughly a quarter of the full
        // turn.
        camera.fieldOfView = 30f;
        player.SetInputSensitievModifier(0.5f);
        Frames(1);
        Assert.Equal(full * 0.5f, DragAcross(player, 1f), 2);
    }

    [Theory]
    [InlineData(1.56f, 1.6f)]
    [InlineData(0.01f, AimSensitivity.Min)]
    [InlineData(99f, AimSensitivity.Max)]
    [InlineData(float.NaN, AimSensitivity.Default)]
    public void TheSettingIsKeptInThePreferencesRoundedAndInRange(float asked, float kept)
    {
        // NaN serves here as the marker for the unreadable-file case, and needs IsNaN because it
        // equals nothing, itself included.
        if (float.IsNaN(asked))
        {
            // Not a number in the file: the default, not a broken aim.
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{\"{AimSensitivity.PrefKey}\": \"fast\"}}");
        }
        else
        {
            // Set returns the value it kept: 1.56 is rounded to 1.6, while 0.01 and 99 are pulled
            // to the limits.
            Assert.Equal(kept, AimSensitivity.Set(asked), 3);
        }
        // A new run reads it back from the file.
        PlayerPrefs.ResetStatics();
        Assert.Equal(kept, AimSensitivity.Get(), 3);
    }

    [Fact]
    public void StepsMoveTheSettingByATenth()
    {
        Assert.Equal(AimSensitivity.Default, AimSensitivity.Get());
        // Two steps up from the default give 1.2, and one step down from there gives 1.1, so steps
        // add to the current setting.
        Assert.Equal(1.2f, AimSensitivity.Change(2), 3);
        Assert.Equal(1.1f, AimSensitivity.Change(-1), 3);
        Assert.True(File.ReadAllText(Path.Combine(dataDir, "prefs.json")).Contains(AimSensitivity.PrefKey, StringComparison.Ordinal));
    }
}
