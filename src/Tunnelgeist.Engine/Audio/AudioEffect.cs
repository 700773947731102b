namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// One link in a mixer group's chain of effects. An effect has named float properties, which the
/// mixer can expose under a parameter name of its own.
/// </summary>
public abstract class AudioEffect
{
    /// <summary>The group whose chain holds this effect, once it has been added to one.</summary>
    public AudioMixerGroup? Group { get; internal set; }

    /// <summary>The names of the properties that can be exposed.</summary>
    public abstract IReadOnlyList<string> Properties { get; }

    /// <summary>Reads a property by name; false when the effect has none of that name.</summary>
    public abstract bool TryGet(string property, out float value);

    /// <summary>Writes a property by name, held to its range; false when the effect has none of that name.</summary>
    public abstract bool TrySet(string property, float value);

    /// <summary>How much faster the sources that play through this effect's group run (1 for effects that work on the mixed signal).</summary>
    internal virtual float RateFactor => 1f;

    /// <summary>Works on one block of interleaved stereo in place.</summary>
    internal virtual void Process(float[] stereo, int frames, int sampleRate)
    {
    }
}
