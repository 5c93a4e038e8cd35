namespace Varn.Engine.Tweening;

/// <summary>
/// Tweens on one time line: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="AppendInterval"/> waits, <see cref="Insert"/> starts a tween at a given time,
/// <see cref="Join"/> starts it with the last appended one. The sequence's own delay, loops,
/// time scale choice and callbacks apply to the whole; the tweens inside run on its time.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> m_Items = [];
    private readonly List<float> m_Starts = [];
    private float m_LastAppendStart;
    private double m_Local;

    public Sequence()
    {
        Ease = Ease.Linear;
    }

    public int Count => m_Items.Count;

    public Sequence Append(Tween tween)
    {
        m_LastAppendStart = Duration;
        return Insert(Duration, tween);
    }

    public Sequence Join(Tween tween) => Insert(m_LastAppendStart, tween);

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action action) => Insert(Duration, new DelayedCall(0, action));

    public Sequence InsertCallback(float at, Action action) => Insert(at, new DelayedCall(0, action));

    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        at = Math.Max(0f, at);
        tween.Manager?.Detach(tween);
        tween.Sequence = this;
        m_Items.Add(tween);
        m_Starts.Add(at);
        var end = at + (tween.Loops < 0 ? tween.Delay + tween.Duration : tween.TotalDuration);
        if (end > Duration)
        {
            Duration = end;
        }

        return this;
    }

    protected override void Apply(float eased)
    {
        // A sequence's time runs straight (its ease is linear); yoyo loops run it backwards.
        var target = eased * (double)Duration;
        if (target < m_Local)
        {
            RewindItems();
        }

        m_Local = target;
        for (var i = 0; i < m_Items.Count; i++)
        {
            var local = target - m_Starts[i];
            if (local >= 0)
            {
                m_Items[i].GoTo(local);
            }
        }
    }

    protected override void OnLoopStart() => RewindItems();

    protected override void OnRewind() => RewindItems();

    private void RewindItems()
    {
        m_Local = 0;
        foreach (var item in m_Items)
        {
            item.Rewind();
        }
    }
}
