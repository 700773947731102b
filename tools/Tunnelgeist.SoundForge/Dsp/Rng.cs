namespace Tunnelgeist.SoundForge.Dsp;

/// <summary>
/// The generator's own random numbers (xoshiro256**, seeded through SplitMix64), so that a sound made
/// from the same seed is the same on every machine and every runtime version.
/// </summary>
public sealed class Rng
{
    private ulong _s0;
    private ulong _s1;
    private ulong _s2;
    private ulong _s3;

    public Rng(ulong seed)
    {
        var x = seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>A seed made from a name, for one stream of numbers per sound.</summary>
    public static Rng For(string name, int salt = 0)
    {
        // FNV-1a over the name: stable across runs, unlike string.GetHashCode.
        var h = 14695981039346656037UL;
        foreach (var c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }

        return new Rng(h ^ ((ulong)(uint)salt * 0x9E3779B97F4A7C15UL));
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        var result = ulong.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = ulong.RotateLeft(_s3, 45);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [min, max).</summary>
    public double Range(double min, double max) => min + ((max - min) * Next());

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => (float)((Next() * 2.0) - 1.0);

    /// <summary>Uniform integer in [0, count).</summary>
    public int Int(int count) => (int)(Next() * count);

    /// <summary>Standard normal, by Box–Muller.</summary>
    public double Gauss()
    {
        var u = 1.0 - Next();
        var v = Next();
        return Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v);
    }

    /// <summary>A new stream of numbers split off from this one.</summary>
    public Rng Fork() => new(NextULong());
}
