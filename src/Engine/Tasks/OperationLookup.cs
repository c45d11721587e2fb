using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds a component's parameterless instance operation by name, once per type and name, and
/// hands back a compiled caller, so that delayed calls and animation events call it without
/// reflection or allocation afterwards.
/// </summary>
internal static class OperationLookup
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly ConcurrentDictionary<(Type, string), Action<object>> cache = new();

    /// <summary>The caller of the operation, or null when the type has no such operation.</summary>
    internal static Action<object> Find(Type type, string name)
    {
        var key = (type, name);
        if (cache.TryGetValue(key, out var call)) return call;
        return cache.GetOrAdd(key, Build(type, name));
    }

    static Action<object> Build(Type type, string name)
    {
        // Walk up by hand: private operations of a base type are not visible from the derived one.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, Flags, Type.EmptyTypes);
            if (method == null || method.IsGenericMethodDefinition) continue;
            var target = Expression.Parameter(typeof(object), "target");
            var body = Expression.Call(Expression.Convert(target, t), method);
            return Expression.Lambda<Action<object>>(body, target).Compile();
        }
        return null;
    }
}
