namespace Tunnelgeist.Engine;

/// <summary>Scene content does not fit the code that uses it: a missing object, operation or scene.</summary>
public sealed class ContentException(string message) : Exception(message);
