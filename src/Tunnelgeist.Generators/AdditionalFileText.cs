using System;

namespace Tunnelgeist.Generators;

/// <summary>
/// An additional file's path and text as a generator reads it; compared by value, so that an unchanged
/// file is not generated again.
/// </summary>
internal sealed class AdditionalFileText : IEquatable<AdditionalFileText>
{
    public AdditionalFileText(string path, string content)
    {
        Path = path;
        Content = content;
    }

    public string Path { get; }

    public string Content { get; }

    public bool Equals(AdditionalFileText? other) => other != null && other.Path == Path && other.Content == Content;

    public override bool Equals(object? obj) => Equals(obj as AdditionalFileText);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Path) ^ StringComparer.Ordinal.GetHashCode(Content);
}
