/*
 * Tests how many particles a system holds over time, and how they move and fade. Emitter makes a
 * quiet system, each test turns on just what it needs, and Frames moves the clock on by a sixtieth
 * of a second a frame. Expected counts are therefore rate or burst sums over frames / 60 seconds.
 * Emit and a clearing Stop are checked with no frame in between, as they act at once.
 */
namespace IronRails.Engine.Tests.Rendering;

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// Rate zero and a ten second lifetime mean that only what setUp adds is emitted and that
    /// nothing dies during a short test. The settings are made after the component is added, so
    /// they must still count when the first frame runs.
    /// </summary>
    private static ParticleSystem Emitter(Action<ParticleSystem> setUp)
    {
        var go = new GameObject("Emitter");
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0f;
        ps.startLifetime = 10f;
        setUp(ps);
        return ps;
    }

    [Fact]
    public void BurstEmitsExactlyItsCountOncePerCycle()
    {
        var ps = Emitter(p =>
        {
            p.duration = 1f;
            p.loop = false;
            p.bursts.Add(new ParticleBurst(0.5f, 37));
        });
        // The burst is due at 0.5 s, frame 30: nothing after 20 frames, all 37 after 40. The last
        // 60 frames pass the 1 s duration, and without looping there is no second burst.
        Frames(20);
        Assert.Equal(0, ps.particleCount);
        Frames(20);
        Assert.Equal(37, ps.particleCount);
        Frames(60);
        Assert.Equal(37, ps.particleCount);
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void ASystemGrowingAfterAnotherWentHoldsOnlyItsOwnParticles()
    {
        var gone = Emitter(p => p.loop = false);
        gone.Emit(40);
        Frames(1);
        GameObject.Destroy(gone.gameObject);
        Frames(1);
        var next = Emitter(p => p.loop = false);
        next.transform.position = new Vector3(100f, 0f, 0f);
        next.Emit(3);
        Assert.Equal(3, next.particleCount);
        var buffer = new Particle[64];
        Assert.Equal(3, next.GetParticles(buffer));
        // The first system stood at the origin, so a particle left over from it would show up far
        // from x = 100.
        Assert.All(buffer.Take(3), static q => Assert.InRange(q.position.x, 98f, 102f));
        // Adding to a system that already holds particles must keep the first three: 3 + 30 = 33.
        next.Emit(30);
        Assert.Equal(33, next.particleCount);
    }

    [Fact]
    public void LoopingBurstFiresEveryCycle()
    {
        var ps = Emitter(p =>
        {
            p.duration = 0.5f;
            p.bursts.Add(new ParticleBurst(0f, 10));
        });
        // 2.1 s of frames: cycles start at 0, 0.5, 1.0, 1.5 and 2.0.
        Frames(126);
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void RepeatedBurstCyclesAddUp()
    {
        var ps = Emitter(p =>
        {
            p.duration = 2f;
            p.loop = false;
            p.bursts.Add(new ParticleBurst(0.1f, 5, cycles: 3, interval: 0.2f));
        });
        // Bursts of 5 at 0.1, 0.3 and 0.5 s all fall within this one second, giving 15.
        Frames(60);
        Assert.Equal(15, ps.particleCount);
    }

    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(30f, 120, 60)]
    [InlineData(7.5f, 240, 30)]
    public void RateEmitsRateTimesElapsedTime(float rate, int frames, int expected)
    {
        var ps = Emitter(p =>
        {
            p.duration = 100f;
            p.rateOverTime = rate;
        });
        Frames(frames);
        // One short is allowed, since the last particle falls due right at the end: 7.5 a second
        // for 240 frames is exactly 30. One too many is not.
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetimeAndOneShotStopsPlaying()
    {
        var ps = Emitter(p =>
        {
            p.duration = 0.1f;
            p.loop = false;
            p.startLifetime = 0.5f;
            p.bursts.Add(new ParticleBurst(0f, 8));
        });
        // At 0.03 s the system is still inside its 0.1 s duration. By frame 42, at 0.7 s, both
        // that and the 0.5 s lifetime are over, and only then must it report itself stopped.
        Frames(2);
        Assert.Equal(8, ps.particleCount);
        Assert.True(ps.isPlaying);
        Frames(40);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        var ps = Emitter(p =>
        {
            p.playOnAwake = false;
            p.maxParticles = 12;
        });
        // Emit works on a system that is not playing, and drops what goes over the limit.
        ps.Emit(50);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void StopEndsEmissionButLetsParticlesFinishUnlessCleared()
    {
        var ps = Emitter(p =>
        {
            p.duration = 10f;
            p.rateOverTime = 60f;
            p.startLifetime = 1f;
        });
        Frames(30);
        var live = ps.particleCount;
        Assert.True(live > 20);
        ps.Stop();
        Frames(1);
        // Nothing new may appear after Stop, but the live particles must not vanish with it.
        Assert.InRange(ps.particleCount, 1, live);
        // 70 frames are about 1.17 s, longer than the 1 s lifetime, so even the youngest particle
        // is gone.
        Frames(70);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        Frames(30);
        Assert.True(ps.particleCount > 20);
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void GravityPullsParticlesDownAndWorldSpaceIgnoresEmitterMotion()
    {
        var ps = Emitter(p =>
        {
            p.playOnAwake = false;
            // With no speed and no radius the particle starts exactly at the emitter and only
            // gravity moves it.
            p.startSpeed = 0f;
            p.shapeRadius = 0f;
            p.gravityModifier = 1f;
        });
        ps.Emit(1);
        // Moved after emission, so an x still at 0 shows that the particle does not follow the
        // emitter.
        ps.transform.position = new Vector3(100f, 0f, 0f);
        Frames(60);
        var buffer = new Particle[4];
        Assert.Equal(1, ps.GetParticles(buffer));
        // One second of free fall from rest: about 4.9 m, wherever the emitter went.
        Assert.InRange(buffer[0].position.y, -5.2f, -4.6f);
        Assert.Equal(0f, buffer[0].position.x, 3);
    }

    [Fact]
    public void TimeScaleZeroFreezesParticles()
    {
        var ps = Emitter(p =>
        {
            p.duration = 10f;
            p.rateOverTime = 60f;
        });
        Frames(10);
        var before = ps.particleCount;
        Time.timeScale = 0f;
        // At normal speed these frames would add about 30 particles.
        Frames(30);
        Assert.Equal(before, ps.particleCount);
    }

    [Fact]
    public void InstantiatedCopyStartsWithNoParticlesOfItsOwn()
    {
        var template = GameObject.CreateTemplate("Sparks");
        var ps = template.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 4));
        var a = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        var b = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Frames(2);
        // Each copy fires its own burst of 4, while the template they came from stays empty.
        Assert.Equal(4, a.particleCount);
        Assert.Equal(4, b.particleCount);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void ShorteningTheDurationMidCycleStartsTheNextCycle()
    {
        var ps = Emitter(p =>
        {
            p.duration = 2f;
            p.bursts.Add(new ParticleBurst(0f, 3));
        });
        Frames(90);
        Assert.Equal(3, ps.particleCount);
        // The clock stands at 1.5 s, past the new end. One new cycle starts and fires once, 3 + 3
        // = 6; the cycles that would have fitted into 1.5 s are not made up for.
        ps.duration = 0.5f;
        Frames(2);
        Assert.Equal(6, ps.particleCount);
        Assert.InRange(ps.time, 0f, 0.5f);
    }

    // tan(30°): a 60° view, 1 m tall at 0.87 m. Sizes are picked to cover a known share of it.
    private const float TanHalf = 0.57735f;

    [Theory]
    // A small puff far off is drawn whole, smoke or not.
    [InlineData(false, 1f, 20f, 1f)]
    [InlineData(true, 1f, 20f, 1f)]
    // One puff covering half the view's height is half gone, whatever it is.
    [InlineData(false, 5.7735f, 10f, 0.5f)]
    // Small smoke at the tank fades by depth: gone at 2.5 m, half at 4.75 m, whole from 7 m.
    [InlineData(true, 0.5f, 2f, 0f)]
    [InlineData(true, 0.5f, 4.75f, 0.5f)]
    [InlineData(true, 0.5f, 7f, 1f)]
    // A muzzle flash at the same depth is not smoke and stays.
    [InlineData(false, 0.5f, 4.75f, 1f)]
    public void SmokeFadesNearTheCameraAndAnyParticleFadesWhenItFillsTheView(bool isSmoke, float size, float depth, float expected)
    {
        var ps = Emitter(p => p.fadesNearCamera = isSmoke);
        // A puff's share of the view height is size / (2 x depth x TanHalf): 5.7735 / (2 x 10 x
        // 0.57735) = 0.5. The smoke rows cover less than a quarter of the view, so their fade
        // comes from depth: (4.75 - 2.5) / (7 - 2.5) = 0.5.
        Assert.Equal(expected, ps.ViewFade(size, depth, TanHalf), 2);
    }
}
