namespace Varn.SoundGen;

/// <summary>
/// A mono mix buffer. A looping track wraps every note that runs past its end back to its start,
/// so the loop is continuous at the seam by construction.
/// </summary>
public sealed class Track(int sampleRate, int length, bool loop)
{
    public int SampleRate { get; } = sampleRate;

    public bool Loop { get; } = loop;

    public double[] Samples { get; } = new double[length];

    public static Track OfSeconds(int sampleRate, double seconds, bool loop = false) =>
        new(sampleRate, (int)Math.Round(seconds * sampleRate), loop);

    public void Mix(double[] voice, int start, double gain = 1)
    {
        var n = Samples.Length;
        for (var i = 0; i < voice.Length; i++)
        {
            var at = start + i;
            if (Loop)
            {
                at %= n;
            }
            else if (at >= n)
            {
                break;
            }

            Samples[at] += voice[i] * gain;
        }
    }

    public void MixAt(double[] voice, double seconds, double gain = 1) =>
        Mix(voice, (int)Math.Round(seconds * SampleRate), gain);
}

/// <summary>The instruments every sound is built from. Each returns a finished note as samples.</summary>
public static class Synth
{
    /// <summary>Semitones of the major pentatonic scale; every sound of the game is in C.</summary>
    private static readonly int[] s_Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>MIDI note of a scale degree counted from <paramref name="root"/> (60 = C4); negative degrees go down.</summary>
    public static int Pent(int degree, int root = 60)
    {
        var octave = (int)Math.Floor(degree / 5.0);
        var step = degree - (octave * 5);
        return root + (12 * octave) + s_Pentatonic[step];
    }

    public static double Hz(int midi) => DetMath.NoteHz(midi);

    private static int Count(int rate, double seconds) => Math.Max(1, (int)Math.Round(seconds * rate));

    /// <summary>Linear attack, exponential decay with time constant tau.</summary>
    private static double Env(double t, double attack, double tau) =>
        (t < attack ? t / attack : 1) * DetMath.Exp(-t / tau);

    /// <summary>A bright FM bell: a metallic attack that settles into a pure tone, with a faint inharmonic partial.</summary>
    public static double[] Bell(int rate, double hz, double seconds, double tau, double brightness = 1.5)
    {
        var n = Count(rate, seconds);
        var v = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var index = brightness * DetMath.Exp(-t / (tau * 0.35));
            var mod = index * DetMath.SinCycles(hz * 3.5 * t);
            var carrier = DetMath.Sin((DetMath.TwoPi * Frac(hz * t)) + mod);
            var partial = 0.18 * DetMath.SinCycles(hz * 2.756 * t) * DetMath.Exp(-t / (tau * 0.4));
            v[i] = (carrier + partial) * Env(t, 0.002, tau);
        }

        return FadeTail(v, rate, 0.01);
    }

    /// <summary>A soft plucked tone (marimba-like): the upper partials die faster than the fundamental.</summary>
    public static double[] Pluck(int rate, double hz, double seconds, double tau, double brightness = 0.4)
    {
        var n = Count(rate, seconds);
        var v = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var s = DetMath.SinCycles(hz * t)
                + (brightness * DetMath.SinCycles(hz * 2 * t) * DetMath.Exp(-t / (tau * 0.4)))
                + (brightness * 0.5 * DetMath.SinCycles(hz * 4 * t) * DetMath.Exp(-t / (tau * 0.15)));
            v[i] = s * Env(t, 0.003, tau);
        }

        return FadeTail(v, rate, 0.01);
    }

    /// <summary>A bright lead: odd harmonics (a rounded square) with a short pluck on top.</summary>
    public static double[] Lead(int rate, double hz, double seconds, double tau)
    {
        var n = Count(rate, seconds);
        var v = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var s = DetMath.SinCycles(hz * t) + (0.33 * DetMath.SinCycles(hz * 3 * t)) + (0.16 * DetMath.SinCycles(hz * 5 * t))
                + (0.3 * DetMath.SinCycles(hz * 2 * t) * DetMath.Exp(-t / 0.05));
            v[i] = s * Env(t, 0.004, tau);
        }

        return FadeTail(v, rate, 0.02);
    }

    /// <summary>A warm pad: three slightly detuned sines that swell in and out.</summary>
    public static double[] Pad(int rate, double hz, double seconds, double attack = 0.4, double release = 0.6)
    {
        var n = Count(rate, seconds + release);
        var v = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var env = Math.Min(1, t / attack);
            if (t > seconds)
            {
                env *= Math.Max(0, 1 - ((t - seconds) / release));
            }

            var s = DetMath.SinCycles(hz * t) + (0.5 * DetMath.SinCycles(hz * 1.003 * t)) + (0.5 * DetMath.SinCycles(hz * 0.997 * t))
                + (0.15 * DetMath.SinCycles(hz * 2 * t));
            v[i] = s * env * 0.5;
        }

        return v;
    }

    /// <summary>A round bass note with a touch of second harmonic.</summary>
    public static double[] Bass(int rate, double hz, double seconds, double tau = 0.5)
    {
        var n = Count(rate, seconds);
        var v = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var s = DetMath.SinCycles(hz * t) + (0.25 * DetMath.SinCycles(hz * 2 * t));
            v[i] = s * Env(t, 0.008, tau);
        }

        return FadeTail(v, rate, 0.03);
    }

    /// <summary>A kick drum: a sine that falls in pitch.</summary>
    public static double[] Kick(int rate, double seconds = 0.3, double fromHz = 130, double toHz = 45)
    {
        var n = Count(rate, seconds);
        var v = new double[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var hz = toHz + ((fromHz - toHz) * DetMath.Exp(-t / 0.03));
            phase += hz / rate;
            v[i] = DetMath.SinCycles(phase) * Env(t, 0.001, 0.09);
        }

        return FadeTail(v, rate, 0.02);
    }

    /// <summary>Filtered noise with an envelope: hats and shakers (high), claps and swishes (band).</summary>
    public static double[] NoiseHit(int rate, Noise noise, double seconds, double attack, double tau, double lowCutHz, double highCutHz)
    {
        var n = Count(rate, seconds);
        var v = new double[n];
        var lowCut = OnePole(rate, lowCutHz);
        var highCut = OnePole(rate, highCutHz);
        double lowState = 0, highState = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var x = noise.Next();
            highState += highCut * (x - highState);
            lowState += lowCut * (highState - lowState);
            v[i] = (highState - lowState) * Env(t, attack, tau);
        }

        return FadeTail(v, rate, 0.005);
    }

    /// <summary>A tone that glides between two frequencies (exponentially), with a pluck envelope.</summary>
    public static double[] Glide(int rate, double fromHz, double toHz, double glideSeconds, double seconds, double tau, double brightness = 0.3)
    {
        var n = Count(rate, seconds);
        var v = new double[n];
        var phase = 0.0;
        var ratio = toHz / fromHz;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var k = Math.Min(1, t / glideSeconds);
            var hz = fromHz * DetMath.Exp2(Log2(ratio) * k);
            phase += hz / rate;
            var s = DetMath.SinCycles(phase) + (brightness * DetMath.SinCycles(phase * 2) * DetMath.Exp(-t / (tau * 0.5)));
            v[i] = s * Env(t, 0.002, tau);
        }

        return FadeTail(v, rate, 0.01);
    }

    /// <summary>Coefficient of a one-pole low-pass at the cut-off frequency.</summary>
    private static double OnePole(int rate, double hz) => 1 - DetMath.Exp(-DetMath.TwoPi * hz / rate);

    private static double Frac(double x) => x - Math.Floor(x);

    private static double Log2(double x)
    {
        // Only ratios of notes are needed; a bisection on Exp2 keeps it free of the maths library.
        double lo = -16, hi = 16;
        for (var i = 0; i < 60; i++)
        {
            var mid = (lo + hi) / 2;
            if (DetMath.Exp2(mid) < x)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return (lo + hi) / 2;
    }

    /// <summary>Ramps the last samples to zero so a note never ends on a step.</summary>
    public static double[] FadeTail(double[] v, int rate, double seconds)
    {
        var n = Math.Min(v.Length, Count(rate, seconds));
        for (var i = 0; i < n; i++)
        {
            v[v.Length - 1 - i] *= (double)i / n;
        }

        return v;
    }
}
