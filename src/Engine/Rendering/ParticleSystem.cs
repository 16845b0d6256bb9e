using System.Buffers;

namespace IronRails.Engine;

public enum ParticleShape
{
    /// <summary>From a disc of <c>shapeRadius</c>, spreading up to <c>shapeAngle</c> around the forward axis.</summary>
    Cone,

    /// <summary>From inside a ball of <c>shapeRadius</c>, straight outwards.</summary>
    Sphere,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

public enum ParticleStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>A value picked uniformly between two ends each time a particle is born.</summary>
public struct MinMax
{
    public float min;
    public float max;

    public MinMax(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator MinMax(float value) => new(value, value);

    internal readonly float Pick(SeededRandom random) => min == max ? min : random.Range(min, max);
}

/// <summary>One emission of <see cref="count"/> particles at <see cref="time"/> into the cycle, repeated <see cref="cycles"/> times.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.interval = interval;
    }
}

/// <summary>A live particle. Positions are in world space, or local to the emitter for local simulation.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public Color color;
    public float startSize;
    public float size;
    public float age;
    public float lifetime;
    public float rotation;

    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// Emits and moves particles. The engine steps every playing system once a frame after the
/// routines (headless too); the backend draws them as camera-facing quads.
/// A cycle lasts <see cref="duration"/>: rate emission runs through it and bursts fire at
/// their times; a looping system starts the next cycle at once, a one-shot stops emitting
/// and stops playing once its last particle dies.
/// </summary>
public sealed class ParticleSystem : Component, IRenderListed
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;

    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    public Color startColor = Color.white;

    /// <summary>When set, each particle's start colour is picked between startColor and this.</summary>
    public Color? startColorAlt;

    /// <summary>Multiplies the world gravity (9.81 down).</summary>
    public float gravityModifier;

    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    public int maxParticles = 1000;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    public readonly List<ParticleBurst> bursts = new();

    public ParticleShape shape = ParticleShape.Cone;
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;

    /// <summary>Size multiplier over the particle's life (0..1); none keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>Colour multiplier over the particle's life (0..1); none keeps the start colour.</summary>
    public Gradient? colorOverLifetime;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public bool useUnscaledTime;

    /// <summary>Drawn fading out close to the camera: smoke and dust, which would blank the picture when blown up at the viewer.</summary>
    public bool fadesNearCamera;

    // A particle covering more of the view's height than the first fraction fades, and is gone at
    // the second: smoke around the camera would otherwise blank the picture, and blending dozens
    // of screen-sized quads costs a software rasteriser tens of milliseconds.
    private const float CoverFadeStart = 0.3f;
    private const float CoverFadeEnd = 0.7f;

    // Smoke nearer than the first depth (metres) fades, and is gone nearer than the second: a pile
    // of smaller puffs blown up at the tank blanks the picture as surely as one large one.
    private const float NearFull = 7f;
    private const float NearGone = 2.5f;

    /// <summary>
    /// The opacity (0..1) a particle of this size is drawn with at this depth along the view, for a
    /// view whose half height at one metre is <paramref name="tanHalfFov"/>.
    /// </summary>
    public float ViewFade(float size, float depth, float tanHalfFov)
    {
        var cover = size / (2f * MathF.Max(depth, 1E-3f) * tanHalfFov);
        var fade = cover <= CoverFadeStart ? 1f : (CoverFadeEnd - cover) / (CoverFadeEnd - CoverFadeStart);
        if (fadesNearCamera && depth < NearFull)
        {
            fade *= (depth - NearGone) / (NearFull - NearGone);
        }
        return MathF.Max(fade, 0f);
    }

    /// <summary>0 picks a seed per system; another value replays the same particles.</summary>
    public int randomSeed;

    /// <summary>Drawn with this material's colour and texture (a soft disc when it has none); lit never.</summary>
    public Material? material;

    int IRenderListed.renderListIndex { get; set; } = -1;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool isPlayingFlag;
    private bool isEmittingFlag;
    private float cycleTime;
    private float delayLeft;
    private float rateDebt;
    private int[] burstCyclesDone = Array.Empty<int>();
    private SeededRandom? random;
    private static int seedCounter;

    public int particleCount => count;

    public bool isPlaying => isPlayingFlag;

    public bool isEmitting => isPlayingFlag && isEmittingFlag;

    public bool isStopped => !isPlayingFlag && count == 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    internal Particle[] particleBuffer => particles;

    protected internal override void Awake()
    {
        EngineLoop.AddSystem(ParticleSimulation.instance);
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.particleSystems.Add(this);
        if (playOnAwake && !isPlayingFlag && count == 0 && cycleTime == 0f)
        {
            Play(false);
        }
    }

    protected internal override void OnDisable() => RenderRegistry.particleSystems.Remove(this);

    // Effects come and go all through a fight: a system that goes hands its particles on to the next one that grows.
    protected internal override void OnDestroy()
    {
        if (particles.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(particles);
        }
        particles = Array.Empty<Particle>();
        count = 0;
    }

    internal override void ResetAfterClone()
    {
        ((IRenderListed)this).renderListIndex = -1;
        particles = Array.Empty<Particle>();
        count = 0;
        isPlayingFlag = false;
        isEmittingFlag = false;
        cycleTime = 0f;
        delayLeft = 0f;
        rateDebt = 0f;
        burstCyclesDone = Array.Empty<int>();
        random = null;
    }

    internal static void ResetSeeds() => seedCounter = 0;

    /// <summary>Starts (or resumes) emitting, and does the same for the systems below it.</summary>
    public void Play(bool withChildren = true)
    {
        if (!isPlayingFlag)
        {
            isPlayingFlag = true;
            isEmittingFlag = true;
            if (cycleTime == 0f)
            {
                BeginCycle();
                delayLeft = startDelay;
            }
        }
        else if (!isEmittingFlag)
        {
            isEmittingFlag = true;
            cycleTime = 0f;
            BeginCycle();
        }
        if (withChildren)
        {
            ForChildren(ChildCall.Play, default);
        }
    }

    /// <summary>Stops emitting; live particles finish unless asked to clear.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        isEmittingFlag = false;
        isPlayingFlag = false;
        cycleTime = 0f;
        rateDebt = 0f;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            count = 0;
        }
        if (withChildren)
        {
            ForChildren(ChildCall.Stop, behavior);
        }
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren)
        {
            ForChildren(ChildCall.Clear, default);
        }
    }

    /// <summary>Emits this many particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n; i++)
        {
            if (!EmitOne())
            {
                break;
            }
        }
    }

    /// <summary>Copies the live particles into the buffer; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    private enum ChildCall
    {
        Play,
        Stop,
        Clear,
    }

    // Every shot plays and stops its muzzle effects: no closure and no array for the children.
    private static readonly List<ParticleSystem> childScratch = new();

    private void ForChildren(ChildCall call, ParticleStopBehavior behavior)
    {
        // The children are called without their own children, so this never nests; if it ever did, it gets a list of its own.
        var children = childScratch.Count == 0 ? childScratch : new List<ParticleSystem>();
        gameObject.GetComponentsInChildren(true, children);
        for (var i = 0; i < children.Count; i++)
        {
            var p = children[i];
            if (ReferenceEquals(p, this))
            {
                continue;
            }
            switch (call)
            {
                case ChildCall.Play: p.Play(false); break;
                case ChildCall.Stop: p.Stop(false, behavior); break;
                default: p.Clear(false); break;
            }
        }
        children.Clear();
    }

    private void BeginCycle()
    {
        if (burstCyclesDone.Length != bursts.Count)
        {
            burstCyclesDone = new int[bursts.Count];
        }
        else
        {
            Array.Clear(burstCyclesDone);
        }
        rateDebt = 0f;
    }

    private SeededRandom Rng => random ??= new SeededRandom(randomSeed != 0 ? randomSeed : 7919 * ++seedCounter);

    /// <summary>One frame: emission, then motion and ageing of every live particle.</summary>
    internal void Step(float scaledDt, float unscaledDt)
    {
        var dt = useUnscaledTime ? unscaledDt : scaledDt;
        if (dt <= 0f)
        {
            return;
        }
        if (isPlayingFlag && isEmittingFlag)
        {
            EmitOverTime(dt);
        }
        Simulate(dt);
        if (isPlayingFlag && !isEmittingFlag && count == 0)
        {
            isPlayingFlag = false;
            cycleTime = 0f;
        }
    }

    private void EmitOverTime(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }
            dt = -delayLeft;
            delayLeft = 0f;
        }
        var cycleLength = float.IsFinite(duration) ? MathF.Max(duration, 0.01f) : 0.01f;
        // A bounded loop: even a duration shortened mid-cycle or a huge frame cannot spin here.
        for (var guard = 0; dt > 0f && guard < 1000; guard++)
        {
            if (cycleTime >= cycleLength - 1E-6f)
            {
                if (!loop)
                {
                    isEmittingFlag = false;
                    cycleTime = cycleLength;
                    return;
                }
                cycleTime = 0f;
                BeginCycle();
            }
            var step = MathF.Min(dt, cycleLength - cycleTime);
            var to = cycleTime + step;
            rateDebt += rateOverTime * step;
            var dueFromRate = (int)MathF.Min(rateDebt, maxParticles);
            rateDebt -= dueFromRate;
            Emit(dueFromRate);
            FireBursts(to, to >= cycleLength - 1E-6f);
            cycleTime = to;
            dt -= step;
        }
        if (!loop && cycleTime >= cycleLength - 1E-6f)
        {
            isEmittingFlag = false;
            cycleTime = cycleLength;
        }
    }

    private void FireBursts(float to, bool isCycleEnd)
    {
        if (burstCyclesDone.Length != bursts.Count)
        {
            Array.Resize(ref burstCyclesDone, bursts.Count);
        }
        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            var cycles = Math.Max(1, b.cycles);
            while (burstCyclesDone[i] < cycles)
            {
                var at = b.time + burstCyclesDone[i] * MathF.Max(b.interval, 0.0001f);
                // A burst at the very end of the cycle still fires before the cycle wraps.
                if (at >= to && !(isCycleEnd && at <= to + 1E-4f))
                {
                    break;
                }
                Emit(b.count);
                burstCyclesDone[i]++;
            }
        }
    }

    private void Grow()
    {
        var grown = ArrayPool<Particle>.Shared.Rent(Math.Min(Math.Max(16, particles.Length * 2), Math.Max(maxParticles, 16)));
        Array.Copy(particles, grown, count);
        if (particles.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(particles);
        }
        particles = grown;
    }

    private bool EmitOne()
    {
        if (count >= maxParticles)
        {
            return false;
        }
        if (count == particles.Length)
        {
            Grow();
        }
        var rng = Rng;
        Vector3 localPos;
        Vector3 localDir;
        if (shape == ParticleShape.Sphere)
        {
            var p = rng.insideUnitSphere;
            localPos = p * shapeRadius;
            localDir = p.sqrMagnitude > 1E-8f ? p.normalized : rng.onUnitSphere;
        }
        else
        {
            var disc = rng.insideUnitCircle;
            localPos = new Vector3(disc.x * shapeRadius, disc.y * shapeRadius, 0f);
            var spread = MathF.Tan(Mathf.Clamp(shapeAngle, 0f, 89f) * Mathf.Deg2Rad);
            localDir = new Vector3(disc.x * spread, disc.y * spread, 1f).normalized;
        }
        var speed = startSpeed.Pick(rng);
        Vector3 position;
        Vector3 velocity;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            var t = transform;
            position = t.TransformPoint(localPos);
            velocity = t.TransformDirection(localDir) * speed;
        }
        else
        {
            position = localPos;
            velocity = localDir * speed;
        }
        var colour = startColorAlt is { } alt ? Color.Lerp(startColor, alt, rng.value) : startColor;
        var size = startSize.Pick(rng);
        particles[count++] = new Particle
        {
            position = position,
            velocity = velocity,
            startColor = colour,
            color = colour,
            startSize = size,
            size = size,
            age = 0f,
            lifetime = MathF.Max(startLifetime.Pick(rng), 0.001f),
            rotation = rng.Range(0f, 360f),
        };
        return true;
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f)
        {
            gravity = transform.InverseTransformDirection(gravity);
        }
        var keep = MathF.Max(0f, 1f - drag * dt);
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            var life = p.age / p.lifetime;
            p.size = sizeOverLifetime is null ? p.startSize : p.startSize * sizeOverLifetime.Evaluate(life);
            p.color = colorOverLifetime is null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(life);
            particles[write++] = p;
        }
        count = write;
    }
}

/// <summary>Steps every enabled particle system once a frame.</summary>
internal sealed class ParticleSimulation : IFrameSystem
{
    public static readonly ParticleSimulation instance = new();

    public int Order => 100;

    public void FrameStep(float dt)
    {
        var list = RenderRegistry.particleSystems;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Step(dt, Time.unscaledDeltaTime);
        }
    }

    public void LateFrameStep()
    {
    }

    public void Reset() => ParticleSystem.ResetSeeds();
}
