using System.Numerics;

namespace Varn.Engine.Tweening;

/// <summary>
/// Creates tweens in the current world; each starts on the next frame. Tweens default to scaled
/// time and <see cref="Ease.OutQuad"/>; call <c>SetUpdate(true)</c> for unscaled time.
/// </summary>
public static class Tweens
{
    private static TweenManager Manager => Runtime.Require().Tweens;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Manager.Add(new ValueTween<float>(FloatLerp.Instance, getter, setter, endValue, duration));

    public static ValueTween<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        Manager.Add(new ValueTween<double>(DoubleLerp.Instance, getter, setter, endValue, duration));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Manager.Add(new ValueTween<Vector2>(Vector2Lerp.Instance, getter, setter, endValue, duration));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Manager.Add(new ValueTween<Vector3>(Vector3Lerp.Instance, getter, setter, endValue, duration));

    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Manager.Add(new ValueTween<Vector4>(Vector4Lerp.Instance, getter, setter, endValue, duration));

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/>; read it in the update callback or take it from the setter.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> setter) =>
        Manager.Add(new ValueTween<float>(FloatLerp.Instance, null, setter, to, duration).From(from));

    public static ValueTween<double> Value(double from, double to, float duration, Action<double> setter) =>
        Manager.Add(new ValueTween<double>(DoubleLerp.Instance, null, setter, to, duration).From(from));

    public static ValueTween<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        Manager.Add(new ValueTween<Vector2>(Vector2Lerp.Instance, null, setter, to, duration).From(from));

    public static Sequence Sequence() => Manager.Add(new Sequence());

    public static DelayedCall DelayedCall(float delay, Action action) => Manager.Add(new DelayedCall(delay, action));

    /// <summary>Kills the tweens of a target (the object, component or transform they animate).</summary>
    public static int Kill(object target, bool complete = false) => Runtime.Current?.Tweens.Kill(target, complete) ?? 0;

    public static bool IsTweening(object target) => Runtime.Current?.Tweens.IsTweening(target) ?? false;

    public static void KillAll() => Runtime.Current?.Tweens.KillAll();

    public static int Count => Runtime.Current?.Tweens.Count ?? 0;
}

/// <summary>Tweens of scene transforms; each targets its transform, so <c>Tweens.Kill(transform)</c> stops them.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> DOMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static ValueTween<float> DOMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration).SetTarget(t);

    public static ValueTween<float> DOMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration).SetTarget(t);

    public static ValueTween<float> DOMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, end, duration).SetTarget(t);

    public static ValueTween<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static ValueTween<float> DOLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).SetTarget(t);

    public static ValueTween<Vector3> DOScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>Turns to local Euler angles in degrees (blended per axis, so a full turn is 360).</summary>
    public static ValueTween<Vector3> DOLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration).SetTarget(t);

    /// <summary>Fades a material's alpha (3D labels and effects).</summary>
    public static ValueTween<float> DOFade(this Material m, float endAlpha, float duration) =>
        Tweens.To(() => m.Color.W, a => m.Color = m.Color with { W = a }, endAlpha, duration).SetTarget(m);

    /// <summary>Fades a screen text's colour and outline alpha.</summary>
    public static ValueTween<float> DOFade(this ScreenText text, float endAlpha, float duration) =>
        Tweens.To(
            () => text.Color.W,
            a =>
            {
                text.Color = text.Color with { W = a };
                text.OutlineColor = text.OutlineColor with { W = a };
            },
            endAlpha,
            duration).SetTarget(text);
}
