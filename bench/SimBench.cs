using System.Globalization;
using IronRails.Bot;
using IronRails.Content;
using IronRails.Content.Levels;

namespace IronRails.Bench;

/// <summary>
/// One headless simulation figure, repeated, for profiling a single scene under a sampler:
/// "bench -- sim [SCENE] [CROWD] [RUNS]" (default Play_Benchmark, crowd 1, three runs).
/// Scenes other than the benchmark are played by the autoplay bot, as in "scenarios". The first
/// run is cold (the JIT has optimised little yet); the later ones are warm.
/// </summary>
internal sealed class SimBench : IBenchMode
{
    public string Name => "sim";

    /// <summary>The bodies' poses at the end of a run, folded: a speed change that keeps play identical keeps it.</summary>
    private static ulong StateHash()
    {
        var h = 14695981039346656037UL;
        void Add(float f)
        {
            h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        foreach (var b in PhysicsWorld.bodies)
        {
            var t = b.transform;
            var p = t.position;
            var q = t.rotation;
            Add(p.x);
            Add(p.y);
            Add(p.z);
            Add(q.x);
            Add(q.y);
            Add(q.z);
            Add(q.w);
        }
        return h;
    }

    public int Run(bool quick)
    {
        var args = Environment.GetCommandLineArgs().Skip(1).Where(a => !a.StartsWith('-') && !a.EndsWith(".dll", StringComparison.Ordinal)).ToArray();
        var scene = args.Length > 1 ? args[1] : BenchmarkScene.Name;
        var crowd = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var runs = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 3;
        var bench = new ScenarioBench { dataDir = Path.Combine(Path.GetTempPath(), "ironrails-bench", Guid.NewGuid().ToString("N")) };
        try
        {
            bench.Simulate(LevelScene.Name, 2f, bot: false);
            ScenarioBench.Settle();
            var bot = scene != BenchmarkScene.Name;
            var seconds = bot ? AutoplayBot.LevelTimeLimit : (quick ? 20f : BenchmarkScene.RunSeconds);
            for (var i = 0; i < runs; i++)
            {
                var run = bench.Simulate(scene, seconds, bot, crowd);
                Console.WriteLine(FormattableString.Invariant($"sim: scene={scene} crowd={crowd} run={i + 1} realtime_x={run.realtimeX:F1} cpu_realtime_x={run.cpuRealtimeX:F1} frames={run.frames} sim_ms_p50={run.simP50:F2} sim_ms_p99={run.simP99:F2} bodies={run.maxBodies} contacts_mean={run.meanContacts:F0} result={run.result} state={StateHash():X16}"));
            }
            return 0;
        }
        finally
        {
            bench.Reset();
            try
            {
                Directory.Delete(bench.dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
