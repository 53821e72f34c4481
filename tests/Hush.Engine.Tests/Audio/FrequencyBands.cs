/*
 * Reduces a clip to one number, its spectral centroid, so tests can check roughly how low or high
 * it sounds. Centroid asks AveragePower for the power in each frequency bin, which cuts the
 * samples into overlapping windowed frames and runs each through Fft in place.
 */
using System.Numerics;

namespace Hush.Tests.Audio;

/// <summary>Average power spectrum of a clip, enough to tell a drone from a clink.</summary>
internal static class Spectrum
{
    /// <summary>
    /// Must be a power of two for Fft; at 44100 Hz neighbouring bins lie about 21.5 Hz apart.
    /// </summary>
    private const int Size = 2048;

    /// <summary>Power-weighted mean frequency in Hz.</summary>
    public static double Centroid(ReadOnlySpan<float> samples, int sampleRate)
    {
        double[] power = AveragePower(samples);
        double weighted = 0, total = 0;
        // Bin 0 is the constant offset and is left out. A clip shorter than one frame, or a silent
        // one, has no power and yields NaN.
        for (int k = 1; k < power.Length; k++)
        {
            weighted += power[k] * k * sampleRate / Size;
            total += power[k];
        }

        return weighted / total;
    }

    private static double[] AveragePower(ReadOnlySpan<float> samples)
    {
        var power = new double[Size / 2];
        var frame = new Complex[Size];
        // Frames advance by half their size, and a tail too short for a whole frame is ignored.
        // Powers are summed without dividing by the frame count, which cancels out in the
        // centroid.
        for (int start = 0; start + Size <= samples.Length; start += Size / 2)
        {
            for (int i = 0; i < Size; i++)
            {
                // The Hann window fades both ends of the frame to nothing, so the cut edges do not
                // spread power over other bins.
                double hann = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / Size));
                frame[i] = samples[start + i] * hann;
            }

            Fft(frame);
            // For real samples the upper half of the spectrum mirrors the lower, so half is
            // enough.
            for (int k = 0; k < power.Length; k++)
            {
                power[k] += frame[k].Magnitude * frame[k].Magnitude;
            }
        }

        return power;
    }

    private static void Fft(Complex[] data)
    {
        int n = data.Length;
        // Reorders the data by bit-reversed index, with j as the reverse of i: for n = 8, index 1
        // swaps with 4. Testing i < j swaps a pair once instead of swapping it back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }

        // Merges neighbouring transforms of half the length into one, doubling until the whole
        // array is covered; w steps round the unit circle.
        for (int length = 2; length <= n; length <<= 1)
        {
            Complex step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (int i = 0; i < n; i += length)
            {
                Complex w = Complex.One;
                for (int k = 0; k < length / 2; k++)
                {
                    Complex even = data[i + k];
                    Complex odd = data[i + k + (length / 2)] * w;
                    data[i + k] = even + odd;
                    data[i + k + (length / 2)] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
