namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// Where the mixed sound goes: a sound card, a file. The mixer hands every output each frame's block
/// of interleaved stereo floats at <see cref="AudioSystem.SampleRate"/>, on the game thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Takes one frame's block; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}
