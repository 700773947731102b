namespace Tunnelgeist;

/// <summary>Names the objects a kind of <see cref="ITapReceiver"/> sits on ("door", "lever", "kitty" …).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class TapReceiverAttribute(string objectName) : Attribute
{
    public string ObjectName { get; } = objectName;
}
