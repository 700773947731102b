namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// Plays every source routed through its group (and the groups below it) faster or slower, so that
/// speed and pitch change together, as a tape run at another speed does. Play positions advance at
/// the changed rate.
/// </summary>
public sealed class PitchEffect : AudioEffect
{
    private static readonly string[] Names = ["pitch"];
    private float _pitch = 1f;

    /// <summary>Rate multiplier, 1 unchanged, 0.5 an octave down; held to 0.01–10.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 10f) : 1f;
    }

    public override IReadOnlyList<string> Properties => Names;

    internal override float RateFactor => _pitch;

    public override bool TryGet(string property, out float value)
    {
        value = _pitch;
        return property == "pitch";
    }

    public override bool TrySet(string property, float value)
    {
        if (property != "pitch")
        {
            return false;
        }

        Pitch = value;
        return true;
    }
}
