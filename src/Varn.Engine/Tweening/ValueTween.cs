using System.Numerics;

namespace Varn.Engine.Tweening;

/// <summary>Blends two values of a type; one static instance per type, so tweens allocate nothing per frame.</summary>
public interface IValueLerp<T>
{
    T Lerp(T from, T to, float t);
}

public sealed class FloatLerp : IValueLerp<float>
{
    public static readonly FloatLerp Instance = new();

    public float Lerp(float from, float to, float t) => from + ((to - from) * t);
}

public sealed class DoubleLerp : IValueLerp<double>
{
    public static readonly DoubleLerp Instance = new();

    public double Lerp(double from, double to, float t) => from + ((to - from) * t);
}

public sealed class Vector2Lerp : IValueLerp<Vector2>
{
    public static readonly Vector2Lerp Instance = new();

    public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);
}

public sealed class Vector3Lerp : IValueLerp<Vector3>
{
    public static readonly Vector3Lerp Instance = new();

    public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);
}

public sealed class Vector4Lerp : IValueLerp<Vector4>
{
    public static readonly Vector4Lerp Instance = new();

    public Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + ((to - from) * t);
}

/// <summary>
/// Tweens a value from a start to an end. The start is either given or read from the getter when
/// the tween starts; each frame the setter receives the blended value.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly IValueLerp<T> m_Lerp;
    private readonly Func<T>? m_Getter;
    private readonly Action<T> m_Setter;
    private bool m_HasFrom;
    private bool m_Relative;

    public ValueTween(IValueLerp<T> lerp, Func<T>? getter, Action<T> setter, T endValue, float duration)
    {
        m_Lerp = lerp;
        m_Getter = getter;
        m_Setter = setter;
        EndValue = endValue;
        Duration = Math.Max(0f, duration);
    }

    public T StartValue { get; private set; } = default!;

    public T EndValue { get; private set; }

    /// <summary>The value last given to the setter; before the first, the start value given to <see cref="From"/> or <see cref="Rerun"/>.</summary>
    public T Value { get; private set; } = default!;

    /// <summary>Starts from <paramref name="from"/> instead of the getter's value.</summary>
    public ValueTween<T> From(T from)
    {
        StartValue = from;
        Value = from;
        m_HasFrom = true;
        return this;
    }

    /// <summary>
    /// Runs this tween again from <paramref name="from"/> to <paramref name="to"/>, whether it is
    /// still running, finished or killed: a value that keeps changing (a counter rolling to each
    /// new total) reuses one tween instead of making one per change.
    /// </summary>
    public ValueTween<T> Rerun(T from, T to)
    {
        // A second rerun before the tween has moved again rolls on from here, not from zero.
        StartValue = from;
        Value = from;
        m_HasFrom = true;
        m_Relative = false;
        EndValue = to;
        StartOver();
        return this;
    }

    /// <summary>The end value is an offset from the start value (applied when the tween starts).</summary>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        m_Relative = relative;
        return this;
    }

    protected override void Begin()
    {
        if (!m_HasFrom)
        {
            StartValue = m_Getter is null ? EndValue : m_Getter();
        }

        if (m_Relative)
        {
            EndValue = Add(StartValue, EndValue);
        }
    }

    private static T Add(T a, T b) => (a, b) switch
    {
        (float x, float y) => (T)(object)(x + y),
        (double x, double y) => (T)(object)(x + y),
        (Vector2 x, Vector2 y) => (T)(object)(x + y),
        (Vector3 x, Vector3 y) => (T)(object)(x + y),
        (Vector4 x, Vector4 y) => (T)(object)(x + y),
        _ => b,
    };

    protected override void Apply(float eased)
    {
        Value = m_Lerp.Lerp(StartValue, EndValue, eased);
        m_Setter(Value);
    }
}

/// <summary>Waits, then calls an action (the tween way of "do this in N seconds").</summary>
public sealed class DelayedCall : Tween
{
    public DelayedCall(float delay, Action? action)
    {
        Delay = Math.Max(0f, delay);
        Duration = 0;
        this.OnComplete(action);
    }

    protected override void Apply(float eased)
    {
    }
}
