using Varn.UI.Evaluate;
using Varn.UI.Test;

namespace Varn;

/// <summary>Opening functions of the settings, rules, guide, rating and test windows.</summary>
public static partial class WinFty
{
    /// <summary>Sound and vibration switches, legal links, contact and how-to-play.</summary>
    public static SettingWindow OpenSettingWindow() =>
        FUIMgr.Instance.OpenWindow<SettingWindow>(SettingWindow.PackageName, SettingWindow.ComponentName);

    /// <summary>The five-step first-play guide; <paramref name="completed"/> runs when it ends (finished or skipped).</summary>
    public static GuideWindow OpenGuideWindow(Action? completed)
    {
        var window = FUIMgr.Instance.OpenWindow<GuideWindow>(GuideWindow.PackageName, GuideWindow.ComponentName);
        window.Completed = completed;
        return window;
    }

    /// <summary>The rules window, scrolled to the page of <paramref name="ruleIndex"/>.</summary>
    public static GameInstructionsWindow OpenGameInstructionsWindow(RuleIndex ruleIndex) =>
        FUIMgr.Instance.OpenWindow<GameInstructionsWindow>(GameInstructionsWindow.PKGName, GameInstructionsWindow.DialogComName, ruleIndex);

    /// <summary>The five-star rating prompt; <paramref name="source"/> is where it was asked for (1 a mystery reward, 2 the dollar threshold).</summary>
    public static EvaluateWindow OpenEvaluateWindow(int source) =>
        FUIMgr.Instance.OpenWindow<EvaluateWindow>(EvaluateWindow.PackageName, EvaluateWindow.ComponentName, source);

    /// <summary>The debug cheat window (its button shows only while the log switch is on).</summary>
    public static TestWindow OpenTestWindow() =>
        FUIMgr.Instance.OpenWindow<TestWindow>(TestWindow.PackageName, TestWindow.ComponentName);
}
