/*
 * Exercises the bridge between .NET and a Java VM against a desktop host that logs the calls it
 * gets. Tests take the host from JavaHostFixture, reach the SdkCenter instance through it, and
 * compare what Java logged, returned or threw. For the other direction, Recorder stands behind a
 * JavaProxy and notes each call with its thread. The host keeps its log and settings between
 * calls, so tests clear or reset what they depend on.
 */
using System.Collections.Concurrent;
using Varn.Engine.Java;

namespace Varn.Engine.Tests.Java;

public sealed class JavaBridgeTests
{
    /// <summary>
    /// Called from Java threads while the test thread reads, hence the concurrent queue.
    /// </summary>
    private sealed class Recorder : IJavaInterface
    {
        public ConcurrentQueue<(string Method, object?[] Args, int Thread)> Calls { get; } = new();

        public Func<string, object?>? Answer { get; set; }

        public object? Invoke(string method, object?[] args)
        {
            // Recorded before Answer runs, so a call whose answer throws is still counted. Without
            // an Answer the result is null.
            Calls.Enqueue((method, args, Environment.CurrentManagedThreadId));
            return Answer?.Invoke(method);
        }
    }

    [Fact]
    public void CallsCarryEveryKindOfValueBothWays()
    {
        var host = JavaHostFixture.Require();
        var center = host.GetStatic("sInstance", "com.lumvo.SdkCenter")!;
        // The result is dropped on purpose: it takes away calls logged earlier, which would break
        // the exact list compared below.
        host.CallStatic<string>("takeCalls");

        Assert.Equal("desktop-host", center.Call<string>("GetBuglyId"));
        Assert.True(center.Call<bool>("IsLoadingReady"));
        Assert.Equal(0, center.Call<int>("GetNotchScreen"));
        // Milliseconds since 1970, far above the 32-bit limit of 2,147,483,647, so a value cut to
        // an int would fall outside the range.
        Assert.InRange(center.Call<long>("GetCurrentNtpTime"), 1_600_000_000_000L, 4_000_000_000_000L);
        center.Call("EnterShare", 1);
        center.Call("SetShareAppSwitch", true);
        // The text mixes characters of two and three UTF-8 bytes with an emoji, which is a
        // surrogate pair in both .NET and Java strings and is easily damaged in conversion.
        center.Call("Statics512", "c_index", "ebk2=é→😀");
        center.Call("AdPageShow", 1403, "");

        Assert.Equal(["GetBuglyId", "IsLoadingReady", "GetNotchScreen", "GetCurrentNtpTime", "EnterShare 1", "SetShareAppSwitch true", "Statics512 c_index ebk2=é→😀", "AdPageShow 1403 "],
            host.CallStatic<string>("takeCalls").Split('\n'));
        // Math.abs has int, long, float and double overloads; picking an integer one would lose
        // the .5.
        Assert.Equal(11.5, JavaClass.Find("java.lang.Math").CallStatic<double>("abs", -11.5));
        Assert.Equal(-7L, JavaClass.Find("java.lang.Math").CallStatic<long>("negateExact", 7L));

        // The VM's signal handlers pass on the faults that .NET turns into exceptions.
        string? nothing = null;
        Assert.Throws<NullReferenceException>(() => nothing!.Length);
    }

    [Fact]
    public void AJavaExceptionBecomesADotNetErrorWithJavasMessageAndTheBridgeGoesOn()
    {
        var host = JavaHostFixture.Require();
        var center = host.GetStatic("sInstance", "com.lumvo.SdkCenter")!;

        host.CallStatic("setThrowing", "GetEmail");
        var error = Assert.Throws<JavaException>(() => center.Call<string>("GetEmail"));
        // Must come before the next GetEmail call, which is expected to succeed again.
        host.CallStatic("setThrowing", "");

        Assert.Contains("com.lumvo.SdkCenter.GetEmail", error.Message, StringComparison.Ordinal);
        Assert.Contains("java.lang.IllegalStateException: the host failed in GetEmail", error.Message, StringComparison.Ordinal);
        Assert.Equal("support@varn-drop.example", center.Call<string>("GetEmail"));
        // A missing method and a missing class fail in the lookup, not in Java code, yet must
        // arrive as the same exception type. The call after them shows that no pending Java
        // exception was left to spoil later calls.
        Assert.Throws<JavaException>(() => center.Call("NoSuchMethod"));
        Assert.Throws<JavaException>(() => JavaClass.Find("com.lumvo.NoSuchClass"));
        Assert.Equal("desktop-host", center.Call<string>("GetBuglyId"));
    }

    [Fact]
    public void AnInterfaceImplementedInDotNetIsCalledFromJavaThreadsAndAFailureStaysOnOurSide()
    {
        var host = JavaHostFixture.Require();
        var center = host.GetStatic("sInstance", "com.lumvo.SdkCenter")!;
        var recorder = new Recorder();
        using var callback = JavaProxy.Implement("com.lumvo.interf.ISdkAdCallback", recorder);
        host.CallStatic("setDelayMillis", 1);

        Assert.True(center.Call<bool>("ShowRewardAd", 1403, "tracking", callback));
        // The callbacks arrive on other threads, so the test polls for up to 30 seconds. The proxy
        // stays undisposed until the method ends, after they have come.
        Assert.True(SpinWait.SpinUntil(() => recorder.Calls.Count == 3, TimeSpan.FromSeconds(30)));

        Assert.Equal(["OnAdShow", "OnRewarded", "OnAdClosed"], recorder.Calls.Select(c => c.Method));
        Assert.All(recorder.Calls, c => Assert.Equal(1403, Assert.Single(c.Args)));
        Assert.All(recorder.Calls, c => Assert.NotEqual(Environment.CurrentManagedThreadId, c.Thread));

        // A .NET exception inside the callback is logged and Java carries on.
        var thrower = new Recorder { Answer = _ => throw new InvalidOperationException("game side broke") };
        using var failing = JavaProxy.Implement("com.lumvo.interf.ISdkAdCallback", thrower);
        Assert.True(center.Call<bool>("ShowAd", 1409, "", failing));
        // Both calls are recorded although each throws; the second shows that Java went on after
        // the first.
        Assert.True(SpinWait.SpinUntil(() => thrower.Calls.Count == 2, TimeSpan.FromSeconds(30)));
        Assert.Equal(["OnAdShow", "OnAdClosed"], thrower.Calls.Select(c => c.Method));
    }

    [Fact]
    public void ManyCallsLeaveNoReferenceBehind()
    {
        var host = JavaHostFixture.Require();
        var center = host.GetStatic("sInstance", "com.lumvo.SdkCenter")!;
        // Taken after host and center exist, so the references they hold are part of the baseline.
        var before = JavaObject.LiveReferences;
        var targets = JavaProxy.LiveTargets;

        // One reference lost per round would show up as a difference of 20,000. The proxy is
        // disposed at the end of each round.
        for (var i = 0; i < 20_000; i++)
        {
            center.Call<string>("GetAbContent", "eid");
            using var proxy = JavaProxy.Implement("com.lumvo.interf.ISdkNtpCallback", new Recorder());
        }

        // Takes the calls logged by the loop out of the host, so they do not stay there for later
        // tests.
        host.CallStatic<string>("takeCalls");
        Assert.Equal(before, JavaObject.LiveReferences);
        Assert.Equal(targets, JavaProxy.LiveTargets);
    }
}
