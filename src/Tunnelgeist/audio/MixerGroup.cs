namespace Tunnelgeist;

/// <summary>The sound manager's output groups, by the number callers pass (its <c>mixerGroup</c> list).</summary>
public static class MixerGroup
{
    /// <summary>Both music sources and both heartbeat sources.</summary>
    public const int Music = 0;

    /// <summary>The three effect sources and the narration; the group's pitch is exposed as "pitch".</summary>
    public const int Effects = 1;

    /// <summary>The player character's voice lines.</summary>
    public const int Voice = 2;

    /// <summary>Spirit-box static, through a pitch shifter ("spiritPitch") and a resonant low-pass ("spiritLowRes", "spiritLowCut").</summary>
    public const int SpiritStatic = 3;

    /// <summary>Spirit voices, and every voice line in the ghost dimension, through a pitch shifter ("ghostPitch").</summary>
    public const int SpiritVoice = 4;

    /// <summary>How many groups there are.</summary>
    public const int Count = 5;
}
