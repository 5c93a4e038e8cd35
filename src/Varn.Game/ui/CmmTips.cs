using System.Numerics;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The floating message of the whole game: a "CmmTip" component of the "Common" package rises
/// from <see cref="starPos"/> to y 500 in one second of unscaled time, then waits hidden in a pool.
/// Toasts shown in quick succession each take their own component and rise together.
/// </summary>
public static class CmmTips
{
    public const float EndY = 500f;
    public const float RiseSeconds = 1f;

    /// <summary>Where a toast starts (UI root units).</summary>
    public static readonly Vector2 starPos = new(483, 977);

    private sealed class Pool
    {
        public Queue<GTextField> Idle { get; } = new();
    }

    /// <summary>Idle toast texts (kept per world).</summary>
    public static Queue<GTextField> tipsQuene
    {
        get
        {
            var pool = InstanceRegistry.Get<Pool>();
            if (pool is null)
            {
                pool = new Pool();
                InstanceRegistry.Set(pool);
            }

            return pool.Idle;
        }
    }

    public static void Show(string value)
    {
        var root = GRoot.Instance;
        GTextField? text = null;
        while (tipsQuene.Count > 0 && text is null)
        {
            var pooled = tipsQuene.Dequeue();
            if (!pooled.IsDisposed && pooled.Parent is not null)
            {
                text = pooled;
            }
        }

        if (text is null)
        {
            if (UIPackage.CreateObject("Common", "CmmTip") is not GComponent com)
            {
                UiLog.Error("CmmTips: component CmmTip of package Common is missing.");
                return;
            }

            text = com.GetChild("text") as GTextField;
            if (text is null)
            {
                UiLog.Error("CmmTips: CmmTip has no text field \"text\".");
                com.Dispose();
                return;
            }

            root.AddChild(com);
            com.SetXY(starPos.X, starPos.Y);
        }

        var tip = text.Parent!;
        if (tip.Parent != root)
        {
            root.AddChild(tip);
        }

        root.BringToFront(tip);
        text.Text = value ?? "";
        tip.Visible = true;
        var toast = text;
        tip.TweenMoveY(EndY, RiseSeconds).SetUpdate(true).OnComplete(() =>
        {
            tip.Visible = false;
            tip.SetXY(starPos.X, starPos.Y);
            tipsQuene.Enqueue(toast);
        });
    }
}
