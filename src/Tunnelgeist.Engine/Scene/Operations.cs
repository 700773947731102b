using System.Collections.Concurrent;
using System.Reflection;

namespace Tunnelgeist.Engine;

/// <summary>
/// Finds a behaviour's operations by name, as delayed calls, buttons and animation events name them.
/// An operation is an instance method returning nothing, public or not, declared on the behaviour's
/// class or one of its bases. Lookups are cached per class, and the delegates they give never allocate.
/// </summary>
public static class Operations
{
    private static readonly ConcurrentDictionary<Type, Table> Tables = new();

    /// <summary>The parameterless operation of that name, or null when the class has none.</summary>
    public static Action<Behaviour>? Find(Type type, string name) => TableOf(type).Find(name);

    /// <summary>
    /// The one-argument operation of that name whose parameter accepts <paramref name="argumentType"/>,
    /// or null. Used by buttons and text boxes that pass a value.
    /// </summary>
    public static MethodInfo? FindWithArgument(Type type, string name, Type argumentType)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ReturnType != typeof(void))
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType))
                {
                    return m;
                }
            }
        }

        return null;
    }

    private static Table TableOf(Type type) => Tables.GetOrAdd(type, t => new Table(t));

    private sealed class Table(Type type)
    {
        private readonly ConcurrentDictionary<string, Action<Behaviour>?> _byName = new();

        // Looked up first, so that a name already known does not cost a new delegate for the factory.
        public Action<Behaviour>? Find(string name) => _byName.TryGetValue(name, out var operation) ? operation : _byName.GetOrAdd(name, Resolve);

        private Action<Behaviour>? Resolve(string name)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition)
                {
                    var make = typeof(Table).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(m.DeclaringType!);
                    return (Action<Behaviour>)make.Invoke(null, [m])!;
                }
            }

            return null;
        }

        private static Action<Behaviour> Bind<T>(MethodInfo method)
            where T : class
        {
            var typed = method.CreateDelegate<Action<T>>();
            return b => typed((T)(object)b);
        }
    }
}
