using System.Numerics;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Reward.ui;

/// <summary>
/// The lucky package on the game screen: it fades in at the lower left, zig-zags across the screen
/// at 300 units a second, fades out and is gone. A tap while it flies opens the package's dialog.
/// </summary>
public sealed class LuckyPackageNode : GButton
{
    public const string TAG = "LuckyPackage";
    public const float Speed = 300f;
    public const float FadeSeconds = 0.3f;

    private bool _hasDestroy;
    private LuckyPackageMgr? _manager;
    private Sequence? m_Flight;

    /// <summary>The path's corners, start first.</summary>
    public Vector2[] Path { get; private set; } = [];

    /// <summary>Seconds from the first fade to the end of the last.</summary>
    public float FlightSeconds { get; private set; }

    public bool HasDestroy => _hasDestroy;

    protected override void OnConstruct()
    {
        base.OnConstruct();
        SetPivot(0.5f, 0.5f, true);
        _manager = RealMgr.Instance.LuckyPackageMgr;
        OnClick.Add(OnClickPackage);
    }

    /// <summary>The flight over the UI root, on unscaled time (it flies under pop-ups too).</summary>
    public void StartFlight()
    {
        var root = GRoot.Instance;
        float w = Width, h = Height, screenW = root.Width, screenH = root.Height;
        Path =
        [
            new Vector2((w * 0.5f) + 20, screenH * 0.8f),
            new Vector2(screenW - (w * 0.5f), screenH * 0.55f),
            new Vector2((w * 0.5f) + 20, 200),
            new Vector2(screenW - (w * 0.5f) - 50, screenH - (h * 0.5f) - 20),
        ];
        XY = Path[0];
        Alpha = 0;
        m_Flight = Tweens.Sequence();
        m_Flight.Append(TweenFade(1, FadeSeconds));
        FlightSeconds = FadeSeconds * 2;
        for (var i = 1; i < Path.Length; i++)
        {
            var leg = Vector2.Distance(Path[i - 1], Path[i]) / Speed;
            FlightSeconds += leg;
            m_Flight.Append(TweenMove(Path[i], leg).SetEase(Ease.Linear));
        }

        m_Flight.Append(TweenFade(0, FadeSeconds));
        m_Flight.AppendCallback(() =>
        {
            RealUtil.Log(TAG, "time out, auto destroy");
            Destroy();
        });
        m_Flight.SetUpdate(true);
        RealUtil.Log(TAG, "flying time", FlightSeconds);
    }

    private void OnClickPackage()
    {
        RealUtil.Log(TAG, "on Click, destroy");
        RealDialogFty.OpenLuckyPackageDialog();
        Destroy();
    }

    /// <summary>Leaves the screen once; the cool-down starts again from now.</summary>
    public void Destroy()
    {
        if (_hasDestroy)
        {
            return;
        }

        _hasDestroy = true;
        m_Flight?.Kill();
        m_Flight = null;
        Dispose();
        _manager?.OnLuckyPackageDestroy();
    }
}
