using System.Linq.Expressions;
using System.Reflection;

namespace IronRails.Engine;

/// <summary>Components that want every event of their object's clips under one method.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}

/// <summary>
/// Delivers an event by name: each enabled component of the animated object that implements
/// <see cref="IAnimationEventReceiver"/> gets it there; any other component gets it through
/// its own method of the event's name (public or not, taking nothing, or one string, float,
/// int or <see cref="AnimationEvent"/>). The method is looked up once per type and name and
/// bound to a typed delegate, so steady play does no reflection.
/// </summary>
internal static class AnimationEventDispatch
{
    private static readonly Dictionary<(Type type, string name), Action<Component, AnimationEvent>?> handlers = new();

    public static void Send(GameObject target, AnimationEvent animationEvent)
    {
        var components = target.components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (c is IAnimationEventReceiver receiver)
                {
                    receiver.OnAnimationEvent(animationEvent);
                    continue;
                }
                HandlerFor(c.GetType(), animationEvent.name)?.Invoke(c, animationEvent);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.{animationEvent.name} on {target.name} failed: {e}");
            }
        }
    }

    /// <summary>Looks up now what each component of the object would run for these event names, so a crowd's first events find their handlers ready.</summary>
    public static void Prepare(GameObject target, IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            foreach (var c in target.components)
            {
                if (c is not Transform and not IAnimationEventReceiver)
                {
                    HandlerFor(c.GetType(), name);
                }
            }
        }
    }

    private static Action<Component, AnimationEvent>? HandlerFor(Type type, string name)
    {
        if (handlers.TryGetValue((type, name), out var handler))
        {
            return handler;
        }
        handler = Build(type, name);
        handlers[(type, name)] = handler;
        return handler;
    }

    private static Action<Component, AnimationEvent>? Build(Type type, string name)
    {
        var method = FindMethod(type, name);
        if (method is null)
        {
            return null;
        }
        var parameters = method.GetParameters();
        var p = parameters.Length == 0 ? null : parameters[0].ParameterType;
        if (method.ReturnType != typeof(void))
        {
            return Compiled(method, p);
        }
        var wrap = p is null ? nameof(NoArgument)
            : p == typeof(string) ? nameof(WithString)
            : p == typeof(float) ? nameof(WithFloat)
            : p == typeof(int) ? nameof(WithInt)
            : nameof(WithEvent);
        // A typed delegate straight onto the method (virtual calls still reach overrides); this
        // costs microseconds where compiling an expression cost a millisecond or more per handler,
        // all of it on the frame a crowd first plays its clips.
        var factory = typeof(AnimationEventDispatch).GetMethod(wrap, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(method.DeclaringType!);
        // Called through a delegate rather than by reflection, which would compile an invoke stub per wrapper.
        return factory.CreateDelegate<Func<MethodInfo, Action<Component, AnimationEvent>>>()(method);
    }

    /// <summary>A handler that returns something (rare): compiled, its result dropped.</summary>
    private static Action<Component, AnimationEvent> Compiled(MethodInfo method, Type? p)
    {
        var component = Expression.Parameter(typeof(Component), "c");
        var animationEvent = Expression.Parameter(typeof(AnimationEvent), "e");
        var instance = Expression.Convert(component, method.DeclaringType!);
        Expression call = p is null ? Expression.Call(instance, method)
            : Expression.Call(instance, method,
                p == typeof(string) ? Expression.Field(animationEvent, nameof(AnimationEvent.stringParameter))
                : p == typeof(float) ? Expression.Field(animationEvent, nameof(AnimationEvent.floatParameter))
                : p == typeof(int) ? Expression.Field(animationEvent, nameof(AnimationEvent.intParameter))
                : animationEvent);
        return Expression.Lambda<Action<Component, AnimationEvent>>(call, component, animationEvent).Compile();
    }

    private static Action<Component, AnimationEvent> NoArgument<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return (c, _) => call((T)c);
    }

    private static Action<Component, AnimationEvent> WithString<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T, string>>();
        return (c, e) => call((T)c, e.stringParameter);
    }

    private static Action<Component, AnimationEvent> WithFloat<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T, float>>();
        return (c, e) => call((T)c, e.floatParameter);
    }

    private static Action<Component, AnimationEvent> WithInt<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T, int>>();
        return (c, e) => call((T)c, e.intParameter);
    }

    private static Action<Component, AnimationEvent> WithEvent<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T, AnimationEvent>>();
        return (c, e) => call((T)c, e);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        MethodInfo? withArgument = null;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    // The declaration nearest the type; a virtual call still reaches overrides.
                    return m;
                }
                if (ps.Length == 1 && withArgument is null && IsEventArgument(ps[0].ParameterType))
                {
                    withArgument = m;
                }
            }
        }
        return withArgument;
    }

    private static bool IsEventArgument(Type t) =>
        t == typeof(string) || t == typeof(float) || t == typeof(int) || t == typeof(AnimationEvent);
}
