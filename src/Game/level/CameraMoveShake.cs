using System.Runtime.CompilerServices;

namespace IronRails.Game;

/// <summary>
/// Moves the camera rig's shake object by small curve-driven offsets: a short jolt when
/// the vehicle is hit, stopped smoothly. Both run in timed steps on real time, so a jolt plays
/// out in slow motion and while paused too. The steps are kept here and taken in Update rather
/// than in routines: a hit per second must not cost an allocation each.
/// </summary>
public sealed class CameraMoveShake : Component
{
    public enum CAMERASHAKESTATE
    {
        STOP = 0,
        PLAY = 1,
        STOPPING = 2,
    }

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

    // Jolts and smooth stops under way, oldest first (they may overlap when a stop comes from outside).
    private struct Run
    {
        public bool isStop;
        public int step;
        public float resumeAt;
    }

    [InlineArray(MaxRuns)]
    private struct Runs
    {
        private Run first;
    }

    // Held by value, so a copied rig does not share its runs.
    private const int MaxRuns = 8;
    private Runs runs;
    private int runCount;

    protected override void Awake() => GamePlay.cameraMoveShake = this;

    protected override void Start() => Init();

    public void Init()
    {
        isInit = true;
        if (shakeObject != null)
        {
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
            timeScale = 1f / preset.time;
        }
    }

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
        Begin(false);
    }

    public void Tick(float deltaTime)
    {
        if (!isInit || !isWork || state == CAMERASHAKESTATE.STOPPING || preset is null)
        {
            return;
        }
        var p = preset;
        cameraTargetOffset.x = p.moveCurveX.Evaluate(Mathf.Clamp01(timerX - Mathf.Floor(timerX))) * maxX;
        cameraTargetOffset.y = p.moveCurveY.Evaluate(Mathf.Clamp01(timerY - Mathf.Floor(timerY))) * maxY;
        cameraOffset = cameraTargetOffset;
        PlaceShakeObject();
        timerY += timeScale * deltaTime;
        timerX += timeScale * p.proportionXY * deltaTime;
        if (!isEventDone && timerY >= p.time * p.stepPercentEvent)
        {
            StepEvent();
        }
        if (timerY > 1f)
        {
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
        if (state != CAMERASHAKESTATE.STOPPING)
        {
            state = CAMERASHAKESTATE.STOPPING;
            Begin(true);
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

    // Switched off, the steps are dropped as routines would be.
    protected override void OnDisable() => runCount = 0;

    protected override void Update()
    {
        var count = runCount;
        for (var i = 0; i < count; i++)
        {
            if (runs[i].step >= 0 && Time.unscaledTime >= runs[i].resumeAt)
            {
                Advance(i);
            }
        }
        // Drop the finished ones, keeping the order (a stop begun above stays, after them).
        var kept = 0;
        for (var i = 0; i < runCount; i++)
        {
            if (runs[i].step >= 0)
            {
                runs[kept++] = runs[i];
            }
        }
        runCount = kept;
    }

    /// <summary>Starts a jolt or a smooth stop: its first step is taken at once.</summary>
    private void Begin(bool isStop)
    {
        if (runCount == MaxRuns)
        {
            // Never seen: stops from outside would have to come faster than jolts end. The oldest goes.
            for (var k = 1; k < MaxRuns; k++)
            {
                runs[k - 1] = runs[k];
            }
            runCount--;
        }
        var i = runCount++;
        runs[i] = new Run { isStop = isStop, step = 0 };
        Advance(i);
    }

    /// <summary>Takes the next step of a run; past its last one it ends (a jolt then stops smoothly).</summary>
    private void Advance(int i)
    {
        var isStop = runs[i].isStop;
        if (runs[i].step >= ShakeSteps)
        {
            runs[i].step = -1;
            if (isStop)
            {
                state = CAMERASHAKESTATE.STOP;
                timerX = 0f;
                timerY = 0f;
            }
            else
            {
                StopMove();
            }
            return;
        }
        runs[i].step++;
        EaseTowardRest();
        if (!isStop)
        {
            Tick(ShakeStepTime);
        }
        runs[i].resumeAt = Time.unscaledTime + (isStop ? StopStepTime : ShakeStepTime);
    }
}
