using BenchmarkDotNet.Attributes;
using Sdk;
using Varn.Engine;
using Varn.Engine.Java;

namespace Varn.Bench;

/// <summary>
/// The Java bridge against the host SDK that ships with the game, in a real JVM: one host call
/// with a result, one callback queued from a Java thread, and the frame that drains a burst of
/// ten thousand queued callbacks.
/// </summary>
[MemoryDiagnoser]
public class JavaBridgeBenchmarks
{
    private sealed class Queueing : IJavaInterface
    {
        public int Ran;

        public object? Invoke(string method, object?[] args)
        {
            Loom.QueueOnMainThread(() => Ran++);
            return null;
        }
    }

    private JavaClass? m_Host;
    private JavaObject? m_Center;
    private JavaObject? m_Callback;
    private HeadlessHost? m_World;
    private readonly Queueing m_Queueing = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        if (!JavaVm.TryStartWithHost(JavaVm.HostClasses, out var error))
        {
            throw new InvalidOperationException("The Java bridge benchmark needs a JDK: " + error);
        }

        m_Host = JavaClass.Find("com.lumvo.SdkCenter");
        m_Center = m_Host.GetStatic("sInstance", "com.lumvo.SdkCenter");
        m_World = new HeadlessHost(new RuntimeOptions());
        Loom.Initialize();
        m_Callback = JavaProxy.Implement("com.lumvo.interf.ISdkAbCallback", m_Queueing);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Callback?.Dispose();
        m_World?.Dispose();
    }

    /// <summary>One call into the host that answers a number (its calls are recorded: clear them as we go).</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public int HostCallWithResult()
    {
        var sum = 0;
        for (var i = 0; i < 1000; i++)
        {
            sum += m_Center!.Call<int>("GetNotchScreen");
        }

        m_Host!.CallStatic<string>("takeCalls");
        return sum;
    }

    /// <summary>Java calls the game's callback from its own thread, which queues it for the main thread (per callback).</summary>
    [Benchmark(OperationsPerInvoke = 10_000)]
    public void CallbackQueuedFromAJavaThread()
    {
        m_Host!.CallStatic("burst", m_Callback, 1, 10_000);
        m_World!.Frame();
    }

    /// <summary>Ten thousand callbacks from eight Java threads, then the one frame that runs them all.</summary>
    [Benchmark]
    public void BurstOfTenThousandDrainedInOneFrame()
    {
        m_Host!.CallStatic("burst", m_Callback, 8, 1250);
        m_World!.Frame();
    }
}
