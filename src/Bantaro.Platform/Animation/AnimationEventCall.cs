/*
 * Turns the method name in an animation event into a reflected call on one component. TryCall asks
 * Find for the method, builds the argument from its signature and invokes it; Find keeps its
 * answers in a shared table, so a type is searched once per name.
 */
using System.Collections;
using System.Reflection;

namespace Bantaro.Platform.Animation;

/// <summary>Finds and calls the method an animation event names, passing the parameter its signature asks for.</summary>
internal static class AnimationEventCall
{
    /// <summary>
    /// Misses are stored too, as null, so a component without the method is not searched again.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    public static bool TryCall(Behaviour target, AnimationEvent e)
    {
        var m = Find(target.GetType(), e.function);
        if (m is null) return false;
        var ps = m.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1)
        {
            var pt = ps[0].ParameterType;
            // Find lets through int, float, string or AnimationEvent, so the last branch passes
            // the event itself.
            args = new object?[]
            {
                pt == typeof(int) ? e.intParameter : pt == typeof(float) ? e.floatParameter : pt == typeof(string) ? e.stringParameter : e,
            };
        }
        try
        {
            var result = m.Invoke(target, args);
            // A method written as a routine does nothing when merely invoked; it has to be started
            // on its component.
            if (result is IEnumerator routine) target.StartCoroutine(routine);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, $"{target.GetType().Name}.{m.Name}");
        }
        // True means the method was found, even if it threw.
        return true;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? withArg = null, noArg = null;
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) noArg ??= m;
                    else if (ps.Length == 1 && (ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float)
                             || ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(AnimationEvent))) withArg ??= m;
                }
            // A one-parameter method wins over a parameterless one, even when it sits on a base
            // class and the other on the derived type.
            var found = withArg ?? noArg;
            s_methods[(type, name)] = found;
            return found;
        }
    }
}
