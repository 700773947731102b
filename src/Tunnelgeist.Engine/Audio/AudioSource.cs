namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// Plays one clip at a time into a mixer group. Its play position is counted in the clip's sample
/// frames and advances with every frame the mixer mixes, at the rate the pitch (and the pitch effects
/// of its groups) give: 1 normal, 0.5 an octave down and twice as long, negative backwards, 0 holding
/// still. A clip that runs off its end stops the source, or wraps round when it loops, in either
/// direction. Switching the source off stops it. The position advances the same whether or not the
/// clip's samples are there yet: a held clip not decoded yet plays on in silence and sounds from where
/// the position is once it is (or stays silent for this play, as its <see cref="AudioClip.IfNotReady"/>
/// says); a streamed clip is read from a buffer of the source's own that the stream thread keeps
/// filled ahead.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _position;
    private bool _positionSet;
    private bool _startUnset;
    private bool _fresh;
    private float _appliedGain;
    private bool _skipping;
    private bool _starved;
    private ClipStream? _stream;

    /// <summary>The clip played. Giving another clip stops the source and moves it to the clip's start.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            _clip = value;
            IsPlaying = false;
            IsPaused = false;
            _position = 0;
            _positionSet = false;
            _skipping = false;
            if (value is { IsStreamed: true })
            {
                StreamOf(value, 0);
            }
            else
            {
                // A clip given to a source is about to be played: its decoding starts now.
                value?.Request();
                _stream?.Attach(null, 0, 0, false);
            }
        }
    }

    /// <summary>Start again from the other end instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>Gain, 0 to 1; changes glide over one frame.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback rate: 1 normal, 0.5 an octave down, −1 backwards at normal speed, 0 holds the position.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>
    /// Play position in sample frames of the clip. Written while the source plays, it jumps there;
    /// written before <see cref="Play"/> in the same frame, or while stopped or paused, playing starts
    /// there.
    /// </summary>
    public int TimeSamples
    {
        get => (int)Math.Floor(_position);
        set
        {
            _position = Math.Max(0, value);
            _positionSet = true;
            _startUnset = false;
            if (_clip is { IsStreamed: true } clip)
            {
                // A jump: the stream thread starts on the chunks there at once.
                StreamOf(clip, (int)Math.Min(_position, clip.Samples - 1));
            }
        }
    }

    /// <summary>Play position in seconds (the frame clock stays reachable as <see cref="Component.Time"/> through a base reference).</summary>
    public new float Time
    {
        get => _clip == null ? 0f : (float)(_position / _clip.SampleRate);
        set
        {
            if (_clip != null)
            {
                TimeSamples = (int)Math.Round(Math.Max(0f, value) * _clip.SampleRate);
            }
        }
    }

    /// <summary>The group the source plays into; the master when null.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True from <see cref="Play"/> until it stops, ends or is paused.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Starts the clip from its start (its end when the pitch is negative), or from the position
    /// written since the source last played; a playing source starts over.
    /// </summary>
    public void Play()
    {
        if (!_positionSet)
        {
            _position = 0;
            _startUnset = true;
        }

        _positionSet = false;
        IsPaused = false;
        IsPlaying = _clip != null;
        _fresh = true;
        _skipping = false;
        if (_clip is not { } clip)
        {
            return;
        }

        if (clip.IsStreamed)
        {
            StreamOf(clip, _startUnset && _pitch < 0 ? clip.Samples - 1 : (int)Math.Min(_position, Math.Max(0, clip.Samples - 1)));
        }
        else if (!clip.IsLoaded)
        {
            clip.Request();
            if (clip.IfNotReady == NotReadyPlay.Skip)
            {
                _skipping = true;
                Runtime.Audio.SkippedPlays++;
                if (clip.FirstSkip())
                {
                    Log.Info($"sound: '{clip.Name}' is not decoded yet; this play of it is skipped, the next one sounds.");
                }
            }
        }
    }

    /// <summary>Stops and moves back to the clip's start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _position = 0;
        _positionSet = false;
        _startUnset = false;
    }

    /// <summary>Holds the position until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = _clip != null;
            _positionSet = false;
        }
    }

    protected override void OnEnable() => Runtime.Audio.Add(this);

    protected override void OnDisable()
    {
        Stop();
        Runtime.Audio.Remove(this);
    }

    protected override void OnDestroy()
    {
        Runtime.Audio.Remove(this);
        _stream?.Release();
        _stream = null;
    }

    /// <summary>True when the stream of a streamed clip holds every chunk it keeps ahead (tests).</summary>
    internal bool IsStreamFilled => _stream?.IsFilled() ?? true;

    /// <summary>The source's stream, made on first need, now streaming <paramref name="clip"/> from <paramref name="head"/>.</summary>
    private void StreamOf(AudioClip clip, int head)
    {
        if (_stream == null)
        {
            _stream = new ClipStream();
            AudioStreamer.Add(_stream);
        }

        _stream.Attach(clip, head, Math.Sign(_pitch), Loop);
        AudioStreamer.Wake();
    }

    /// <summary>
    /// Below this gain (−100 dB, under the last bit of 16-bit sound) a source is not heard: while its
    /// volume stays there its samples are not read and it only moves on, as a track faded out but still
    /// playing does, so that it neither costs the mix nor fills it with vanishing numbers.
    /// </summary>
    public const float InaudibleGain = 1e-5f;

    /// <summary>
    /// Adds <paramref name="frames"/> frames of this source into <paramref name="stereo"/>, at
    /// <paramref name="rateFactor"/> times its own pitch, and advances its position.
    /// </summary>
    internal void Render(float[] stereo, int frames, float rateFactor, int outputRate)
    {
        var clip = _clip;
        _positionSet = false;
        if (clip == null || clip.Samples == 0)
        {
            IsPlaying = false;
            return;
        }

        double step = (double)_pitch * rateFactor * clip.SampleRate / outputRate;
        float target = _volume;
        float gain = _fresh ? target : _appliedGain;
        _fresh = false;
        _appliedGain = target;
        if (step == 0)
        {
            return;
        }

        int n = clip.Samples;
        double pos = _position;
        if (_startUnset)
        {
            _startUnset = false;
            if (step < 0)
            {
                pos = n - 1;
            }
        }

        if (Loop)
        {
            pos %= n;
        }
        else if (pos >= n)
        {
            if (step > 0)
            {
                Finish();
                return;
            }

            pos = n - 1;
        }

        float dg = (target - gain) / frames;
        bool finished;
        bool audible = !_skipping && (gain > InaudibleGain || target > InaudibleGain);
        var audio = Runtime.Audio;
        if (clip.IsStreamed && _stream != null)
        {
            _stream.Publish((int)pos, Math.Sign(step), (int)Math.Ceiling(Math.Abs(step) * frames) + 1, Loop);
            var window = new StreamWindow(_stream, clip.Channels);
            // Where the frame starts is not there yet (a start, a jump, a stream behind a headless
            // run): the frame advances in silence at once instead of looking for every sample.
            window.MoveTo((int)pos);
            audible &= !window.Gap;
            finished = Mix(ref window, audible, stereo, frames, n, ref pos, step, gain, dg, clip.Channels == 2);
            if (window.Gap && !_skipping)
            {
                audio.StreamGaps++;
                if (!_starved)
                {
                    // Once when the gap opens, not every frame it lasts.
                    AudioStreamer.Wake();
                }
            }

            _starved = window.Gap;
        }
        else
        {
            switch (clip.Decoded)
            {
                case short[] pcm:
                    var whole = new Pcm16Window(pcm, n);
                    finished = Mix(ref whole, audible, stereo, frames, n, ref pos, step, gain, dg, clip.Channels == 2);
                    break;
                case float[] floats:
                    var made = new FloatWindow(floats, n);
                    finished = Mix(ref made, audible, stereo, frames, n, ref pos, step, gain, dg, clip.Channels == 2);
                    break;
                default:
                    // Not decoded yet: the position advances through silence.
                    var none = default(FloatWindow);
                    finished = Mix(ref none, false, stereo, frames, n, ref pos, step, gain, dg, clip.Channels == 2);
                    audio.LateFrames++;
                    break;
            }
        }

        if (finished)
        {
            Finish();
            return;
        }

        _position = pos;
    }

    /// <summary>
    /// Adds <paramref name="frames"/> frames read from <paramref name="window"/> (only when
    /// <paramref name="audible"/>) and advances <paramref name="pos"/>; true when a one-shot ran off
    /// an end. The position advances the same whether the samples are read or not.
    /// </summary>
    private bool Mix<T>(ref T window, bool audible, float[] stereo, int frames, int n, ref double pos, double step, float gain, float dg, bool stereoClip)
        where T : struct, ISampleWindow
    {
        bool loop = Loop;
        if (!audible)
        {
            for (int i = 0; i < frames; i++)
            {
                if (Advance(ref pos, step, n, loop))
                {
                    return true;
                }
            }

            return false;
        }

        if (step == 1.0 && pos == Math.Floor(pos))
        {
            return MixInStep(ref window, stereo, frames, n, ref pos, gain, dg, stereoClip);
        }

        for (int i = 0; i < frames; i++)
        {
            int idx = (int)pos;
            float f = (float)(pos - idx);
            int rel = idx - window.Start;
            float left, right;
            if (rel >= 1 && idx + 2 < window.End)
            {
                if (stereoClip)
                {
                    int o = rel * 2;
                    left = Cubic(window[o - 2], window[o], window[o + 2], window[o + 4], f);
                    right = Cubic(window[o - 1], window[o + 1], window[o + 3], window[o + 5], f);
                }
                else
                {
                    left = right = Cubic(window[rel - 1], window[rel], window[rel + 1], window[rel + 2], f);
                }
            }
            else
            {
                window.MoveTo(idx);
                left = Cubic(At(ref window, n, idx - 1, 0, loop), At(ref window, n, idx, 0, loop), At(ref window, n, idx + 1, 0, loop), At(ref window, n, idx + 2, 0, loop), f);
                right = stereoClip
                    ? Cubic(At(ref window, n, idx - 1, 1, loop), At(ref window, n, idx, 1, loop), At(ref window, n, idx + 1, 1, loop), At(ref window, n, idx + 2, 1, loop), f)
                    : left;
            }

            gain += dg;
            stereo[2 * i] += left * gain;
            stereo[(2 * i) + 1] += right * gain;
            if (Advance(ref pos, step, n, loop))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// <see cref="Mix"/> for a clip read a whole sample at a time from a whole sample (a clip at the
    /// mixer's rate with no pitch, the usual case): the interpolation would land on each sample itself,
    /// so the samples are taken as they are, which sounds exactly the same for a fraction of the work.
    /// </summary>
    private bool MixInStep<T>(ref T window, float[] stereo, int frames, int n, ref double pos, float gain, float dg, bool stereoClip)
        where T : struct, ISampleWindow
    {
        bool loop = Loop;
        for (int i = 0; i < frames; i++)
        {
            int idx = (int)pos;
            int rel = idx - window.Start;
            float left, right;
            if (rel >= 0 && idx < window.End)
            {
                if (stereoClip)
                {
                    left = window[rel * 2];
                    right = window[(rel * 2) + 1];
                }
                else
                {
                    left = right = window[rel];
                }
            }
            else
            {
                window.MoveTo(idx);
                left = At(ref window, n, idx, 0, loop);
                right = stereoClip ? At(ref window, n, idx, 1, loop) : left;
            }

            gain += dg;
            stereo[2 * i] += left * gain;
            stereo[(2 * i) + 1] += right * gain;
            if (Advance(ref pos, 1.0, n, loop))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One sample frame on: true when a one-shot runs off an end; a loop wraps round.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Advance(ref double pos, double step, int n, bool loop)
    {
        pos += step;
        if (pos >= n || pos < 0)
        {
            if (!loop)
            {
                return true;
            }

            pos -= n * Math.Floor(pos / n);
        }

        return false;
    }

    private void Finish()
    {
        IsPlaying = false;
        _position = 0;
    }

    /// <summary>A sample of the clip; around a looping clip's ends the other end, around a one-shot's silence.</summary>
    private static float At<T>(ref T window, int n, int index, int channel, bool loop)
        where T : struct, ISampleWindow
    {
        if ((uint)index >= (uint)n)
        {
            if (!loop)
            {
                return 0f;
            }

            index = ((index % n) + n) % n;
        }

        return window.At(index, channel);
    }

    /// <summary>Catmull-Rom interpolation between <paramref name="x0"/> and <paramref name="x1"/>.</summary>
    private static float Cubic(float xm1, float x0, float x1, float x2, float f)
    {
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - (2.5f * x0) + (2f * x1) - (0.5f * x2);
        float c3 = (0.5f * (x2 - xm1)) + (1.5f * (x0 - x1));
        return (((((c3 * f) + c2) * f) + c1) * f) + x0;
    }
}
