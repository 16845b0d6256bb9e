/*
 * Builds keyframe clips for a jointed figure, a weapon holder, a turret, a barrel and a hull, and
 * assembles some of them into ready controllers. Pose helpers key many joints at one moment; clip
 * methods call them at several moments and add keys between, and controller methods wrap the
 * finished clips in named states. Most key times are plain seconds, so changing a hard-coded clip
 * length means moving its keys as well. Looping clips end on the values they start with, so the
 * wrap shows no jump. In a controller the first base-layer state added becomes the default, which
 * is why Idle is added first.
 */
namespace IronRails.Engine;

/// <summary>
/// Clips for the box humanoid of <see cref="HumanoidRig"/> and for turrets, built from keys in
/// code. Angles are Euler degrees on the joints: a negative x swings a limb forward, a positive
/// x bends a knee back or leans the torso forward. Each call builds a new clip; content builds
/// them once and shares them.
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// Walk and Run share this one parameter, as does Crawl in StandardController. AddState
    /// registers it with a default of 1, so clips play at their authored speed until the game sets
    /// another value.
    /// </summary>
    public const string MoveMultiplier = "MoveMultiplier";
    public const string IdleMultiplier = "IdleMultiplier";
    /// <summary>
    /// Only a label for the layer: AddState takes the index that AddLayer returns, not this name.
    /// </summary>
    public const string UpperBodyLayer = "UpperBody";

    /// <summary>
    /// Hips height when standing; gaits and idle bob around it, and standing poses return to it
    /// exactly.
    /// </summary>
    private const float H = HumanoidRig.HipsHeight;

    /// <summary>Keys a joint's x angle at evenly spaced times over the clip.</summary>
    private static void SwingX(AnimationClip clip, string bone, params float[] angles)
    {
        // Needs at least two angles: the divisor is the count minus one, so a single angle would
        // give 0/0, a NaN key time. Five angles on a 1 s clip land at 0, 0.25, 0.5, 0.75 and 1 s.
        // Each key also sets y and z to zero, so a joint that needs a sideways or turning angle
        // must be keyed directly.
        var track = clip.Track(bone);
        for (var i = 0; i < angles.Length; i++)
        {
            track.Rotation(clip.length * i / (angles.Length - 1), angles[i], 0f, 0f);
        }
    }

    /// <summary>
    /// Spaces heights over the clip as SwingX does angles, and also needs at least two. Every key
    /// puts x and z at 0, so the clip bobs the hips but never carries the figure forward.
    /// </summary>
    private static void HipsHeight(AnimationClip clip, params float[] heights)
    {
        var track = clip.Track(HumanoidRig.Hips);
        for (var i = 0; i < heights.Length; i++)
        {
            track.Position(clip.length * i / (heights.Length - 1), new Vector3(0f, heights[i], 0f));
        }
    }

    /// <summary>
    /// One full cycle of two steps, keyed at quarters of the length. The right side repeats the
    /// left half a cycle later, and each arm swings against the leg on its own side. Fifth values
    /// repeat the first, so a change to one end must be made at the other too.
    /// </summary>
    private static AnimationClip Gait(string name, float length, float leg, float knee, float arm, float elbow, float lean, float bob)
    {
        var clip = new AnimationClip(name, length, true);
        SwingX(clip, HumanoidRig.UpperLegL, -leg, 0f, leg, 0f, -leg);
        SwingX(clip, HumanoidRig.UpperLegR, leg, 0f, -leg, 0f, leg);
        // The knee bends fully at three quarters, while the thigh passes from behind to in front,
        // which lifts the foot clear as it comes through. For Walk (knee 40) the left knee goes 5,
        // 5, 10, 40, 5, and the right one 10, 40, 5, 5, 10. The 5 degree minimum keeps the leg
        // from locking straight.
        SwingX(clip, HumanoidRig.LowerLegL, 5f, 5f, knee * 0.25f, knee, 5f);
        SwingX(clip, HumanoidRig.LowerLegR, knee * 0.25f, knee, 5f, 5f, knee * 0.25f);
        SwingX(clip, HumanoidRig.UpperArmL, arm, 0f, -arm, 0f, arm);
        SwingX(clip, HumanoidRig.UpperArmR, -arm, 0f, arm, 0f, -arm);
        SwingX(clip, HumanoidRig.LowerArmL, -elbow, -elbow * 0.7f, -elbow, -elbow * 0.7f, -elbow);
        SwingX(clip, HumanoidRig.LowerArmR, -elbow, -elbow * 0.7f, -elbow, -elbow * 0.7f, -elbow);
        // The lean stays constant while the torso twists 6 degrees each way, once per cycle rather
        // than once per step.
        var torso = clip.Track(HumanoidRig.Torso);
        torso.Rotation(0f, lean, 6f, 0f).Rotation(length * 0.5f, lean, -6f, 0f).Rotation(length, lean, 6f, 0f);
        // Two dips per cycle: the hips are lowest when the legs are farthest apart and highest
        // when they pass each other. Walk's bob of 0.03 gives H - 0.03 and H + 0.015.
        HipsHeight(clip, H - bob, H + bob * 0.5f, H - bob, H + bob * 0.5f, H - bob);
        return clip;
    }

    /// <summary>
    /// A full cycle takes 1 s, so each step takes half a second before the state's speed is
    /// applied.
    /// </summary>
    public static AnimationClip Walk() => Gait("Walk", 1f, 25f, 40f, 20f, 15f, 3f, 0.03f);

    /// <summary>
    /// The same cycle as Walk in 0.6 s, with wider swings, elbows held at up to 75 degrees and a 14
    /// degree forward lean.
    /// </summary>
    public static AnimationClip Run() => Gait("Run", 0.6f, 45f, 85f, 40f, 75f, 14f, 0.06f);

    /// <summary>
    /// A 2 s breathing loop whose extremes fall in the middle, at 1 s.
    /// </summary>
    public static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle", 2f, true);
        SwingX(clip, HumanoidRig.Torso, 0f, 3f, 0f);
        SwingX(clip, HumanoidRig.Head, 0f, -2f, 0f);
        // Keyed directly because SwingX would zero the z angle that holds the arms slightly off
        // the body; left and right use opposite z signs.
        clip.Track(HumanoidRig.UpperArmL).Rotation(0f, 0f, 0f, -4f).Rotation(1f, -3f, 0f, -6f).Rotation(2f, 0f, 0f, -4f);
        clip.Track(HumanoidRig.UpperArmR).Rotation(0f, 0f, 0f, 4f).Rotation(1f, -3f, 0f, 6f).Rotation(2f, 0f, 0f, 4f);
        SwingX(clip, HumanoidRig.LowerArmL, -10f, -14f, -10f);
        SwingX(clip, HumanoidRig.LowerArmR, -10f, -14f, -10f);
        // The legs do not move, but keying them at zero makes the straight-legged stance part of
        // this clip instead of leaving those joints without tracks.
        SwingX(clip, HumanoidRig.UpperLegL, 0f, 0f);
        SwingX(clip, HumanoidRig.UpperLegR, 0f, 0f);
        SwingX(clip, HumanoidRig.LowerLegL, 0f, 0f);
        SwingX(clip, HumanoidRig.LowerLegR, 0f, 0f);
        HipsHeight(clip, H, H - 0.015f, H);
        return clip;
    }

    /// <summary>Both arms raised, then brought down in front: the blow lands at 60 %.</summary>
    public static AnimationClip Attack()
    {
        // With a length of 1 s, key times double as fractions of the clip: 0.35 is the top of the
        // wind-up and 0.6 the blow. Code that times damage by the blow depends on that 0.6 key, so
        // move both together.
        var clip = new AnimationClip("Attack", 1f, false);
        foreach (var arm in new[] { HumanoidRig.UpperArmL, HumanoidRig.UpperArmR })
        {
            clip.Track(arm).Rotation(0f, -10f, 0f, 0f).Rotation(0.35f, -160f, 0f, 0f).Rotation(0.6f, -50f, 0f, 0f).Rotation(1f, -10f, 0f, 0f);
        }
        // The elbows fold to -40 in the wind-up and open to -5 at 0.6, so the arms are nearly
        // straight when the blow lands.
        foreach (var arm in new[] { HumanoidRig.LowerArmL, HumanoidRig.LowerArmR })
        {
            clip.Track(arm).Rotation(0f, -15f, 0f, 0f).Rotation(0.35f, -40f, 0f, 0f).Rotation(0.6f, -5f, 0f, 0f).Rotation(1f, -15f, 0f, 0f);
        }
        // The torso leans back 12 degrees for the wind-up and throws 22 degrees forward with the
        // blow, ending upright where it began.
        clip.Track(HumanoidRig.Torso).Rotation(0f, 0f, 0f, 0f).Rotation(0.35f, -12f, 0f, 0f).Rotation(0.6f, 22f, 0f, 0f).Rotation(1f, 0f, 0f, 0f);
        clip.Track(HumanoidRig.Head).Rotation(0f, 0f, 0f, 0f).Rotation(0.6f, -10f, 0f, 0f).Rotation(1f, 0f, 0f, 0f);
        return clip;
    }

    /// <summary>A swipe low in front, for crawlers; upper body only.</summary>
    public static AnimationClip LowAttack()
    {
        // Arms start and end at -150, inside the -120 to -170 range that Crawl moves them through,
        // and the head stays raised, so the swipe needs little travel to enter or leave a crawl.
        var clip = new AnimationClip("LowAttack", 1f, false);
        clip.Track(HumanoidRig.UpperArmL).Rotation(0f, -150f, 0f, 0f).Rotation(0.4f, -175f, 0f, -25f).Rotation(0.6f, -120f, 0f, 10f).Rotation(1f, -150f, 0f, 0f);
        clip.Track(HumanoidRig.UpperArmR).Rotation(0f, -150f, 0f, 0f).Rotation(0.4f, -175f, 0f, 25f).Rotation(0.6f, -120f, 0f, -10f).Rotation(1f, -150f, 0f, 0f);
        clip.Track(HumanoidRig.Head).Rotation(0f, -40f, 0f, 0f).Rotation(0.6f, -25f, 0f, 0f).Rotation(1f, -40f, 0f, 0f);
        return clip;
    }

    /// <summary>The upper body jerks back and recovers; it animates no leg, so it layers over walking.</summary>
    public static AnimationClip HitForward()
    {
        // The jolt peaks within 0.1 s and the remaining time is recovery; the torso leads at 0.08
        // s and the head and arms follow at 0.1 s.
        var clip = new AnimationClip("HitForward", 0.5f, false);
        clip.Track(HumanoidRig.Torso).Rotation(0f, 0f, 0f, 0f).Rotation(0.08f, -22f, 0f, 4f).Rotation(0.5f, 0f, 0f, 0f);
        clip.Track(HumanoidRig.Head).Rotation(0f, 0f, 0f, 0f).Rotation(0.1f, -20f, 0f, 0f).Rotation(0.5f, 0f, 0f, 0f);
        clip.Track(HumanoidRig.UpperArmL).Rotation(0f, -10f, 0f, 0f).Rotation(0.1f, 20f, 0f, -35f).Rotation(0.5f, -10f, 0f, 0f);
        clip.Track(HumanoidRig.UpperArmR).Rotation(0f, -10f, 0f, 0f).Rotation(0.1f, 20f, 0f, 35f).Rotation(0.5f, -10f, 0f, 0f);
        return clip;
    }

    /// <summary>
    /// Keys all eleven joints at one time, so no joint keeps an angle from an earlier pose. The
    /// hips' -90 pitch lays the whole figure on its back, and the other joints only adjust relative
    /// to that. z shifts the hips along the ground.
    /// </summary>
    private static void LyingPose(AnimationClip clip, float time, float z = 0f)
    {
        clip.Track(HumanoidRig.Hips).Position(time, new Vector3(0f, 0.13f, z)).Rotation(time, -90f, 0f, 0f);
        clip.Track(HumanoidRig.Torso).Rotation(time, 0f, 0f, 0f);
        clip.Track(HumanoidRig.Head).Rotation(time, 10f, 0f, 0f);
        clip.Track(HumanoidRig.UpperArmL).Rotation(time, 0f, 0f, -70f);
        clip.Track(HumanoidRig.UpperArmR).Rotation(time, 0f, 0f, 70f);
        clip.Track(HumanoidRig.LowerArmL).Rotation(time, -10f, 0f, 0f);
        clip.Track(HumanoidRig.LowerArmR).Rotation(time, -10f, 0f, 0f);
        clip.Track(HumanoidRig.UpperLegL).Rotation(time, 0f, 0f, -8f);
        clip.Track(HumanoidRig.UpperLegR).Rotation(time, 0f, 0f, 8f);
        clip.Track(HumanoidRig.LowerLegL).Rotation(time, 5f, 0f, 0f);
        clip.Track(HumanoidRig.LowerLegR).Rotation(time, 5f, 0f, 0f);
    }

    /// <summary>
    /// Keys upright hips, the rig's upper-body list and the four leg joints, all without rotation.
    /// Used as the first or last key of a clip, it gives the falls and the rise a complete pose to
    /// leave or reach.
    /// </summary>
    private static void StandingPose(AnimationClip clip, float time)
    {
        clip.Track(HumanoidRig.Hips).Position(time, new Vector3(0f, H, 0f)).Rotation(time, 0f, 0f, 0f);
        foreach (var bone in HumanoidRig.UpperBody)
        {
            clip.Track(bone).Rotation(time, 0f, 0f, 0f);
        }
        foreach (var bone in new[] { HumanoidRig.UpperLegL, HumanoidRig.UpperLegR, HumanoidRig.LowerLegL, HumanoidRig.LowerLegR })
        {
            clip.Track(bone).Rotation(time, 0f, 0f, 0f);
        }
    }

    /// <summary>Falls onto its back and stays there.</summary>
    public static AnimationClip Death()
    {
        var clip = new AnimationClip("Death", 1.2f, false);
        StandingPose(clip, 0f);
        // Midway the knees buckle while the hips sink and tip back. Torso, head and forearms get
        // no key here, so they go straight from the standing to the lying pose.
        clip.Track(HumanoidRig.Hips).Position(0.45f, new Vector3(0f, 0.6f, -0.25f)).Rotation(0.45f, -35f, 0f, 0f);
        clip.Track(HumanoidRig.UpperLegL).Rotation(0.45f, -45f, 0f, 0f);
        clip.Track(HumanoidRig.UpperLegR).Rotation(0.45f, -30f, 0f, 0f);
        clip.Track(HumanoidRig.LowerLegL).Rotation(0.45f, 60f, 0f, 0f);
        clip.Track(HumanoidRig.LowerLegR).Rotation(0.45f, 40f, 0f, 0f);
        clip.Track(HumanoidRig.UpperArmL).Rotation(0.45f, -90f, 0f, -30f);
        clip.Track(HumanoidRig.UpperArmR).Rotation(0.45f, -90f, 0f, 30f);
        // The time must equal the clip length, so the finished fall is the pose held at the end.
        // The hips end 0.45 behind the starting point, continuing the -0.25 of the middle key.
        LyingPose(clip, 1.2f, -0.45f);
        return clip;
    }

    /// <summary>
    /// A still pose: identical keys at both ends of a loop, so it can play for as long as the body
    /// stays down.
    /// </summary>
    public static AnimationClip Lying()
    {
        var clip = new AnimationClip("Lying", 1f, true);
        LyingPose(clip, 0f);
        LyingPose(clip, 1f);
        return clip;
    }

    /// <summary>From lying on the back to standing, through sitting and crouching.</summary>
    public static AnimationClip StandUp()
    {
        var clip = new AnimationClip("StandUp", 1.6f, false);
        LyingPose(clip, 0f);
        // Sitting up: the hips stay low at 0.2 while the torso folds 55 degrees forward over bent
        // legs.
        clip.Track(HumanoidRig.Hips).Position(0.5f, new Vector3(0f, 0.2f, 0f)).Rotation(0.5f, -20f, 0f, 0f);
        clip.Track(HumanoidRig.Torso).Rotation(0.5f, 55f, 0f, 0f);
        clip.Track(HumanoidRig.UpperLegL).Rotation(0.5f, -95f, 0f, 0f);
        clip.Track(HumanoidRig.UpperLegR).Rotation(0.5f, -85f, 0f, 0f);
        clip.Track(HumanoidRig.LowerLegL).Rotation(0.5f, 120f, 0f, 0f);
        clip.Track(HumanoidRig.LowerLegR).Rotation(0.5f, 110f, 0f, 0f);
        clip.Track(HumanoidRig.UpperArmL).Rotation(0.5f, -40f, 0f, -20f);
        clip.Track(HumanoidRig.UpperArmR).Rotation(0.5f, -40f, 0f, 20f);
        // Crouching: the hips are level at 0.55, with thighs and knees still well bent. The arms
        // have no key here and move from the sitting pose to the standing one over the last 1.1 s.
        clip.Track(HumanoidRig.Hips).Position(1.0f, new Vector3(0f, 0.55f, 0.1f)).Rotation(1.0f, 0f, 0f, 0f);
        clip.Track(HumanoidRig.Torso).Rotation(1.0f, 35f, 0f, 0f);
        clip.Track(HumanoidRig.UpperLegL).Rotation(1.0f, -80f, 0f, 0f);
        clip.Track(HumanoidRig.UpperLegR).Rotation(1.0f, -80f, 0f, 0f);
        clip.Track(HumanoidRig.LowerLegL).Rotation(1.0f, 100f, 0f, 0f);
        clip.Track(HumanoidRig.LowerLegR).Rotation(1.0f, 100f, 0f, 0f);
        StandingPose(clip, 1.6f);
        clip.Track(HumanoidRig.Hips).Position(1.6f, new Vector3(0f, H, 0f));
        return clip;
    }

    /// <summary>Face down, pulling forward arm over arm.</summary>
    public static AnimationClip Crawl()
    {
        var clip = new AnimationClip("Crawl", 1.2f, true);
        var hips = clip.Track(HumanoidRig.Hips);
        hips.Position(0f, new Vector3(0f, 0.2f, 0f)).Position(0.6f, new Vector3(0f, 0.23f, 0f)).Position(1.2f, new Vector3(0f, 0.2f, 0f));
        // A pitch of 84 rather than 90 keeps the chest slightly raised, and the 4 degree yaw
        // swings the hips from side to side with each pull.
        hips.Rotation(0f, 84f, 4f, 0f).Rotation(0.6f, 84f, -4f, 0f).Rotation(1.2f, 84f, 4f, 0f);
        // The negative angle bends the head back against the face-down body, so it looks ahead
        // instead of at the ground.
        SwingX(clip, HumanoidRig.Head, -50f, -45f, -50f);
        // Opposite limbs work together: at 0 s the left arm is stretched to -170 while the right
        // thigh and knee are drawn up, and at 0.6 s the sides swap. Change the arm and leg rows
        // together to keep that rhythm.
        SwingX(clip, HumanoidRig.UpperArmL, -170f, -120f, -170f);
        SwingX(clip, HumanoidRig.UpperArmR, -120f, -170f, -120f);
        SwingX(clip, HumanoidRig.LowerArmL, -10f, -40f, -10f);
        SwingX(clip, HumanoidRig.LowerArmR, -40f, -10f, -40f);
        SwingX(clip, HumanoidRig.UpperLegL, 0f, -20f, 0f);
        SwingX(clip, HumanoidRig.UpperLegR, -20f, 0f, -20f);
        SwingX(clip, HumanoidRig.LowerLegL, 20f, 45f, 20f);
        SwingX(clip, HumanoidRig.LowerLegR, 45f, 20f, 45f);
        return clip;
    }

    /// <summary>Arms up holding a rifle to the shoulder, looking along +z.</summary>
    private static void AimPose(AnimationClip clip, float time, float kick = 0f)
    {
        // The kick is added to the upper arms and taken from the forearms, so the two bends cancel
        // out. With a kick of -12 the right arm goes from -80 and -20 to -92 and -8, still -100 in
        // total, which raises the rifle without tipping it much. The torso gets 3.6 degrees from
        // the same kick, and the head stays still.
        clip.Track(HumanoidRig.UpperArmR).Rotation(time, -80f + kick, 0f, -10f);
        clip.Track(HumanoidRig.LowerArmR).Rotation(time, -20f - kick, 0f, 0f);
        clip.Track(HumanoidRig.UpperArmL).Rotation(time, -85f + kick, -35f, 0f);
        clip.Track(HumanoidRig.LowerArmL).Rotation(time, -30f - kick, 0f, 0f);
        clip.Track(HumanoidRig.Torso).Rotation(time, -kick * 0.3f, 0f, 0f);
        clip.Track(HumanoidRig.Head).Rotation(time, 5f, 0f, 0f);
    }

    /// <summary>From arms down to the aiming pose.</summary>
    public static AnimationClip Equip()
    {
        var clip = new AnimationClip("Equip", 0.6f, false);
        // A start key for the upper-body joints is what makes the arms visibly rise; with only the
        // aiming keys the clip would hold that pose from its first moment.
        foreach (var bone in HumanoidRig.UpperBody)
        {
            clip.Track(bone).Rotation(0f, 0f, 0f, 0f);
        }
        AimPose(clip, 0.6f);
        return clip;
    }

    /// <summary>One shot: the aim kicks up and settles.</summary>
    public static AnimationClip Fire()
    {
        var clip = new AnimationClip("Fire", 0.25f, false);
        // Starts and ends in the unkicked aim, the same pose as the soldier's Aim state, so
        // repeated shots and the return to Aim do not jump. The kick takes 0.05 s and the settling
        // 0.2 s.
        AimPose(clip, 0f);
        AimPose(clip, 0.05f, -12f);
        AimPose(clip, 0.25f);
        return clip;
    }

    /// <summary>Lying on the belly, rifle forward (an allied soldier giving covering fire).</summary>
    public static AnimationClip Prone(string name = "Luying")
    {
        var clip = new AnimationClip(name, 1f, true);
        // The same pose keyed at both ends makes a still loop; edit it once here and the two ends
        // cannot drift apart.
        foreach (var time in new[] { 0f, 1f })
        {
            clip.Track(HumanoidRig.Hips).Position(time, new Vector3(0f, 0.14f, 0f)).Rotation(time, 88f, 0f, 0f);
            clip.Track(HumanoidRig.Torso).Rotation(time, -8f, 0f, 0f);
            clip.Track(HumanoidRig.Head).Rotation(time, -60f, 0f, 0f);
            clip.Track(HumanoidRig.UpperArmR).Rotation(time, -150f, 0f, -10f);
            clip.Track(HumanoidRig.LowerArmR).Rotation(time, -30f, 0f, 0f);
            clip.Track(HumanoidRig.UpperArmL).Rotation(time, -160f, 15f, 0f);
            clip.Track(HumanoidRig.LowerArmL).Rotation(time, -20f, 0f, 0f);
            clip.Track(HumanoidRig.UpperLegL).Rotation(time, 0f, 0f, -10f);
            clip.Track(HumanoidRig.UpperLegR).Rotation(time, 0f, 0f, 10f);
            clip.Track(HumanoidRig.LowerLegL).Rotation(time, 10f, 0f, 0f);
            clip.Track(HumanoidRig.LowerLegR).Rotation(time, 10f, 0f, 0f);
        }
        return clip;
    }

    /// <summary>Falls forward onto the face instead of back.</summary>
    public static AnimationClip DeathForward(string name = "DeathHigh")
    {
        var clip = new AnimationClip(name, 1.1f, false);
        StandingPose(clip, 0f);
        // Mirrors Death: the hips pitch forward and travel along +z instead of tipping back. Only
        // the hips, knees and upper arms have a key at this moment.
        clip.Track(HumanoidRig.Hips).Position(0.4f, new Vector3(0f, 0.55f, 0.3f)).Rotation(0.4f, 30f, 0f, 0f);
        clip.Track(HumanoidRig.LowerLegL).Rotation(0.4f, 70f, 0f, 0f);
        clip.Track(HumanoidRig.LowerLegR).Rotation(0.4f, 50f, 0f, 0f);
        clip.Track(HumanoidRig.UpperArmL).Rotation(0.4f, -60f, 0f, -20f);
        clip.Track(HumanoidRig.UpperArmR).Rotation(0.4f, -60f, 0f, 20f);
        // The final pose is written out because LyingPose is for a body on its back. Pitch is +90
        // here, the head is turned aside, and the arms differ on purpose in angle: one reaches
        // past the head, the other lies near the body.
        clip.Track(HumanoidRig.Hips).Position(1.1f, new Vector3(0f, 0.13f, 0.5f)).Rotation(1.1f, 90f, 0f, 0f);
        clip.Track(HumanoidRig.Torso).Rotation(1.1f, 0f, 0f, 0f);
        clip.Track(HumanoidRig.Head).Rotation(1.1f, -20f, 25f, 0f);
        clip.Track(HumanoidRig.UpperArmL).Rotation(1.1f, -170f, 0f, -25f);
        clip.Track(HumanoidRig.UpperArmR).Rotation(1.1f, -20f, 0f, 15f);
        clip.Track(HumanoidRig.LowerArmL).Rotation(1.1f, -10f, 0f, 0f);
        clip.Track(HumanoidRig.LowerArmR).Rotation(1.1f, -10f, 0f, 0f);
        clip.Track(HumanoidRig.UpperLegL).Rotation(1.1f, 0f, 0f, -6f);
        clip.Track(HumanoidRig.UpperLegR).Rotation(1.1f, 0f, 0f, 6f);
        clip.Track(HumanoidRig.LowerLegL).Rotation(1.1f, 5f, 0f, 0f);
        clip.Track(HumanoidRig.LowerLegR).Rotation(1.1f, 5f, 0f, 0f);
        return clip;
    }

    /// <summary>
    /// The controller allied soldiers expect: "Idle", "Luying", "StandUp", "Equip", "Walk", "Run",
    /// "Fire" (which returns to the held aim), "DeathLow" and "DeathHigh".
    /// </summary>
    public static AnimatorController SoldierController(string name = "Soldier")
    {
        var c = new AnimatorController(name);
        // Added first, so it becomes the base layer's default state. Naming a speed parameter also
        // registers it on the controller; Walk and Run below end up sharing one entry, because
        // adding a known name again does nothing.
        c.AddState("Idle", Idle(), speedParameter: IdleMultiplier);
        c.AddState("Luying", Prone());
        c.AddState("StandUp", StandUp());
        c.AddState("Equip", Equip());
        c.AddState("Walk", Walk(), speedParameter: MoveMultiplier);
        c.AddState("Run", Run(), speedParameter: MoveMultiplier);
        var fire = c.AddState("Fire", Fire());
        // Only a name is stored, so it may be set before the Aim state exists; it must match that
        // state's name exactly, including case.
        fire.exitState = "Aim";
        fire.exitDuration = 0.05f;
        var aim = new AnimationClip("Aim", 1f, true);
        AimPose(aim, 0f);
        AimPose(aim, 1f);
        c.AddState("Aim", aim);
        var low = Death();
        // Renames the clip only; the state gets its name from the AddState call, so both are set
        // to keep them alike.
        low.name = "DeathLow";
        c.AddState("DeathLow", low);
        c.AddState("DeathHigh", DeathForward());
        return c;
    }

    /// <summary>
    /// A weapon holder's sway: "Idle" drifts gently, "Walk" bobs with each step. The clips move
    /// the child <paramref name="bone"/> around <paramref name="rest"/>, leaving the holder itself to the game.
    /// </summary>
    public static AnimatorController WeaponHolderController(Vector3 rest, string bone = "Sway")
    {
        // Position keys are absolute, so each one adds its offset to rest. The controller is
        // therefore tied to that rest position, and a holder with a different one needs a
        // controller of its own.
        var idle = new AnimationClip("Idle", 3f, true);
        idle.Track(bone).Position(0f, rest).Position(1.5f, rest + new Vector3(0.005f, 0.01f, 0f)).Position(3f, rest)
            .Rotation(0f, 0f, 0f, 0f).Rotation(1.5f, 0.6f, 0.4f, 0f).Rotation(3f, 0f, 0f, 0f);
        var walk = new AnimationClip("Walk", 0.9f, true);
        // Two dips of 0.025 in 0.9 s, one per step, at 0.225 s and 0.675 s. The first leans to +x
        // and the second to -x, with the roll reversed to match, and the bone passes through rest
        // between them.
        walk.Track(bone).Position(0f, rest).Position(0.225f, rest + new Vector3(0.02f, -0.025f, 0f)).Position(0.45f, rest)
            .Position(0.675f, rest + new Vector3(-0.02f, -0.025f, 0f)).Position(0.9f, rest)
            .Rotation(0f, 0f, 0f, 0f).Rotation(0.225f, 1.5f, 0f, -1.2f).Rotation(0.45f, 0f, 0f, 0f).Rotation(0.675f, 1.5f, 0f, 1.2f).Rotation(0.9f, 0f, 0f, 0f);
        var c = new AnimatorController("Weapon Holder");
        c.AddState("Idle", idle);
        c.AddState("Walk", walk);
        return c;
    }

    /// <summary>
    /// The controller enemies expect: "Idle" (sped by "IdleMultiplier"), "Walk", "Run" (sped by "MoveMultiplier"),
    /// "Attack", "Death", "Lying", "StandUp", "Crawl" on the base layer, and an upper-body layer
    /// with "HitForward" and "LowAttack" that return to its empty state when they end.
    /// </summary>
    public static AnimatorController StandardController(string name = "Humanoid")
    {
        var c = new AnimatorController(name);
        c.AddState("Idle", Idle(), speedParameter: IdleMultiplier);
        c.AddState("Walk", Walk(), speedParameter: MoveMultiplier);
        c.AddState("Run", Run(), speedParameter: MoveMultiplier);
        // With no exit state this holds its last pose when it ends, as do Death and StandUp, so
        // the game has to play the next state itself.
        c.AddState("Attack", Attack());
        c.AddState("Death", Death());
        c.AddState("Lying", Lying());
        c.AddState("StandUp", StandUp());
        c.AddState("Crawl", Crawl(), speedParameter: MoveMultiplier);
        // On a new controller this returns 1. Only layer 0 gets a default state automatically, so
        // this layer starts empty and adds nothing until a hit or low attack is played.
        var upper = c.AddLayer(UpperBodyLayer, 1f);
        var hit = c.AddState("HitForward", HitForward(), upper);
        hit.exitState = "";
        hit.exitDuration = 0.1f;
        var low = c.AddState("LowAttack", LowAttack(), upper);
        low.exitState = "";
        low.exitDuration = 0.15f;
        return c;
    }

    /// <summary>A turret looking left and right around its rest heading; <paramref name="bone"/> names its yaw joint.</summary>
    public static AnimationClip TurretIdle(string bone = "Turret", float sweep = 25f, float length = 6f)
    {
        // Keys sit at quarters of the length, so the heading crosses zero halfway. With the
        // defaults it reaches 25 degrees at 1.5 s, 0 at 3 s, -25 at 4.5 s and 0 again at 6 s.
        var clip = new AnimationClip("TurretIdle", length, true);
        clip.Track(bone).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.25f, 0f, sweep, 0f).Rotation(length * 0.5f, 0f, 0f, 0f)
            .Rotation(length * 0.75f, 0f, -sweep, 0f).Rotation(length, 0f, 0f, 0f);
        return clip;
    }

    /// <summary>A barrel kicked back along -z from its rest position and eased out again.</summary>
    public static AnimationClip Recoil(Vector3 barrelRest, string bone = "Barrel", float distance = 0.3f, float length = 0.35f)
    {
        // All times scale with the length: by default the barrel is 0.3 back after 0.042 s, still
        // 0.09 back at 0.175 s and home at 0.35 s. Keys are absolute positions, so barrelRest must
        // be the barrel's own rest position or it will shift when the clip plays.
        var clip = new AnimationClip("Recoil", length, false);
        clip.Track(bone).Position(0f, barrelRest).Position(length * 0.12f, barrelRest + new Vector3(0f, 0f, -distance))
            .Position(length * 0.5f, barrelRest + new Vector3(0f, 0f, -distance * 0.3f)).Position(length, barrelRest);
        return clip;
    }

    /// <summary>A hull rocking gently on its tracks while the engine idles.</summary>
    public static AnimationClip HullIdle(Vector3 hullRest, string bone = "Hull", float length = 0.8f)
    {
        // One rise of 0.015 with a slight pitch and roll, peaking at half the length and returning
        // to hullRest, so the loop closes without a step.
        var clip = new AnimationClip("HullIdle", length, true);
        clip.Track(bone).Position(0f, hullRest).Position(length * 0.5f, hullRest + new Vector3(0f, 0.015f, 0f)).Position(length, hullRest)
            .Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.5f, -0.6f, 0f, 0.3f).Rotation(length, 0f, 0f, 0f);
        return clip;
    }
}
