/*
 * Offsets a camera object from its rest position by sampling preset curves. StartShake has
 * StartMove choose the preset and draw amplitudes, then runs the Shake routine, which calls Tick
 * for each step and ends in StopMove; that starts SmoothStop, which eases the offset part of the
 * way toward zero and rewinds the timers. Init must come first, as it records the rest position,
 * and the calls that start, advance or stop a motion do nothing before it. StartMove alone only
 * sets state; the curves move the object through Tick.
 */
using System.Collections;

namespace IronRails.Game;

/// <summary>
/// Moves the camera rig's shake object by small curve-driven offsets: a short jolt when
/// the vehicle is hit, stopped smoothly. Both routines run on real time, so a jolt plays
/// out in slow motion and while paused too.
/// </summary>
public sealed class CameraMoveShake : Component
{
    public enum CAMERASHAKESTATE
    {
        STOP = 0,
        PLAY = 1,
        STOPPING = 2,
    }

    /// <summary>
    /// Both routines use this count, so a jolt nominally lasts 10 × 0.02 = 0.2 s and its stop 10 ×
    /// 0.025 = 0.25 s.
    /// </summary>
    public const int ShakeSteps = 10;
    public const float ShakeStepTime = 0.02f;
    public const float StopStepTime = 0.025f;

    /// <summary>Share of the way to rest the offset moves each routine step.</summary>
    public const float EaseShare = 0.025f;

    public Transform? shakeObject;
    public CameraShakePreset? walkPreset;
    public CameraShakePreset? runPreset;
    public CameraShakePreset? shakePreset;
    public float lerpSpeed = 5f;

    public CameraShakePreset? preset;
    public float timerX;
    public float timerY;
    public float maxX;
    public float maxY;
    public bool isWork;
    public bool isEventDone;
    public CAMERASHAKETYPE currentMove;
    public Vector3 cameraBasePosition;
    public Vector3 cameraOffset;
    public Vector3 cameraTargetOffset;
    public CAMERASHAKESTATE state;
    public float timeScale = 1f;
    public bool isInit;

    /// <summary>How many jolts have started (the bot and tests read it).</summary>
    public int shakeCount;

    protected override void Awake() => GamePlay.cameraMoveShake = this;

    protected override void Start() => Init();

    public void Init()
    {
        isInit = true;
        if (shakeObject != null)
        {
            // Call this only with the object at rest, or a passing offset becomes part of the
            // base.
            cameraBasePosition = shakeObject!.localPosition;
        }
    }

    public void StartMove(CAMERASHAKETYPE type)
    {
        if (!isInit)
        {
            return;
        }
        isWork = true;
        state = CAMERASHAKESTATE.PLAY;
        currentMove = type;
        // STOP has no preset of its own and keeps the one already set.
        preset = type switch
        {
            CAMERASHAKETYPE.SHAKE => shakePreset,
            CAMERASHAKETYPE.RUN => runPreset,
            CAMERASHAKETYPE.WALK => walkPreset,
            _ => preset,
        };
        if (preset is not null)
        {
            maxX = DrawAmplitudeX(preset);
            maxY = DrawAmplitudeY(preset);
            // The timers count periods, not seconds: a time of 0.5 gives a scale of 2, two
            // vertical periods per second. The preset's time must be above zero.
            timeScale = 1f / preset.time;
        }
    }

    /// <summary>
    /// An amplitude of 1 with a minimum of 0.9 gives a value between 0.9 and 1, so periods differ
    /// slightly.
    /// </summary>
    private static float DrawAmplitudeX(CameraShakePreset p) => p.moveAmplitudeX * Random.Range(p.minMovePercentX, 1f);

    private static float DrawAmplitudeY(CameraShakePreset p) => p.moveAmplitudeY * Random.Range(p.minMovePercentY, 1f);

    /// <summary>A jolt; ignored while one is playing.</summary>
    public void StartShake()
    {
        if (!isInit || isWork)
        {
            return;
        }
        shakeCount++;
        StartMove(CAMERASHAKETYPE.SHAKE);
        StartRoutine(Shake());
    }

    public void Tick(float deltaTime)
    {
        // Skipping while stopping keeps the curves from overwriting the offset that SmoothStop is
        // easing.
        if (!isInit || !isWork || state == CAMERASHAKESTATE.STOPPING || preset is null)
        {
            return;
        }
        var p = preset;
        // Only the fraction of the timer is used, so 1.3 samples the curve at 0.3.
        cameraTargetOffset.x = p.moveCurveX.Evaluate(Mathf.Clamp01(timerX - Mathf.Floor(timerX))) * maxX;
        cameraTargetOffset.y = p.moveCurveY.Evaluate(Mathf.Clamp01(timerY - Mathf.Floor(timerY))) * maxY;
        cameraOffset = cameraTargetOffset;
        PlaceShakeObject();
        timerY += timeScale * deltaTime;
        // At a proportion of 0.5, one sideways period spans two vertical ones.
        timerX += timeScale * p.proportionXY * deltaTime;
        if (!isEventDone && timerY >= p.time * p.stepPercentEvent)
        {
            StepEvent();
        }
        if (timerY > 1f)
        {
            // Subtracting 1 instead of zeroing keeps the overshoot, 1.03 becoming 0.03, so the
            // rhythm does not drift. The new amplitude is drawn here because the default curves
            // are zero at both ends, which hides the change.
            timerY -= 1f;
            maxY = DrawAmplitudeY(p);
            isEventDone = false;
        }
        if (timerX > 1f)
        {
            timerX -= 1f;
            maxX = DrawAmplitudeX(p);
        }
    }

    public void StepEvent()
    {
        // Set even when no sound plays, so the event runs once per vertical period; Tick clears it
        // at the wrap.
        isEventDone = true;
        if (preset is { stepSounds.Length: > 0 } && GamePlay.audioSource != null)
        {
            var sound = preset.stepSounds[Random.Range(0, preset.stepSounds.Length)];
            if (sound is not null)
            {
                GamePlay.audioSource!.PlayOneShot(sound, 0.9f);
            }
        }
    }

    public void StopMove()
    {
        if (!isInit)
        {
            return;
        }
        isWork = false;
        // A second call during the stop must not start another easing routine.
        if (state != CAMERASHAKESTATE.STOPPING)
        {
            state = CAMERASHAKESTATE.STOPPING;
            StartRoutine(SmoothStop());
        }
    }

    private void EaseTowardRest()
    {
        cameraOffset = Vector3.LerpUnclamped(cameraOffset, Vector3.zero, EaseShare);
        PlaceShakeObject();
    }

    private void PlaceShakeObject()
    {
        if (shakeObject != null)
        {
            shakeObject!.localPosition = cameraBasePosition + cameraOffset;
        }
    }

    private IEnumerator Shake()
    {
        for (var i = 0; i < ShakeSteps; i++)
        {
            EaseTowardRest();
            // Ten ticks advance the vertical timer by 0.2 × timeScale, so a preset time of 0.2
            // plays one full period and a time of 1 only a fifth.
            Tick(ShakeStepTime);
            yield return Wait.RealSeconds(ShakeStepTime);
        }
        StopMove();
    }

    private IEnumerator SmoothStop()
    {
        for (var i = 0; i < ShakeSteps; i++)
        {
            EaseTowardRest();
            yield return Wait.RealSeconds(StopStepTime);
        }
        state = CAMERASHAKESTATE.STOP;
        // Rewinding both timers makes the next motion begin at the start of its curves.
        timerX = 0f;
        timerY = 0f;
    }
}
