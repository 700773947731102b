namespace Tunnelgeist.Engine.Audio;

/// <summary>
/// Plays one clip at a time into a mixer group. Its play position is counted in the clip's sample
/// frames and advances with every frame the mixer mixes, at the rate the pitch (and the pitch effects
/// of its groups) give: 1 normal, 0.5 an octave down and twice as long, negative backwards, 0 holding
/// still. A clip that runs off its end stops the source, or wraps round when it loops, in either
/// direction. Switching the source off stops it.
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

    protected override void OnDestroy() => Runtime.Audio.Remove(this);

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

        var data = clip.RawData;
        bool stereoClip = clip.Channels == 2;
        bool loop = Loop;
        float dg = (target - gain) / frames;
        for (int i = 0; i < frames; i++)
        {
            int idx = (int)pos;
            float f = (float)(pos - idx);
            float left, right;
            if (idx >= 1 && idx + 2 < n)
            {
                if (stereoClip)
                {
                    int o = idx * 2;
                    left = Cubic(data[o - 2], data[o], data[o + 2], data[o + 4], f);
                    right = Cubic(data[o - 1], data[o + 1], data[o + 3], data[o + 5], f);
                }
                else
                {
                    left = right = Cubic(data[idx - 1], data[idx], data[idx + 1], data[idx + 2], f);
                }
            }
            else
            {
                left = Cubic(At(data, n, idx - 1, 0, stereoClip, loop), At(data, n, idx, 0, stereoClip, loop), At(data, n, idx + 1, 0, stereoClip, loop), At(data, n, idx + 2, 0, stereoClip, loop), f);
                right = stereoClip
                    ? Cubic(At(data, n, idx - 1, 1, true, loop), At(data, n, idx, 1, true, loop), At(data, n, idx + 1, 1, true, loop), At(data, n, idx + 2, 1, true, loop), f)
                    : left;
            }

            gain += dg;
            stereo[2 * i] += left * gain;
            stereo[(2 * i) + 1] += right * gain;

            pos += step;
            if (pos >= n)
            {
                if (!loop)
                {
                    Finish();
                    return;
                }

                pos -= n * Math.Floor(pos / n);
            }
            else if (pos < 0)
            {
                if (!loop)
                {
                    Finish();
                    return;
                }

                pos -= n * Math.Floor(pos / n);
            }
        }

        _position = pos;
    }

    private void Finish()
    {
        IsPlaying = false;
        _position = 0;
    }

    /// <summary>A sample of the clip; around a looping clip's ends the other end, around a one-shot's silence.</summary>
    private static float At(float[] data, int n, int index, int channel, bool stereo, bool loop)
    {
        if ((uint)index >= (uint)n)
        {
            if (!loop)
            {
                return 0f;
            }

            index = ((index % n) + n) % n;
        }

        return stereo ? data[(index * 2) + channel] : data[index];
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
