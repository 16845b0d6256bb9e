using System.Diagnostics;

namespace IronRails.Bench;

/// <summary>A crowd of box humanoids walking and running between random points: one frame is one fixed step.</summary>
internal sealed class AnimBench : IBenchMode
{
    private const int Humanoids = 100;

    public string Name => "anim";

    /// <summary>Picks a new point on arrival and matches the gait to the speed, as enemies do.</summary>
    private sealed class Wanderer : Component
    {
        public SeededRandom rng = new(1);
        public NavAgent? agent;
        public Animator? animator;

        protected internal override void FixedUpdate()
        {
            if (agent!.pathPending || agent.remainingDistance > 0.3f)
            {
                return;
            }
            var run = rng.value < 0.3f;
            agent.speed = run ? 3.5f : 1.4f;
            animator!.SetFloat(HumanoidClips.MoveMultiplier, run ? 1.2f : 1.4f);
            animator.CrossFadeInFixedTime(run ? "Run" : "Walk", 0.2f, 0, rng.Range(0f, 1f));
            agent.SetDestination(new Vector3(rng.Range(-25f, 25f), 0f, rng.Range(-25f, 25f)));
        }
    }

    public int Run(bool quick)
    {
        EngineLoop.ResetAll();
        Log.isFileEnabled = false;
        var surface = new GameObject("Ground").AddComponent<NavSurface>();
        surface.size = new Vector3(60f, 0f, 60f);
        surface.cellSize = 0.5f;
        var layout = new SeededRandom(42);
        for (var i = 0; i < 30; i++)
        {
            surface.AddBlocker(new Vector3(layout.Range(-25f, 25f), 0f, layout.Range(-25f, 25f)), new Vector3(layout.Range(1f, 4f), 2f, layout.Range(1f, 4f)), layout.Range(0f, 90f));
        }
        var controller = HumanoidClips.StandardController();
        foreach (var clip in controller.animationClips)
        {
            clip.AddEventOnce("OnStep", clip.length * 0.5f);
        }
        for (var i = 0; i < Humanoids; i++)
        {
            var go = new GameObject("Humanoid");
            HumanoidRig.Build(go);
            if (surface.SamplePosition(new Vector3(layout.Range(-25f, 25f), 0f, layout.Range(-25f, 25f)), out var at))
            {
                go.transform.position = at;
            }
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            animator.SetLayerWeight(1, 0.75f);
            var agent = go.AddComponent<NavAgent>();
            var wanderer = go.AddComponent<Wanderer>();
            wanderer.rng = new SeededRandom(i + 1);
            wanderer.agent = agent;
            wanderer.animator = animator;
        }
        var dt = Time.fixedDeltaTime;
        // Warm up: every path planned once, every clip and event handler touched, and long
        // enough for the JIT to finish optimising the hot methods.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < 300 || warm.Elapsed.TotalSeconds < 1.5; i++)
        {
            EngineLoop.RunFrame(dt);
        }
        var frames = quick ? 500 : 5000;
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.RunFrame(dt);
        }
        sw.Stop();
        var alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant($"anim: frames={frames} alloc_bytes_per_frame={alloc / (double)frames:F1}"));
        Console.WriteLine(FormattableString.Invariant($"anim: humanoids={Humanoids} update_us={sw.Elapsed.TotalMicroseconds / frames:F1}"));
        return 0;
    }
}
