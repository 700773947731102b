namespace Tunnelgeist;

/// <summary>The face cam's faces, by the number a voice line asks for (<c>faceN</c>).</summary>
public static class Face
{
    /// <summary>At rest, the mouth shut.</summary>
    public const int Idle = 0;

    /// <summary>Talking.</summary>
    public const int Talk = 1;

    /// <summary>Thinking, the mouth shut.</summary>
    public const int Think = 2;

    /// <summary>Scared, the mouth open.</summary>
    public const int Scared = 3;
}
