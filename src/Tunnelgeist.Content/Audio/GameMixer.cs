using Tunnelgeist.Engine.Audio;

namespace Tunnelgeist.Content.Audio;

/// <summary>
/// The game's mixer layout, built once per run into the runtime's mixer: the sound manager's five groups
/// (<see cref="MixerGroup"/>) under the master, by number, with the effects and exposed parameters the
/// sound manager writes.
/// </summary>
public static class GameMixer
{
    private static readonly string[] Names = ["music", "effects", "voice", "spiritStatic", "spiritVoice"];

    /// <summary>Builds the layout into <paramref name="mixer"/> unless it is there already, and returns the groups by number.</summary>
    public static IReadOnlyList<AudioMixerGroup> Ensure(AudioMixer mixer)
    {
        if (mixer.Groups.Count == 0)
        {
            Build(mixer);
        }
        else if (mixer.Groups.Count < Names.Length || !HasLayout(mixer))
        {
            throw new InvalidOperationException("The mixer already holds groups other than the game's.");
        }

        return mixer.Groups;
    }

    private static bool HasLayout(AudioMixer mixer)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (mixer.Group(i).Name != Names[i])
            {
                return false;
            }
        }

        return true;
    }

    private static void Build(AudioMixer mixer)
    {
        mixer.AddGroup(Names[MixerGroup.Music]);

        var effects = mixer.AddGroup(Names[MixerGroup.Effects]);
        mixer.Expose("pitch", effects.Add(new PitchEffect()), "pitch");

        mixer.AddGroup(Names[MixerGroup.Voice]);

        var spiritStatic = mixer.AddGroup(Names[MixerGroup.SpiritStatic]);
        mixer.Expose("spiritPitch", spiritStatic.Add(new PitchShifter()), "pitch");
        var lowPass = spiritStatic.Add(new LowPassFilter { CutoffFrequency = 2000f, Resonance = 1f });
        mixer.Expose("spiritLowRes", lowPass, "resonance");
        mixer.Expose("spiritLowCut", lowPass, "cutoff");

        var spiritVoice = mixer.AddGroup(Names[MixerGroup.SpiritVoice]);
        mixer.Expose("ghostPitch", spiritVoice.Add(new PitchShifter()), "pitch");
    }
}
