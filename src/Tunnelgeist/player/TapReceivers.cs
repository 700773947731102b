using System.Collections.Concurrent;
using System.Reflection;

namespace Tunnelgeist;

/// <summary>What the names of tappable objects stand for.</summary>
public static class TapReceivers
{
    private static readonly ConcurrentDictionary<Type, string?> NameOfType = new();
    private static readonly Lazy<HashSet<string>> GameNames = new(() =>
        [.. typeof(ITapReceiver).Assembly.GetTypes().Select(NameOf).OfType<string>()]);

    /// <summary>The object name a receiver answers to, or null when its class names none.</summary>
    public static string? NameOf(ITapReceiver receiver) => NameOf(receiver.GetType());

    /// <summary>True when one of the game's receivers answers to objects of that name.</summary>
    public static bool IsReceiverName(string objectName) => GameNames.Value.Contains(objectName);

    private static string? NameOf(Type type) =>
        NameOfType.GetOrAdd(type, t => typeof(ITapReceiver).IsAssignableFrom(t) ? t.GetCustomAttribute<TapReceiverAttribute>(inherit: true)?.ObjectName : null);
}
