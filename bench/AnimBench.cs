/*
 * Measures what one fixed step costs, in time and in bytes allocated, for a crowd wandering over a
 * blocked ground. Run calls Measure three times: for bare rigs, for the game's enemy prefabs, and
 * for those prefabs paced to real time. Each call resets the engine and game statics, builds
 * ground, camera and crowd from fixed seeds, warms up, and then times the engine frames. The
 * Wanderer components keep the crowd moving, so paths are planned and animations blended
 * throughout the count.
 */
using System.Diagnostics;
using IronRails.Content.Enemies;
using IronRails.Game;

namespace IronRails.Bench;

/// <summary>A crowd walking and running between random points, bare rigs and the game's enemies: one frame is one fixed step.</summary>
internal sealed class AnimBench : IBenchMode
{
    private const int Humanoids = 100;

    public string Name => "anim";

    /// <summary>Picks a new point on arrival and matches the gait to the speed, as enemies do.</summary>
    private sealed class Wanderer : Component
    {
        /// <summary>
        /// Measure replaces this and sets agent and animator right after adding the component,
        /// before any frame runs; FixedUpdate relies on that and does not check for null.
        /// </summary>
        public SeededRandom rng = new(1);
        public NavAgent? agent;
        public Animator? animator;

        protected internal override void FixedUpdate()
        {
            // A path still being planned counts as not arrived; otherwise a new destination could
            // be drawn again before the last one had a path.
            if (agent!.pathPending || agent.remainingDistance > 0.3f)
            {
                return;
            }
            // The order of the draws (gait, clip offset, x, z) is part of the workload: moving one
            // changes every later choice of this walker.
            var run = rng.value < 0.3f;
            agent.speed = run ? 3.5f : 1.4f;
            animator!.SetFloat(HumanoidClips.MoveMultiplier, run ? 1.2f : 1.4f);
            animator.CrossFadeInFixedTime(run ? "Run" : "Walk", 0.2f, 0, rng.Range(0f, 1f));
            agent.SetDestination(new Vector3(rng.Range(-25f, 25f), 0f, rng.Range(-25f, 25f)));
        }
    }

    public int Run(bool quick)
    {
        Log.isFileEnabled = false;
        var frames = quick ? 500 : 5000;
        var bare = Measure(frames, isGameEnemy: false, isPaced: false);
        var game = Measure(frames, isGameEnemy: true, isPaced: false);
        // The paced run is shorter because it takes real time: 1200 steps at 60 Hz last 20
        // seconds. Its allocation figure is not printed.
        var paced = Measure(quick ? 240 : 1200, isGameEnemy: true, isPaced: true);
        Console.WriteLine(FormattableString.Invariant($"anim: frames={frames} alloc_bytes_per_frame={bare.alloc:F1} game_enemy_alloc_bytes_per_frame={game.alloc:F1}"));
        Console.WriteLine(FormattableString.Invariant($"anim: humanoids={Humanoids} update_us={bare.us:F1} bodies={bare.bodies}"));
        // The goal is printed for the reader and not checked, so the exit code is 0 whatever the
        // figures are.
        Console.WriteLine(FormattableString.Invariant($"anim: game_enemies={Humanoids} update_us={game.us:F1} paced_update_us={paced.us:F1} goal<=500 bodies={game.bodies} colliders={game.colliders} game_over_bare={game.us / bare.us:F1}"));
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
        return 0;
    }

    /// <summary>
    /// One figure: 100 walkers wandering on a blocked ground in view of a camera, per fixed step.
    /// Game enemies are the prefabs a level places (ragdoll bodies, hit-boxes, obstacles), their own
    /// brain switched off so they wander like the bare rigs. Paced, each step starts on a 60 Hz tick.
    /// </summary>
    private static (double us, double alloc, int bodies, int colliders) Measure(int frames, bool isGameEnemy, bool isPaced)
    {
        // Clears what the previous run built, so that its crowd is not stepped along with this
        // one.
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
        var surface = new GameObject("Ground").AddComponent<NavSurface>();
        surface.size = new Vector3(60f, 0f, 60f);
        surface.cellSize = 0.5f;
        var layout = new SeededRandom(42);
        for (var i = 0; i < 30; i++)
        {
            // The blockers are drawn before the crowd, so bare and game runs get the same ground.
            // Start points differ between them, because placing a game enemy also draws a heading
            // from the same sequence.
            surface.AddBlocker(new Vector3(layout.Range(-25f, 25f), 0f, layout.Range(-25f, 25f)), new Vector3(layout.Range(1f, 4f), 2f, layout.Range(1f, 4f)), layout.Range(0f, 90f));
        }
        var eye = new GameObject("Camera");
        eye.AddComponent<Camera>();
        eye.transform.position = new Vector3(0f, 30f, -45f);
        eye.transform.rotation = Quaternion.Euler(35f, 0f, 0f);
        var controller = HumanoidClips.StandardController();
        foreach (var clip in controller.animationClips)
        {
            // Puts a step event halfway through the clip, so a clip of 1.2 s has it at 0.6 s.
            clip.AddEventOnce("OnStep", clip.length * 0.5f);
        }
        var root = new GameObject("Crowd");
        for (var i = 0; i < Humanoids; i++)
        {
            // A figure for which no position is found on the surface starts at the origin.
            var at = surface.SamplePosition(new Vector3(layout.Range(-25f, 25f), 0f, layout.Range(-25f, 25f)), out var p) ? p : Vector3.zero;
            GameObject go;
            if (isGameEnemy)
            {
                var enemy = EnemyPrefabs.Place<Enemy>(Kinds[i % Kinds.Length], root.transform, at, layout.Range(0f, 360f));
                enemy.enabled = false;
                go = enemy.gameObject;
            }
            else
            {
                go = new GameObject("Humanoid");
                go.transform.SetParent(root.transform, false);
                HumanoidRig.Build(go);
                go.transform.position = at;
                var rigAnimator = go.AddComponent<Animator>();
                rigAnimator.runtimeAnimatorController = controller;
                rigAnimator.SetLayerWeight(1, 0.75f);
                go.AddComponent<NavAgent>();
            }
            var wanderer = go.AddComponent<Wanderer>();
            // Seeds 1 to 100 give the walkers different sequences, and the same set in all three
            // runs.
            wanderer.rng = new SeededRandom(i + 1);
            wanderer.agent = go.GetComponent<NavAgent>();
            wanderer.animator = go.GetComponent<Animator>();
        }
        var dt = Time.fixedDeltaTime;
        // Warm up: every path planned once, every clip and event handler touched, and long
        // enough for the JIT to finish optimising the hot methods.
        var warm = Stopwatch.StartNew();
        // Runs on until both limits are met: at least 300 steps and at least 1.5 seconds. A faster
        // machine therefore warms up for more steps.
        for (var i = 0; i < 300 || warm.Elapsed.TotalSeconds < 1.5; i++)
        {
            EngineLoop.RunFrame(dt);
        }
        var work = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        // Counts this thread's allocations; those of other threads do not show in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            if (isPaced)
            {
                // Step i waits for i * dt since the clock started, not since the last step, so
                // with dt at 1/60 step 60 starts no earlier than 1 s. After a slow step the next
                // ones start at once until the schedule is caught up.
                while (clock.Elapsed.TotalSeconds < i * (double)dt)
                {
                    Thread.Sleep(1);
                }
            }
            // The stopwatch covers the engine frame alone, which keeps the pacing sleep out of the
            // time.
            var start = Stopwatch.GetTimestamp();
            EngineLoop.RunFrame(dt);
            work += Stopwatch.GetElapsedTime(start);
        }
        var alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        // Counted after the allocation figure is taken, so the arrays these searches return are
        // not in it.
        var bodies = root.GetComponentsInChildren<Rigidbody>(true).Length;
        var colliders = root.GetComponentsInChildren<Collider>(true).Length;
        return (work.TotalMicroseconds / frames, alloc / (double)frames, bodies, colliders);
    }

    /// <summary>
    /// Dealt out in turn by index: of 100 figures the first two kinds get 15 each and the other
    /// five 14.
    /// </summary>
    private static readonly string[] Kinds =
    [
        EnemyPrefabs.Zombie, EnemyPrefabs.ZombieRunner, EnemyPrefabs.Brute, EnemyPrefabs.Burster,
        EnemyPrefabs.Thrower, EnemyPrefabs.Medic, EnemyPrefabs.RifleSoldier,
    ];
}
