using BenchmarkDotNet.Attributes;
using Varn.Engine;
using Varn.Engine.Samples;

namespace Varn.Bench;

/// <summary>
/// One simulated second (50 fixed steps) of the peg field: 100 balls bouncing through 120
/// static pegs between two walls, sent back to the top when they reach the floor so that the
/// field never comes to rest. Reported per fixed step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int FixedStepsPerSecond = 50;
    private const float FixedStep = 1f / FixedStepsPerSecond;

    private HeadlessHost m_Host = null!;
    private long m_FixedSteps;

    [Params(false, true)]
    public bool Deterministic { get; set; }

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(new RuntimeOptions { DeterministicPhysics = Deterministic, Seed = 1 });
        m_Host.Runtime.Physics.MultiThreaded = MultiThreaded;
        PegField.Build();
        // After two seconds the balls are spread over the whole field.
        for (var i = 0; i < 2 * FixedStepsPerSecond; i++)
        {
            m_Host.Frame(FixedStep);
        }

        m_FixedSteps = 2 * FixedStepsPerSecond;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The physics shortens its steps while balls move fast; this shows how much it does so here.
        var perFixedStep = (double)m_Host.Runtime.Physics.JitterSteps / m_FixedSteps;
        Console.WriteLine($"// Jitter steps per fixed step: {perFixedStep:F1}");
        m_Host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = FixedStepsPerSecond)]
    public void OneSimulatedSecond()
    {
        for (var i = 0; i < FixedStepsPerSecond; i++)
        {
            m_Host.Frame(FixedStep);
        }

        m_FixedSteps += FixedStepsPerSecond;
    }
}
