/*
 * Plays the menus and a whole level through the virtual gamepad, with one test walking the pause
 * menu by keyboard. Press and FocusAndPress handle the buttons and menus. In the fight
 * AimWithTheStick runs once a frame: it picks an enemy by AimPoint and IsReachable, and Off and
 * Stick turn the angle to it into a push on the right stick. The field aimed carries the target
 * from frame to frame. A stick keeps its value until it is set again, so it has to be put back to
 * 0 after use.
 */
namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>A level played with a gamepad only.</summary>
public sealed class GamepadTests : GameTest
{
    public GamepadTests()
    {
        Services.ads = new FakeAds();
        GameContent.Register();
    }

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// Held for one frame, then four more pass so the game has reacted by the time the caller
    /// looks.
    /// </summary>
    private static void Press(GamepadButton button)
    {
        VirtualInput.GamepadButtonDown(button);
        Frames(1);
        VirtualInput.GamepadButtonUp(button);
        Frames(4);
    }

    [Fact]
    public void AStartsTheStickAimsStartPausesAndTheDpadReachesTheMenu()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        var ui = Game.mainUI!;
        Press(GamepadButton.South);
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());

        var player = GamePlay.player!;
        var before = player.rotateAngleY;
        VirtualInput.SetGamepadAxis(GamepadAxis.RightStickX, 1f);
        Frames(20);
        VirtualInput.SetGamepadAxis(GamepadAxis.RightStickX, 0f);
        Frames(1);
        Assert.True(player.rotateAngleY > before + 1f, $"view turned from {before} to {player.rotateAngleY}");

        Press(GamepadButton.Start);
        Assert.True(Game.isPause);
        Press(GamepadButton.East);
        Assert.False(Game.isPause);

        // Pause again and walk the focus to RESUME, then press it.
        Press(GamepadButton.Start);
        var pad = ui.GetComponent<GamepadControl>()!;
        // Twelve steps at most, so a button that cannot be reached ends in the failed assertion
        // below and not in an endless loop. Nothing may have the focus at first, hence the null
        // check.
        for (var i = 0; i < 12 && (pad.focused == null || pad.focused!.name != "ResumeButton"); i++)
        {
            Press(GamepadButton.DpadDown);
        }
        Assert.Equal("ResumeButton", pad.focused?.name);
        Assert.True(UiQuery.IsVisible("FocusRing"));
        Press(GamepadButton.South);
        Frames(3);
        Assert.False(Game.isPause);
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
    }

    [Fact]
    public void TabAndEnterWalkTheSameFocusFromTheKeyboard()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        Steps.Key(KeyCode.Escape);
        Assert.True(Game.isPause);
        var pad = Game.mainUI!.GetComponent<GamepadControl>()!;
        var seen = new List<string>();
        for (var i = 0; i < 12 && pad.focused?.name != "ResumeButton"; i++)
        {
            Steps.Key(KeyCode.Tab);
            // Notes where each Tab led, so the step back can be checked without fixing the menu's
            // order in the test.
            seen.Add(pad.focused?.name ?? "-");
        }
        Assert.Equal("ResumeButton", pad.focused?.name);
        Assert.True(UiQuery.IsVisible("FocusRing"));
        // Shift+Tab steps back to the control before.
        VirtualInput.KeyDown(KeyCode.LeftShift);
        Steps.Key(KeyCode.Tab);
        VirtualInput.KeyUp(KeyCode.LeftShift);
        // The last name noted is the resume button, so the one before it is where Shift+Tab should
        // land.
        Assert.Equal(seen.Count > 1 ? seen[^2] : pad.focused?.name, pad.focused?.name);
        // Steps forward again onto the resume button, which Enter then presses.
        Steps.Key(KeyCode.Tab);
        Steps.Key(KeyCode.Return);
        Frames(3);
        Assert.False(Game.isPause);
    }

    /// <summary>
    /// Walks down until the named control has the focus, for at most 40 steps. The check comes
    /// before the press, so a wrong control is not pressed by mistake.
    /// </summary>
    private static void FocusAndPress(string name)
    {
        var pad = Game.mainUI!.GetComponent<GamepadControl>()!;
        for (var i = 0; i < 40 && (pad.focused == null || pad.focused!.name != name); i++)
        {
            Press(GamepadButton.DpadDown);
        }
        Assert.Equal(name, pad.focused?.name);
        Press(GamepadButton.South);
    }

    [Fact]
    public void FromTheGarageIntoALevelAndBackWithTheGamepadOnly()
    {
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
        FocusAndPress("PlayButton");
        // Waits for the level's own start state, not just the scene's name, because the button
        // press below has to land on the start screen.
        Steps.Until(() => SceneManager.GetActiveScene().name == LevelScene.Name && Game.mainUI != null && Game.mainUI!.GetCurrentState() == UITYPE.START, 900);
        Frames(3);
        Press(GamepadButton.South);
        Assert.Equal(UITYPE.PLAY, Game.mainUI!.GetCurrentState());
        Press(GamepadButton.Start);
        FocusAndPress("MenuButton");
        Steps.Until(() => SceneManager.GetActiveScene().name == MetaScene.Name && Game.mainUI != null && Game.mainUI!.GetCurrentState() == UITYPE.MAIN, 900);
    }

    /// <summary>Yaw (right positive) and pitch (down positive), in degrees, from the view's centre to a point.</summary>
    private static (float yaw, float pitch) Off(Transform view, Vector3 point)
    {
        // Brings the point into the view's own axes, with z ahead. A point at (1, 0, 1) is then 45
        // degrees to the right, and one at (0, 1, 1) has a pitch of -45, which is up.
        var local = Quaternion.Inverse(view.rotation) * (point - view.position);
        var yaw = Mathf.Atan2(local.x, local.z) * Mathf.Rad2Deg;
        var pitch = -Mathf.Atan2(local.y, Mathf.Sqrt(local.x * local.x + local.z * local.z)) * Mathf.Rad2Deg;
        return (yaw, pitch);
    }

    /// <summary>A stick value for a turn still to go: full over a few degrees, just past the dead zone near the mark.</summary>
    private static float Stick(float degrees)
    {
        // Close enough counts as on the mark; pushing on would make the view swing to and fro
        // across it.
        if (MathF.Abs(degrees) < 0.3f)
        {
            return 0f;
        }
        // Full push from 8 degrees on, in proportion below that: 4 degrees give 0.5.
        var v = Math.Clamp(degrees / 8f, -1f, 1f);
        // A push inside the dead zone would do nothing and the view would stop short. With a dead
        // zone of 0.2, 1 degree gives 0.125 and is raised to 0.25, keeping its sign.
        return MathF.Abs(v) < GamepadControl.DeadZone + 0.05f ? MathF.Sign(v) * (GamepadControl.DeadZone + 0.05f) : v;
    }

    /// <summary>
    /// The enemy being aimed at, kept between frames so the crosshair does not flit from one to
    /// another.
    /// </summary>
    private Enemy? aimed;

    /// <summary>The body, or the head where the body is behind cover: what a player sees of the enemy.</summary>
    private static Vector3 AimPoint(Enemy enemy)
    {
        var box = enemy.GetComponent<BoxCollider>();
        // The collider's centre in world space, or a point one unit above the enemy's position
        // when it has no box.
        var body = box != null ? enemy.transform.TransformPoint(box!.center) : enemy.transform.position + Vector3.up;
        var head = enemy.GetEnemyPart(ENEMYPARTTYPE.HEAD)?.GetComponent<Collider>();
        var cam = Player.GetCamera();
        // The head is chosen only when its collider can be hit and the body is out of sight; in
        // every other case the body is the mark.
        if (cam == null || head == null || !head!.enabled || IsSeen(cam!.transform.position, body, enemy.transform))
        {
            return body;
        }
        return head.bounds.center;
    }

    private static bool IsSeen(Vector3 from, Vector3 point, Transform owner)
    {
        var to = point - from;
        // The ray runs one unit past the point, so a surface lying just behind it is still met.
        // The first thing hit must belong to the enemy; cover in between makes this false.
        return Physics.Raycast(from, to.normalized, out var hit, to.magnitude + 1f) && hit.collider != null && hit.collider!.transform.IsChildOf(owner);
    }

    /// <summary>
    /// Adds the turn still to go to where the player already looks. With a limit of 60 and a yaw of
    /// 50, an enemy 15 degrees further right would need 65 and is out of reach, while one 15 to the
    /// left needs 35. Pitch must end between its two bounds.
    /// </summary>
    private static bool IsReachable(Player player, (float yaw, float pitch) off) =>
        MathF.Abs(player.deltaRotateAngleY + off.yaw) <= player.playerRotateLimit && player.rotateAngleX + off.pitch is >= Player.MinPitch and <= Player.MaxPitch;

    /// <summary>
    /// One frame of a player on the stick: the crosshair stays on one enemy until it is down (the
    /// gun fires on its own at what it rests on), then goes to the one nearest to the crosshair,
    /// or back to the way ahead when none is up.
    /// </summary>
    private void AimWithTheStick()
    {
        var player = GamePlay.player;
        var cam = Player.GetCamera();
        var path = LevelRun.path;
        if (player == null || cam == null || path == null || Game.mainUI!.GetCurrentState() != UITYPE.PLAY)
        {
            // Lets go of the stick outside play, so the last push does not carry on into another
            // screen.
            VirtualInput.SetGamepadAxis(GamepadAxis.RightStickX, 0f);
            VirtualInput.SetGamepadAxis(GamepadAxis.RightStickY, 0f);
            return;
        }
        var view = cam!.transform;
        // A target has to be alive, active and still on the path's list of enemies in the fight.
        bool IsUp(Enemy? e) => e != null && !e!.IsDead() && e.gameObject.activeInHierarchy && path!.activeEnemyList.Contains(e);
        // The old target is kept while it is up and within reach. IsUp comes first, so a null
        // target is not measured.
        if (!IsUp(aimed) || !IsReachable(player!, Off(view, AimPoint(aimed!))))
        {
            aimed = null;
            var bestTurn = float.MaxValue;
            foreach (var enemy in path!.activeEnemyList)
            {
                if (!IsUp(enemy))
                {
                    continue;
                }
                var off = Off(view, AimPoint(enemy));
                // The size of the turn is yaw plus pitch: 3 and 4 degrees make 7 and beat 10 and
                // 0.
                var turn = MathF.Abs(off.yaw) + MathF.Abs(off.pitch);
                if (IsReachable(player!, off) && turn < bestTurn)
                {
                    bestTurn = turn;
                    aimed = enemy;
                }
            }
        }
        // With no target the yaw goes back to 0 and the pitch to 4 degrees, slightly down. From a
        // pitch of 10 that leaves -6, a push upwards.
        var (x, y) = aimed != null ? Off(view, AimPoint(aimed!)) : (-player!.deltaRotateAngleY, 4f - player.rotateAngleX);
        VirtualInput.SetGamepadAxis(GamepadAxis.RightStickX, Stick(x));
        VirtualInput.SetGamepadAxis(GamepadAxis.RightStickY, Stick(y));
    }

    [Fact]
    public void TheFirstLevelIsWonWithTheGamepadAloneAndTheGarageReached()
    {
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
        FocusAndPress("PlayButton");
        Steps.Until(() => SceneManager.GetActiveScene().name == LevelScene.Name && Game.mainUI != null && Game.mainUI!.GetCurrentState() == UITYPE.START, 900);
        Frames(3);
        Press(GamepadButton.South);
        Assert.Equal(UITYPE.PLAY, Game.mainUI!.GetCurrentState());

        // A loss ends the wait as well as a win, so the check below can report how the fight
        // stood.
        Steps.Until(() => Game.mainUI!.GetCurrentState() is UITYPE.WIN or UITYPE.LOSE, 9000, eachFrame: AimWithTheStick,
            state: () => $"health {GamePlay.player?.health}, enemies up {LevelRun.path?.activeEnemyList.Count}, killed {LevelRun.path?.killedEnemyNumber}");
        // Aiming stops with the wait and leaves its last push on the stick, so it is cleared
        // before the menus are walked.
        VirtualInput.SetGamepadAxis(GamepadAxis.RightStickX, 0f);
        VirtualInput.SetGamepadAxis(GamepadAxis.RightStickY, 0f);
        Assert.True(Game.mainUI!.GetCurrentState() == UITYPE.WIN, $"lost at {Time.time:0.0} s with {LevelRun.path?.killedEnemyNumber} killed, {LevelRun.path?.activeEnemyList.Count} up, yaw {GamePlay.player?.deltaRotateAngleY:0.0} pitch {GamePlay.player?.rotateAngleX:0.0} " + string.Join("; ", LevelRun.path!.activeEnemyList.Select(e => $"{e.name} {e.GetHealth()} {Off(Player.GetCamera()!.transform, e.transform.position)} {e.GetState()} {e.transform.position}")));
        // The win has moved the player on from level 1.
        Assert.Equal(2, GamePlay.level);

        // The button may exist before it can be pressed, so the wait is for it to take a click.
        Steps.Until(() => UiQuery.CanClick(UiQuery.Find("ContinueButton")!), 600);
        FocusAndPress("ContinueButton");
        Steps.Until(() => SceneManager.GetActiveScene().name == MetaScene.Name && Game.mainUI != null && Game.mainUI!.GetCurrentState() == UITYPE.MAIN, 900);
    }
}
