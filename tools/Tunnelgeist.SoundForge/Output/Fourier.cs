/*
 * Computes spectra and draws them. Fft works on its array in place; Frame windows a stretch of
 * samples, calls Fft and returns magnitudes. Centroid averages frequency over many such frames,
 * while Picture turns one frame per column into a spectrogram beneath the waveform and writes the
 * result as a PNG.
 */
using System.Numerics;
using Tunnelgeist.SoundForge.Dsp;

namespace Tunnelgeist.SoundForge.Output;

/// <summary>Spectra for the checks and pictures: an in-place radix-2 FFT over Hann windows.</summary>
public static class Fourier
{
    /// <summary>
    /// The length must be a power of two, since the halving and doubling below rely on it. The
    /// result is not scaled by the length.
    /// </summary>
    public static void Fft(Complex[] a)
    {
        var n = a.Length;
        // Puts the input in bit-reversed order, with j as the reverse of i: for n = 8, i = 3 (011)
        // gives j = 6 (110). Swapping only when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (a[i], a[j]) = (a[j], a[i]);
            }
        }

        // Each pass joins neighbouring half blocks into blocks of len, with w turning one step of
        // the circle per k.
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (var i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + (len / 2)] * w;
                    a[i + k] = u + v;
                    a[i + k + (len / 2)] = u - v;
                    w *= wl;
                }
            }
        }
    }

    /// <summary>Magnitudes (size/2 bins) of one Hann-windowed frame starting at a sample.</summary>
    public static double[] Frame(float[] x, int start, int size)
    {
        var a = new Complex[size];
        for (var i = 0; i < size; i++)
        {
            // Positions outside the clip read as zero, so start may be negative or the frame may
            // run past the end; Picture relies on this at both ends.
            var j = start + i;
            var w = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (size - 1)));
            a[i] = new Complex(j >= 0 && j < x.Length ? x[j] * w : 0, 0);
        }

        Fft(a);
        // The input is real, so the upper half of the spectrum mirrors the lower. Bin i stands for
        // i * Audio.Rate / size Hz.
        var mags = new double[size / 2];
        for (var i = 0; i < mags.Length; i++)
        {
            mags[i] = a[i].Magnitude;
        }

        return mags;
    }

    /// <summary>Spectral centroid (Hz) of a whole clip: where its energy sits, low for drones, high for hiss.</summary>
    public static double Centroid(float[] x)
    {
        const int size = 4096;
        double weighted = 0, total = 0;
        // Caps the work at about 200 frames: 2,000,000 samples give a step of 10,000, and the
        // samples between frames are not read.
        var step = Math.Max(size, x.Length / 200);
        // The Math.Max lets a clip shorter than one frame still give a single zero-padded frame.
        for (var s = 0; s + size <= Math.Max(x.Length, size); s += step)
        {
            var m = Frame(x, s, size);
            // Bin 0 is skipped so that a constant offset does not pull the result down.
            for (var i = 1; i < m.Length; i++)
            {
                var p = m[i] * m[i];
                weighted += p * i * Audio.Rate / (double)size;
                total += p;
            }
        }

        return total > 0 ? weighted / total : 0;
    }

    /// <summary>A picture of a clip: its waveform above, its spectrogram (log frequency, 30 Hz–16 kHz) below.</summary>
    public static void Picture(string path, float[] x)
    {
        const int width = 900, waveHeight = 140, specHeight = 260, height = waveHeight + specHeight;
        var rgb = new byte[width * height * 3];
        void Put(int px, int py, byte r, byte g, byte b)
        {
            if (px < 0 || px >= width || py < 0 || py >= height)
            {
                return;
            }

            var at = ((py * width) + px) * 3;
            rgb[at] = r;
            rgb[at + 1] = g;
            rgb[at + 2] = b;
        }

        // Waveform: min and max per column, on a dark ground with a centre line.
        for (var px = 0; px < width; px++)
        {
            // The product is taken as long because 900 times the length passes the int range at
            // about 2.4 million samples.
            var from = (int)((long)px * x.Length / width);
            // At least one sample per column, even when the clip has fewer samples than the
            // picture has columns.
            var to = Math.Max(from + 1, (int)((long)(px + 1) * x.Length / width));
            float lo = 0, hi = 0;
            for (var i = from; i < to && i < x.Length; i++)
            {
                lo = Math.Min(lo, x[i]);
                hi = Math.Max(hi, x[i]);
            }

            // The scale of 68 leaves a margin: a peak of 1 lands on row 2 and a trough of -1 on
            // row 138.
            var y0 = (int)((waveHeight / 2) - (hi * (waveHeight / 2 - 2)));
            var y1 = (int)((waveHeight / 2) - (lo * (waveHeight / 2 - 2)));
            for (var py = 0; py < waveHeight; py++)
            {
                var inside = py >= y0 && py <= y1;
                Put(px, py, inside ? (byte)120 : (byte)14, inside ? (byte)220 : (byte)16, inside ? (byte)160 : (byte)20);
            }

            Put(px, waveHeight / 2, 60, 60, 70);
        }

        // Spectrogram.
        const int fftSize = 2048;
        var minLog = Math.Log(30);
        var maxLog = Math.Log(16000);
        for (var px = 0; px < width; px++)
        {
            var centre = (int)((long)px * x.Length / width);
            var m = Frame(x, centre - (fftSize / 2), fftSize);
            for (var py = 0; py < specHeight; py++)
            {
                // Rows are spaced evenly in log frequency with 16 kHz on top, so the middle lies
                // near 693 Hz, the geometric mean of the limits.
                var frac = 1.0 - (py / (double)(specHeight - 1));
                var f = Math.Exp(minLog + ((maxLog - minLog) * frac));
                var bin = Math.Clamp((int)(f * fftSize / Audio.Rate), 1, m.Length - 1);
                // A full-scale sine peaks at about fftSize / 4 under a Hann window, so it is the
                // reference for 0 dB. Then -90 dB and below is darkest, and -10 dB and above
                // brightest.
                var db = Audio.Db(m[bin] / (fftSize / 4.0));
                var v = Math.Clamp((db + 90) / 80, 0, 1);
                var (r, g, b) = Heat(v);
                Put(px, waveHeight + py, r, g, b);
            }
        }

        // Frequency guides at 100 Hz, 1 kHz and 10 kHz.
        foreach (var f in new[] { 100.0, 1000.0, 10000.0 })
        {
            // The inverse of the row mapping above; both must change together. 100 Hz lands on row
            // 349.
            var py = waveHeight + (int)((1 - ((Math.Log(f) - minLog) / (maxLog - minLog))) * (specHeight - 1));
            for (var px = 0; px < width; px += 4)
            {
                Put(px, py, 255, 255, 255);
            }
        }

        Png.Write(path, width, height, rgb);
    }

    /// <summary>
    /// Red fills over the first third of the range, green over the second and blue over the last,
    /// with a faint extra blue in between: 0.5 gives (255, 127, 31).
    /// </summary>
    private static (byte R, byte G, byte B) Heat(double v)
    {
        var r = Math.Clamp(v * 3, 0, 1);
        var g = Math.Clamp((v * 3) - 1, 0, 1);
        var b = Math.Clamp((v * 3) - 2, 0, 1) + (0.25 * (1 - v) * v * 4 * 0.5);
        return ((byte)(r * 255), (byte)(g * 255), (byte)(Math.Min(1, b) * 255));
    }
}
