namespace Varn.SoundGen;

/// <summary>
/// Sine and exponential built from + - * / only (plus Floor and ScaleB, which are exact), so the
/// rendered bytes do not depend on the machine's maths library. The test that regenerates a few
/// sounds and compares them with the committed files relies on this.
/// </summary>
public static class DetMath
{
    public const double TwoPi = 2 * Math.PI;
    private const double HalfPi = Math.PI / 2;
    private const double Ln2 = 0.69314718055994530942;

    public static double Sin(double x)
    {
        var r = x - (Math.Floor((x / TwoPi) + 0.5) * TwoPi);
        if (r > HalfPi)
        {
            r = Math.PI - r;
        }
        else if (r < -HalfPi)
        {
            r = -Math.PI - r;
        }

        var r2 = r * r;
        var poly = 1.0 / 6227020800;
        poly = (poly * r2) - (1.0 / 39916800);
        poly = (poly * r2) + (1.0 / 362880);
        poly = (poly * r2) - (1.0 / 5040);
        poly = (poly * r2) + (1.0 / 120);
        poly = (poly * r2) - (1.0 / 6);
        poly = (poly * r2) + 1;
        return r * poly;
    }

    /// <summary>Sine of a phase given in cycles (only its fraction matters).</summary>
    public static double SinCycles(double phase) => Sin(TwoPi * (phase - Math.Floor(phase)));

    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }

        var k = Math.Floor((x / Ln2) + 0.5);
        var r = x - (k * Ln2);
        double sum = 1, term = 1;
        for (var i = 1; i <= 12; i++)
        {
            term *= r / i;
            sum += term;
        }

        return Math.ScaleB(sum, (int)k);
    }

    public static double Exp2(double x) => Exp(x * Ln2);

    public static double Tanh(double x)
    {
        if (x > 20)
        {
            return 1;
        }

        if (x < -20)
        {
            return -1;
        }

        var e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>Equal-tempered frequency of a MIDI note (A4 = 69 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440 * Exp2((midi - 69) / 12);
}

/// <summary>A small xorshift noise source with a fixed seed per sound.</summary>
public sealed class Noise(ulong seed)
{
    private ulong m_State = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next()
    {
        m_State ^= m_State << 13;
        m_State ^= m_State >> 7;
        m_State ^= m_State << 17;
        return ((m_State >> 11) * (1.0 / (1UL << 53)) * 2) - 1;
    }
}
