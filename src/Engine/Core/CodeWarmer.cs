using System.Reflection;
using System.Runtime.CompilerServices;

namespace IronRails.Engine;

/// <summary>
/// Compiles the methods of a few types on a background thread, once per process. A system that
/// sits idle until a fight starts (the planner, the animators) would otherwise compile its code on
/// the main thread the moment a crowd first needs it, a stall of several milliseconds in the
/// busiest frame. Compiling changes no result, only when the cost is paid.
/// </summary>
public static class CodeWarmer
{
    private static readonly HashSet<Type> warmed = new();

    public static void Warm(params Type[] types)
    {
        List<Type>? fresh = null;
        lock (warmed)
        {
            foreach (var t in types)
            {
                if (warmed.Add(t))
                {
                    (fresh ??= new List<Type>()).Add(t);
                }
            }
        }
        if (fresh is null)
        {
            return;
        }
        var thread = new Thread(() => Prepare(fresh))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warmer",
        };
        thread.Start();
    }

    private static void Prepare(List<Type> types)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(all))
            {
                try
                {
                    if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                }
                catch (Exception)
                {
                    // A method the runtime cannot compile ahead is simply compiled when first called;
                    // nothing thrown here may escape, or this thread would take the process down.
                }
            }
        }
    }
}
