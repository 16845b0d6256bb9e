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
/// compiled to a direct call, so steady play does no reflection.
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
        var component = Expression.Parameter(typeof(Component), "c");
        var animationEvent = Expression.Parameter(typeof(AnimationEvent), "e");
        var instance = Expression.Convert(component, method.DeclaringType!);
        var parameters = method.GetParameters();
        Expression call;
        if (parameters.Length == 0)
        {
            call = Expression.Call(instance, method);
        }
        else
        {
            var p = parameters[0].ParameterType;
            Expression argument = p == typeof(string) ? Expression.Field(animationEvent, nameof(AnimationEvent.stringParameter))
                : p == typeof(float) ? Expression.Field(animationEvent, nameof(AnimationEvent.floatParameter))
                : p == typeof(int) ? Expression.Field(animationEvent, nameof(AnimationEvent.intParameter))
                : animationEvent;
            call = Expression.Call(instance, method, argument);
        }
        return Expression.Lambda<Action<Component, AnimationEvent>>(call, component, animationEvent).Compile();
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
