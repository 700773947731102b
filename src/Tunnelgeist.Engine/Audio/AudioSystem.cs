namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// The software mixer of a runtime. Once a game frame, after LateUpdate, it mixes exactly one frame's
/// worth of sound (735 stereo frames at 44.1 kHz) from every playing source through the groups of
/// <see cref="Mixer"/>, and hands the block to the outputs. It runs the same with or without a sound
/// card, so play positions advance with game frames, headless too, and two runs with the same seed
/// sound the same.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Sample frames per second of the mix.</summary>
    public const int SampleRate = 44_100;

    /// <summary>Sample frames mixed in each game frame (1/60 s).</summary>
    public const int FramesPerStep = SampleRate / 60;

    private readonly List<AudioSource> _sources = [];
    private readonly List<IAudioOutput> _outputs = [];
    private readonly float[] _block = new float[FramesPerStep * 2];
    private readonly float[] _silence = new float[FramesPerStep * 2];

    // Set on every thread that has mixed: a wait for samples made there is a wait of a game thread.
    [ThreadStatic]
    private static bool _mixesHere;

    private static long _gameThreadWaits;

    internal AudioSystem(Runtime runtime)
    {
        Runtime = runtime;
        Muted = runtime.Options.Mute;
        Mixer = new AudioMixer();
    }

    public Runtime Runtime { get; }

    /// <summary>The groups, effects and exposed parameters that sources play through.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>Silences what the outputs receive; mixing and play positions go on as before.</summary>
    public bool Muted { get; set; }

    /// <summary>
    /// Holds every source where it is: while set, no source advances or sounds (one started meanwhile
    /// waits at its start), and the outputs hear silence; cleared, each goes on from where it was held.
    /// A paused game sets it.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>The sources that are switched on, playing or not.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The master mix of the last frame, interleaved stereo, before muting.</summary>
    public ReadOnlySpan<float> LastBlock => _block;

    /// <summary>Sample frames mixed since start-up.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Keeps the master inside ±1: the last stage of every frame's mix.</summary>
    public Limiter Limiter { get; } = new();

    /// <summary>Frames of a source mixed in silence because its clip's samples were not decoded yet (its position went on).</summary>
    public long LateFrames { get; internal set; }

    /// <summary>Plays skipped because the clip was not decoded yet and says to skip (<see cref="NotReadyPlay.Skip"/>).</summary>
    public long SkippedPlays { get; internal set; }

    /// <summary>Frames of a source in which some chunk of its stream was not there yet and read as silence.</summary>
    public long StreamGaps { get; internal set; }

    /// <summary>
    /// Times, in this process, that a thread which mixes waited for a clip to decode (a blocking
    /// <see cref="AudioClip.Preload"/>, <see cref="AudioClip.Read"/> or <see cref="AudioClip.Load"/>).
    /// The game never does; tests and tools that decode on their game thread do.
    /// </summary>
    public static long GameThreadWaits => Interlocked.Read(ref _gameThreadWaits);

    /// <summary>Sends every later block to <paramref name="output"/> as well.</summary>
    public void AddOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!_outputs.Contains(output))
        {
            _outputs.Add(output);
        }
    }

    public void RemoveOutput(IAudioOutput output) => _outputs.Remove(output);

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    /// <summary>Counts a blocking wait for samples when the calling thread is one that mixes.</summary>
    internal static void NoteWait()
    {
        if (_mixesHere)
        {
            Interlocked.Increment(ref _gameThreadWaits);
        }
    }

    /// <summary>Mixes one game frame of sound and hands it on.</summary>
    internal void Step()
    {
        const int frames = FramesPerStep;
        _mixesHere = true;
        var order = Mixer.ProcessingOrder;
        var master = Mixer.Master;
        Array.Clear(master.Buffer);
        for (int i = 0; i < order.Count; i++)
        {
            Array.Clear(order[i].Buffer);
        }

        for (int i = 0; i < _sources.Count && !Paused; i++)
        {
            var source = _sources[i];
            if (!source.IsPlaying)
            {
                continue;
            }

            var group = source.OutputGroup is { } g && g.Mixer == Mixer ? g : master;
            source.Render(group.Buffer, frames, group.PlaybackRate, SampleRate);
        }

        for (int i = 0; i < order.Count; i++)
        {
            var group = order[i];
            group.Process(frames, SampleRate);
            if (group.Resting)
            {
                continue;
            }

            var into = group.Output!.Buffer;
            var from = group.Buffer;
            for (int s = 0; s < from.Length; s++)
            {
                into[s] += from[s];
            }
        }

        master.Process(frames, SampleRate);
        Limiter.Process(master.Buffer, _block, frames);

        FramesMixed += frames;
        ReadOnlySpan<float> heard = Muted ? _silence : _block;
        for (int i = 0; i < _outputs.Count; i++)
        {
            _outputs[i].Write(heard);
        }
    }
}
