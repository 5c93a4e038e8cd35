namespace Sdk;

/// <summary>The SDK layer's debug log, written only while the host's log switch is on.</summary>
public static class DebugUtils
{
    public static bool IsLog => SdkMgr.Instance._needLog;

    public static void Log(string message)
    {
        if (IsLog)
        {
            Varn.Engine.Log.Info(message);
        }
    }

    public static void LogError(string message)
    {
        if (IsLog)
        {
            Varn.Engine.Log.Error(message);
        }
    }
}
