namespace IronRails.Bench;

/// <summary>
/// Entry of the benchmark suite: "dotnet run -c Release --project bench -- MODE [--quick]".
/// Each mode prints its figures as one line at the end.
/// </summary>
public static class BenchMain
{
    private static readonly Dictionary<string, Func<bool, int>> modes = new(StringComparer.Ordinal)
    {
        ["loop"] = LoopBench.Run,
    };

    public static void AddMode(string name, Func<bool, int> run) => modes[name] = run;

    public static int Run(string[] args)
    {
        var mode = args.FirstOrDefault(a => !a.StartsWith('-')) ?? "";
        var quick = args.Contains("--quick");
        if (!modes.TryGetValue(mode, out var run))
        {
            Console.Error.WriteLine($"usage: bench MODE [--quick]; modes: {string.Join(", ", modes.Keys.Order())}");
            return 2;
        }
        return run(quick);
    }
}
