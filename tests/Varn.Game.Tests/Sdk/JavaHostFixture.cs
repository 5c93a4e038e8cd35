using Varn.Engine.Java;

namespace Varn.Game.Tests.Sdk;

/// <summary>The process's Java VM with the bridge and the test host SDK; skips (fails on CI) without a JDK.</summary>
internal static class JavaHostFixture
{
    private static readonly bool s_OnCi = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("CI"));

    public static JavaClass Require()
    {
        if (!JavaVm.TryStartWithHost(JavaVm.HostClasses, out var error))
        {
            if (s_OnCi)
            {
                Assert.Fail("The Java bridge tests must run on CI, but " + error + ".");
            }

            Assert.Skip("Java bridge tests skipped: " + error + ".");
        }

        var host = JavaClass.Find("com.lumvo.SdkCenter");
        host.CallStatic("reset");
        return host;
    }
}
