namespace Varn.Engine;

/// <summary>The one random source of the game. Seed it and a run repeats.</summary>
public sealed class RandomSource
{
    private Random m_Random;

    public RandomSource(int? seed = null)
    {
        Seed = seed ?? System.Environment.TickCount;
        m_Random = new Random(Seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        m_Random = new Random(seed);
    }

    /// <summary>Uniform integer in [min, max); yields min when max is not greater than min.</summary>
    public int Range(int min, int max) => max <= min ? min : m_Random.Next(min, max);

    /// <summary>Uniform fraction in [0, 1], both ends included.</summary>
    public float Value() => (float)(m_Random.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => max <= min ? min : min + ((max - min) * Value());
}

/// <summary>Random draws from the current runtime's source.</summary>
public static class GameRandom
{
    public static int Range(int min, int max) => Runtime.Require().Random.Range(min, max);

    public static float Range(float min, float max) => Runtime.Require().Random.Range(min, max);

    public static float Value => Runtime.Require().Random.Value();
}
