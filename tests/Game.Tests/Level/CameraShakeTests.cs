/*
 * Covers the camera's jolt when the player's hull is hit, plus step sounds and camera poses. Build
 * hangs a shaken object under a rig and returns it with a hull part and the player, and the tests
 * send damage through the part. A shake goes from PLAY through STOPPING to STOP, and the timing
 * tests follow those states against unscaled time.
 */
namespace IronRails.Game.Tests.Level;

public class CameraShakeTests : LevelTest
{
    private (CameraMoveShake shake, PlayerPart part, Player player) Build()
    {
        var root = Root();
        var player = AddPlayer(root);
        var part = Child<PlayerPart>(player.gameObject, "Hull");
        var rig = new GameObject("Rig");
        rig.transform.SetParent(root.transform, false);
        var shakeObject = new GameObject("Shake");
        shakeObject.transform.SetParent(rig.transform, false);
        // The shaken object rests at a height of 1, and the tests compare against this local
        // position to see whether it is moving.
        shakeObject.transform.localPosition = new Vector3(0f, 1f, 0f);
        var shake = rig.AddComponent<CameraMoveShake>();
        shake.shakeObject = shakeObject.transform;
        shake.shakePreset = new CameraShakePreset { moveAmplitudeX = 0.3f, moveAmplitudeY = 0.3f };
        root.SetActive(true);
        Frames(1);
        return (shake, part, player);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(4f, false)]
    [InlineData(4.5f, true)]
    [InlineData(5f, true)]
    public void OnlyHitsAboveFourShakeAndDamageIsTruncated(float damage, bool isShake)
    {
        // The threshold looks at the raw damage and health at the truncated one: 4.5 shakes but
        // costs 4, leaving 96, while 4 costs the same and does not shake.
        var (shake, part, player) = Build();
        part.TakeDamage(new Damage { value = damage });
        Assert.Equal(isShake ? 1 : 0, shake.shakeCount);
        Assert.Equal(100 - (int)damage, player.health);
    }

    [Fact]
    public void PlayerSideHitsAreIgnored()
    {
        var (shake, part, player) = Build();
        // The damage of 50 is far above the threshold, so only the team flag can keep the shake
        // and the health loss away.
        part.TakeDamage(new Damage { value = 50f, isPlayerTeam = true });
        Assert.Equal(0, shake.shakeCount);
        Assert.Equal(100, player.health);
    }

    [Fact]
    public void TwoHitsWithinTheShakeGiveOneShakeThatRunsOnRealTime()
    {
        var (shake, part, _) = Build();
        // Slow motion does not stretch it: the jolt runs on real time.
        Time.timeScale = 0.2f;
        var start = Time.unscaledTime;
        part.TakeDamage(new Damage { value = 10f });
        Frames(5, 0.01f);
        // This hit comes about 0.05 s in, while the first shake is still playing, so it must not
        // raise the count.
        part.TakeDamage(new Damage { value = 10f });
        Assert.Equal(1, shake.shakeCount);
        Assert.NotEqual(new Vector3(0f, 1f, 0f), shake.shakeObject!.localPosition);

        Steps.Until(() => shake.state != CameraMoveShake.CAMERASHAKESTATE.PLAY, 100, 0.01f);
        // The shake plays for about 0.2 s and then needs about 0.25 s more to settle. Timed on
        // scaled time at 0.2, both would last five times as long.
        Assert.InRange(Time.unscaledTime - start, 0.19f, 0.25f);
        Steps.Until(() => shake.state != CameraMoveShake.CAMERASHAKESTATE.STOPPING, 100, 0.01f);
        Assert.InRange(Time.unscaledTime - start, 0.44f, 0.56f);
        // Once settled, the rig accepts a new hit, so the lock lasts only as long as the shake.
        part.TakeDamage(new Damage { value = 10f });
        Assert.Equal(2, shake.shakeCount);
    }

    [Fact]
    public void StopPointArrivalDuringAShakeStopsItEarlyAndTheShakesOwnStopIsIgnored()
    {
        var (shake, part, _) = Build();
        var start = Time.unscaledTime;
        part.TakeDamage(new Damage { value = 10f });
        Frames(5, 0.01f);
        // Stopping in mid-shake goes straight to STOPPING at 0.05 s, before the shake would have
        // ended by itself.
        shake.StopMove();
        Assert.Equal(CameraMoveShake.CAMERASHAKESTATE.STOPPING, shake.state);
        Assert.False(shake.isWork);
        Steps.Until(() => shake.state != CameraMoveShake.CAMERASHAKESTATE.STOPPING, 100, 0.01f);
        // The smooth stop began at 0.05 s; a second one from the shake's end would run past 0.45 s.
        Assert.InRange(Time.unscaledTime - start, 0.28f, 0.36f);
        // Another 0.3 s shows that nothing left over from the shake moves the state away from
        // STOP.
        Frames(30, 0.01f);
        Assert.Equal(CameraMoveShake.CAMERASHAKESTATE.STOP, shake.state);
    }

    [Fact]
    public void AStepEventPlaysOneOfThePresetsStepSounds()
    {
        var (shake, _, _) = Build();
        var source = new GameObject("Sound").AddComponent<AudioSource>();
        GamePlay.audioSource = source;
        var step = AudioClip.Create("step", new float[64], 1, 22050);
        // With a single sound in the preset, the pick cannot vary, and the source's one-shot count
        // is enough to prove it played.
        shake.preset = new CameraShakePreset { stepSounds = [step] };
        shake.StepEvent();
        Assert.Equal(1, source.oneShotCount);
        Assert.True(shake.isEventDone);
    }

    [Fact]
    public void PoseIndexOutOfRangeChangesNothing()
    {
        var camObject = new GameObject("Cam");
        var cam = camObject.AddComponent<Camera>();
        var pose = new GameObject("Pose");
        pose.transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 45f, 0f));
        var poser = camObject.AddComponent<CameraPoser>();
        poser.cam = cam;
        poser.poseTransform = [pose.transform];

        // The array has one pose, so index 1 is just past its end. The call with 0 afterwards
        // proves that the poser is wired and that the first call really was ignored.
        poser.SetPose(1);
        Assert.Equal(Vector3.zero, camObject.transform.position);
        poser.SetPose(0);
        Assert.Equal(new Vector3(1f, 2f, 3f), camObject.transform.position);
    }
}
