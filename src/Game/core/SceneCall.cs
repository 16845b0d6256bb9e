using System.Reflection;

namespace IronRails.Game;

/// <summary>
/// Calls by name into the roles of subsystems this game does not have yet (registered
/// loosely, as a plain <see cref="Component"/>). An absent target is skipped silently, as a
/// missing scene role should be; a target without the member is logged once. Lookups are
/// remembered, absent types included, so a call made every frame reflects only once.
/// </summary>
public static class SceneCall
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    [KeptAcrossRuns]
    private static readonly Dictionary<string, Type?> types = new(StringComparer.Ordinal);
    [KeptAcrossRuns]
    private static readonly Dictionary<(Type type, string name, int argCount, BindingFlags flags), MethodInfo?> methods = new();

    /// <summary>A new run reports a missing member again.</summary>
    public static void ResetStatics() => reported.Clear();

    public static object? Call(Component? target, string method, params object?[] args)
    {
        if (target == null)
        {
            return null;
        }
        var m = Find(target.GetType(), method, args.Length, Members);
        if (m is null)
        {
            ReportMissing(target.GetType().Name, method);
            return null;
        }
        return m.Invoke(target, args);
    }

    /// <summary>A static method of a game type named <paramref name="typeName"/>, when that type exists.</summary>
    public static object? CallStatic(string typeName, string method, params object?[] args)
    {
        var type = GameType(typeName);
        if (type is null)
        {
            return null;
        }
        var m = Find(type, method, args.Length, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        if (m is null)
        {
            ReportMissing(typeName, method);
            return null;
        }
        return m.Invoke(null, args);
    }

    /// <summary>A static field of a game type, when type and field exist.</summary>
    public static T GetStatic<T>(string typeName, string member, T fallback)
    {
        var field = GameType(typeName)?.GetField(member, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        return field?.GetValue(null) is T typed ? typed : fallback;
    }

    /// <summary>Sets a static field of a game type, when type and field exist.</summary>
    public static void SetStatic(string typeName, string member, object? value) =>
        GameType(typeName)?.GetField(member, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)?.SetValue(null, value);

    /// <summary>A field or property of the target, or the fallback when the target or member is absent.</summary>
    public static T Get<T>(Component? target, string member, T fallback)
    {
        if (target == null)
        {
            return fallback;
        }
        var type = target.GetType();
        object? value;
        var field = type.GetField(member, Members | BindingFlags.Static);
        if (field is not null)
        {
            value = field.GetValue(field.IsStatic ? null : target);
        }
        else
        {
            var property = type.GetProperty(member, Members | BindingFlags.Static);
            if (property is null)
            {
                ReportMissing(type.Name, member);
                return fallback;
            }
            value = property.GetValue(target);
        }
        return value is T typed ? typed : fallback;
    }

    private static Type? GameType(string typeName)
    {
        if (!types.TryGetValue(typeName, out var type))
        {
            type = typeof(SceneCall).Assembly.GetType("IronRails.Game." + typeName);
            types.Add(typeName, type);
        }
        return type;
    }

    private static MethodInfo? Find(Type type, string name, int argCount, BindingFlags flags)
    {
        var key = (type, name, argCount, flags);
        if (methods.TryGetValue(key, out var found))
        {
            return found;
        }
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name == name && m.GetParameters().Length == argCount)
            {
                found = m;
                break;
            }
        }
        methods.Add(key, found);
        return found;
    }

    private static void ReportMissing(string typeName, string member)
    {
        if (reported.Add(typeName + "." + member))
        {
            Log.Warning($"{typeName} has no {member}; call skipped");
        }
    }
}
