using System.Buffers.Binary;

namespace Varn.SoundGen;

/// <summary>Final touches and the file: peak level, click-free ends or a zero-crossing loop point, 16-bit PCM WAV.</summary>
public static class Mastering
{
    /// <summary>Scales the track so its highest peak sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalise(double[] samples, double peakDb)
    {
        var peak = 0.0;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        if (peak <= 0)
        {
            return;
        }

        var gain = DetMath.Exp2(peakDb / 20 * 3.3219280948873623) / peak;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Soft saturation of a track levelled to full scale: quiet parts stay, peaks are rounded.</summary>
    public static void Saturate(double[] samples, double drive)
    {
        var scale = 1 / DetMath.Tanh(drive);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = DetMath.Tanh(drive * samples[i]) * scale;
        }
    }

    /// <summary>A one-shot starts from silence and ends on silence (no click at either end).</summary>
    public static void FadeEnds(double[] samples, int rate, double fadeInSeconds = 0.001, double fadeOutSeconds = 0.008)
    {
        var fadeIn = Math.Min(samples.Length, (int)Math.Round(fadeInSeconds * rate));
        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= (double)i / fadeIn;
        }

        var fadeOut = Math.Min(samples.Length, (int)Math.Round(fadeOutSeconds * rate));
        for (var i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= (double)i / fadeOut;
        }
    }

    /// <summary>
    /// Turns a circular loop so that it starts on a rising zero crossing near its musical start: the
    /// first sample is then close to 0 and follows the last one without a step.
    /// </summary>
    public static double[] RotateToZeroCrossing(double[] samples, int searchLimit)
    {
        var n = samples.Length;
        var shift = 0;
        for (var i = 0; i < Math.Min(n, searchLimit); i++)
        {
            var previous = samples[(i - 1 + n) % n];
            if (previous < 0 && samples[i] >= 0)
            {
                shift = i;
                break;
            }
        }

        var rotated = new double[n];
        for (var i = 0; i < n; i++)
        {
            rotated[i] = samples[(i + shift) % n];
        }

        return rotated;
    }

    public static byte[] ToWav(double[] samples, int sampleRate)
    {
        const int channels = 1;
        var dataBytes = samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var value = Math.Clamp(Math.Round(samples[i] * 32767), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], (short)value);
        }

        return wav;
    }
}
