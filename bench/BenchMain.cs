using System.Reflection;

namespace IronRails.Bench;

/// <summary>One benchmark mode: "dotnet run -c Release --project bench -- NAME [--quick]".</summary>
public interface IBenchMode
{
    string Name { get; }

    /// <summary>Runs and prints the mode's figures, ending with one summary line; returns the exit code.</summary>
    int Run(bool quick);
}

/// <summary>Finds every mode in this assembly and runs the one the command line names.</summary>
public static class BenchMain
{
    public static int Run(string[] args)
    {
        var modes = typeof(BenchMain).Assembly.GetTypes()
            .Where(t => typeof(IBenchMode).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchMode)Activator.CreateInstance(t)!)
            .ToDictionary(m => m.Name, StringComparer.Ordinal);
        var mode = args.FirstOrDefault(a => !a.StartsWith('-')) ?? "";
        var quick = args.Contains("--quick");
        if (!modes.TryGetValue(mode, out var run))
        {
            Console.Error.WriteLine($"usage: bench MODE [--quick]; modes: {string.Join(", ", modes.Keys.Order())}");
            return 2;
        }
        return run.Run(quick);
    }
}
