using Raylib_cs;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Audio;

namespace Tunnelgeist.Backend;

/// <summary>
/// Plays the mixer's blocks on the sound card through a raylib audio stream. Each game frame's block
/// goes into a small ring; whenever raylib has played one of its two halves, the next half is copied
/// over from the ring. When the game runs ahead of the card (free running, a stall caught up), the
/// oldest sound is dropped so that the delay never grows beyond <see cref="MaxQueuedFrames"/>.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Sample frames in each half of raylib's stream buffer (46 ms).</summary>
    public const int HalfBufferFrames = 2048;

    /// <summary>Sample frames the ring holds before the oldest are dropped (93 ms).</summary>
    public const int MaxQueuedFrames = 2 * HalfBufferFrames;

    private const int RingFrames = 4 * HalfBufferFrames;

    private readonly AudioSystem _audio;
    private readonly AudioStream _stream;
    private readonly float[] _ring = new float[RingFrames * 2];
    private readonly float[] _half = new float[HalfBufferFrames * 2];
    private int _readFrame;
    private int _queued;
    private bool _disposed;

    private RaylibAudioOutput(AudioSystem audio, AudioStream stream)
    {
        _audio = audio;
        _stream = stream;
    }

    /// <summary>Frames dropped so far because the game ran ahead of the card.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>
    /// Opens the sound card and starts feeding it from <paramref name="runtime"/>'s mixer; returns
    /// null, with one line in the log, when there is no card to open, and the game runs silent.
    /// </summary>
    public static RaylibAudioOutput? Open(Runtime runtime)
    {
        if (!MightHaveSoundDevice())
        {
            runtime.Log.Warn("there is no sound device; the game runs silent.");
            return null;
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            runtime.Log.Warn("no sound device could be opened; the game runs silent.");
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(HalfBufferFrames);
        var stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            runtime.Log.Warn("the sound device gave no audio stream; the game runs silent.");
            return null;
        }

        Raylib.PlayAudioStream(stream);
        var output = new RaylibAudioOutput(runtime.Audio, stream);
        runtime.Audio.AddOutput(output);
        return output;
    }

    /// <summary>
    /// False only where it is plain that opening a device would fail: on Linux with neither a sound
    /// server's socket nor a sound card (containers, CI), where trying fills standard error with the
    /// sound library's complaints.
    /// </summary>
    public static bool MightHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
        {
            return true;
        }

        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (_disposed)
        {
            return;
        }

        int frames = interleavedStereo.Length / 2;
        int overflow = _queued + frames - MaxQueuedFrames;
        if (overflow > 0)
        {
            _readFrame = (_readFrame + overflow) % RingFrames;
            _queued -= overflow;
            DroppedFrames += overflow;
        }

        int write = (_readFrame + _queued) % RingFrames;
        for (int i = 0; i < frames; i++)
        {
            int at = ((write + i) % RingFrames) * 2;
            _ring[at] = interleavedStereo[2 * i];
            _ring[at + 1] = interleavedStereo[(2 * i) + 1];
        }

        _queued += frames;
        Pump();
    }

    /// <summary>Hands raylib every half buffer it has finished playing, as long as the ring holds enough.</summary>
    public void Pump()
    {
        while (!_disposed && _queued >= HalfBufferFrames && Raylib.IsAudioStreamProcessed(_stream))
        {
            for (int i = 0; i < HalfBufferFrames; i++)
            {
                int at = ((_readFrame + i) % RingFrames) * 2;
                _half[2 * i] = _ring[at];
                _half[(2 * i) + 1] = _ring[at + 1];
            }

            _readFrame = (_readFrame + HalfBufferFrames) % RingFrames;
            _queued -= HalfBufferFrames;
            fixed (float* p = _half)
            {
                Raylib.UpdateAudioStream(_stream, p, HalfBufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _audio.RemoveOutput(this);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
