using System.Globalization;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The stack's sample: a notice window from the bundle "samplelegacywindow.prefab.ab", which
/// brings its UI package from "legacysample.ab". It counts how often it was opened.
/// </summary>
public sealed class SampleLegacyWindow : Window
{
    public const string WindowName = nameof(SampleLegacyWindow);

    private GTextField? m_Count;

    public int OpenCount { get; private set; }

    protected override void OnInit()
    {
        AddButtonListener("panel/btnClose", Close);
        AddButtonListener("panel/btnOk", Close);
        m_Count = FGUIExt.GetComponet<GTextField>(canvas?.view, "panel/count");
    }

    protected override void OnOpen()
    {
        OpenCount++;
        m_Count?.Text = "Opened [color=#FF7E20]" + OpenCount.ToString(CultureInfo.InvariantCulture) + "[/color] " + (OpenCount == 1 ? "time" : "times");
        canvas?.view?.GetTransition("show")?.Play();
    }
}
