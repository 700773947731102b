namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// How a source reads a clip's samples as it mixes: a window of frames it reads straight from, with
/// <see cref="Start"/> and <see cref="End"/> in the clip's frames (the whole clip when it is held in
/// memory, one chunk of a stream), and any frame of the clip by <see cref="At"/>. The mixer is written
/// once over this and made for each kind (a struct each, so nothing is called through an interface).
/// </summary>
internal interface ISampleWindow
{
    /// <summary>The window's first frame.</summary>
    int Start { get; }

    /// <summary>One past the window's last frame.</summary>
    int End { get; }

    /// <summary>A value in the window, interleaved: (frame − <see cref="Start"/>) × channels + channel.</summary>
    float this[int index] { get; }

    /// <summary>Channel <paramref name="channel"/> of any frame of the clip; 0 where the samples are not there.</summary>
    float At(int frame, int channel);

    /// <summary>Moves the window onto <paramref name="frame"/> where it can.</summary>
    void MoveTo(int frame);
}

/// <summary>A whole clip held as 16-bit samples; read as floats from −1 to 1.</summary>
internal readonly struct Pcm16Window(short[] data, int frames) : ISampleWindow
{
    private const float Scale = 1f / 32768f;

    private readonly int _channels = frames == 0 ? 1 : data.Length / frames;

    public int Start => 0;

    public int End => frames;

    public float this[int index] => data[index] * Scale;

    public float At(int frame, int channel) => data[(frame * _channels) + channel] * Scale;

    public void MoveTo(int frame)
    {
    }
}

/// <summary>A whole clip held as floats (made in memory, or a file of more than 16 bits a sample).</summary>
internal readonly struct FloatWindow(float[] data, int frames) : ISampleWindow
{
    private readonly int _channels = frames == 0 ? 1 : data.Length / frames;

    public int Start => 0;

    public int End => frames;

    public float this[int index] => data[index];

    public float At(int frame, int channel) => data[(frame * _channels) + channel];

    public void MoveTo(int frame)
    {
    }
}

/// <summary>
/// A streamed clip through a source's <see cref="ClipStream"/>: the window is the chunk being read;
/// a chunk the stream thread has not filled yet reads as silence and marks a <see cref="Gap"/>.
/// </summary>
internal struct StreamWindow(ClipStream stream, int channels) : ISampleWindow
{
    private const float Scale = 1f / 32768f;

    private short[] _data = [];
    private int _start;
    private int _end;
    private int _missing = -1;

    /// <summary>True once some frame read in this window's life was not there.</summary>
    public bool Gap { get; private set; }

    public readonly int Start => _start;

    public readonly int End => _end;

    public readonly float this[int index] => _data[index] * Scale;

    public float At(int frame, int channel)
    {
        if (frame >= _start && frame < _end)
        {
            return _data[((frame - _start) * channels) + channel] * Scale;
        }

        int chunk = frame / ClipStream.ChunkFrames;
        if (chunk != _missing && stream.TryChunk(chunk, out var data, out int start, out _))
        {
            return data[((frame - start) * channels) + channel] * Scale;
        }

        Missing(chunk);
        return 0f;
    }

    public void MoveTo(int frame)
    {
        if (frame >= _start && frame < _end)
        {
            return;
        }

        int chunk = frame / ClipStream.ChunkFrames;
        if (chunk != _missing && stream.TryChunk(chunk, out var data, out int start, out int frames))
        {
            _data = data;
            _start = start;
            _end = start + frames;
        }
        else
        {
            Missing(chunk);
        }
    }

    /// <summary>Remembers the chunk as missing for the rest of the frame, so that it is looked for once.</summary>
    private void Missing(int chunk)
    {
        _missing = chunk;
        Gap = true;
    }
}
