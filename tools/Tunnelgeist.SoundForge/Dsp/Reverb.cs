namespace Tunnelgeist.SoundForge.Dsp;

/// <summary>How a space sounds: size of the delay lines, how long it rings, how dark its walls are.</summary>
public readonly record struct Space(double Size, double Decay, double Damping, double PreDelay, double Width = 1.0)
{
    /// <summary>A small brick room.</summary>
    public static readonly Space Room = new(0.6, 0.55, 0.45, 0.008);

    /// <summary>The storm-water tunnel: long, hard, a little dark.</summary>
    public static readonly Space Tunnel = new(1.35, 0.86, 0.35, 0.025);

    /// <summary>Right around the player on the walkway: the near walls, a short ring.</summary>
    public static readonly Space Walkway = new(0.9, 0.72, 0.5, 0.012);

    /// <summary>The cistern and other big chambers.</summary>
    public static readonly Space Hall = new(1.8, 0.93, 0.3, 0.04);

    /// <summary>The warm, cluttered gun shop: short and soft.</summary>
    public static readonly Space Shop = new(0.75, 0.62, 0.6, 0.01);
}

/// <summary>
/// A stereo reverberator after the Schroeder–Moorer design: eight damped feedback combs in
/// parallel, then four all-pass diffusers, per channel with a small spread between the channels.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTuning = [556, 441, 341, 225];
    private const int Spread = 23;

    private readonly Comb[] _combL;
    private readonly Comb[] _combR;
    private readonly AllPass[] _allL;
    private readonly AllPass[] _allR;
    private readonly float[] _pre;
    private readonly double _width;
    private int _preIndex;

    public Reverb(Space space)
    {
        var feedback = Math.Clamp(space.Decay, 0.0, 0.985);
        _combL = [.. CombTuning.Select(t => new Comb((int)(t * space.Size), feedback, space.Damping))];
        _combR = [.. CombTuning.Select(t => new Comb((int)((t + Spread) * space.Size), feedback, space.Damping))];
        _allL = [.. AllPassTuning.Select(t => new AllPass((int)(t * space.Size)))];
        _allR = [.. AllPassTuning.Select(t => new AllPass((int)((t + Spread) * space.Size)))];
        _pre = new float[Math.Max(1, Audio.Samples(space.PreDelay))];
        _width = space.Width;
    }

    /// <summary>One stereo sample in, the wet stereo sample out.</summary>
    public (float L, float R) Process(float inL, float inR)
    {
        var input = (inL + inR) * 0.015f;
        var delayed = _pre[_preIndex];
        _pre[_preIndex] = input;
        _preIndex = (_preIndex + 1) % _pre.Length;

        float outL = 0;
        float outR = 0;
        for (var i = 0; i < _combL.Length; i++)
        {
            outL += _combL[i].Process(delayed);
            outR += _combR[i].Process(delayed);
        }

        for (var i = 0; i < _allL.Length; i++)
        {
            outL = _allL[i].Process(outL);
            outR = _allR[i].Process(outR);
        }

        var wet1 = (float)((_width / 2) + 0.5);
        var wet2 = (float)((1 - _width) / 2);
        return (3 * ((outL * wet1) + (outR * wet2)), 3 * ((outR * wet1) + (outL * wet2)));
    }

    /// <summary>A mono sound in a space: dry plus wet, the length grown by the tail.</summary>
    public static float[] Mono(float[] dry, Space space, double wet, double tailSeconds)
    {
        var reverb = new Reverb(space);
        var output = new float[dry.Length + Audio.Samples(tailSeconds)];
        for (var i = 0; i < output.Length; i++)
        {
            var x = i < dry.Length ? dry[i] : 0f;
            var (l, r) = reverb.Process(x, x);
            output[i] = (float)(x + (wet * 0.5 * (l + r)));
        }

        return output;
    }

    /// <summary>Stereo dry plus wet, the length grown by the tail.</summary>
    public static (float[] L, float[] R) Stereo(float[] dryL, float[] dryR, Space space, double wet, double tailSeconds)
    {
        var reverb = new Reverb(space);
        var n = dryL.Length + Audio.Samples(tailSeconds);
        var l = new float[n];
        var r = new float[n];
        for (var i = 0; i < n; i++)
        {
            var xl = i < dryL.Length ? dryL[i] : 0f;
            var xr = i < dryR.Length ? dryR[i] : 0f;
            var (wl, wr) = reverb.Process(xl, xr);
            l[i] = (float)(xl + (wet * wl));
            r[i] = (float)(xr + (wet * wr));
        }

        return (l, r);
    }

    /// <summary>
    /// The reverb of a loop in its steady state: the loop is played through twice and the second pass
    /// kept, so that the tail of the end rings on over the start and the seam stays whole.
    /// </summary>
    public static (float[] L, float[] R) Loop(float[] dryL, float[] dryR, Space space, double wet, int passes = 2)
    {
        var reverb = new Reverb(space);
        var n = dryL.Length;
        var l = new float[n];
        var r = new float[n];
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var (wl, wr) = reverb.Process(dryL[i], dryR[i]);
                if (pass == passes - 1)
                {
                    l[i] = (float)(dryL[i] + (wet * wl));
                    r[i] = (float)(dryR[i] + (wet * wr));
                }
            }
        }

        return (l, r);
    }

    private sealed class Comb
    {
        private readonly float[] _buffer;
        private readonly float _feedback;
        private readonly float _damp;
        private float _store;
        private int _index;

        public Comb(int length, double feedback, double damp)
        {
            _buffer = new float[Math.Max(1, length)];
            _feedback = (float)feedback;
            _damp = (float)damp;
        }

        public float Process(float input)
        {
            var output = _buffer[_index];
            _store = (output * (1 - _damp)) + (_store * _damp);
            _buffer[_index] = input + (_store * _feedback);
            _index = (_index + 1) % _buffer.Length;
            return output;
        }
    }

    private sealed class AllPass
    {
        private readonly float[] _buffer;
        private int _index;

        public AllPass(int length) => _buffer = new float[Math.Max(1, length)];

        public float Process(float input)
        {
            var buffered = _buffer[_index];
            var output = -input + buffered;
            _buffer[_index] = input + (buffered * 0.5f);
            _index = (_index + 1) % _buffer.Length;
            return output;
        }
    }
}
