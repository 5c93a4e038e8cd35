/*
 * Steps the tweens that no sequence owns and forgets them when they end. A tween enters through
 * Add, waits in one list, and moves to the running list at the start of the next Update, which
 * advances it until it is no longer active. Killing only marks a tween, so ended ones stay listed
 * until an Update drops them, and counts and searches must skip them. A tween's Manager is set
 * while it is listed here, and Home remembers where to return it.
 */
namespace Varn.Engine.Tweening;

/// <summary>
/// Runs the world's tweens once per frame (the runtime calls <see cref="Update"/> after routines
/// and before late update). Tweens started during the update begin on the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> m_Running = [];
    private readonly List<Tween> m_Added = [];
    private bool m_Updating;

    /// <summary>Tweens waiting or running (those added this frame included).</summary>
    public int Count => m_Running.Count + m_Added.Count - CountInactive();

    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        // A tween already held by a manager or a sequence is left alone, so it is not stepped
        // twice per frame.
        if (tween.Manager is not null || tween.Sequence is not null)
        {
            return tween;
        }

        tween.Manager = this;
        tween.Home = this;
        m_Added.Add(tween);
        return tween;
    }

    /// <summary>Takes a tween away from the manager (a sequence now runs it).</summary>
    internal void Detach(Tween tween)
    {
        tween.Manager = null;
        if (!m_Added.Remove(tween))
        {
            var index = m_Running.IndexOf(tween);
            if (index >= 0)
            {
                // Removing an entry mid-pass would shift the ones after it under the read index,
                // so the slot gets a marker instead.
                if (m_Updating)
                {
                    m_Running[index] = s_Detached;
                }
                else
                {
                    m_Running.RemoveAt(index);
                }
            }
        }
    }

    /// <summary>
    /// Already killed, so Advance reports it done at once and the pass drops it.
    /// </summary>
    private static readonly Tween s_Detached = CreateDetachedMarker();

    private static DelayedCall CreateDetachedMarker()
    {
        var marker = new DelayedCall(0, null);
        marker.Kill();
        return marker;
    }

    public void Update(float scaledDelta, float unscaledDelta)
    {
        if (m_Added.Count > 0)
        {
            m_Running.AddRange(m_Added);
            m_Added.Clear();
        }

        m_Updating = true;
        var write = 0;
        try
        {
            for (var read = 0; read < m_Running.Count; read++)
            {
                var tween = m_Running[read];
                var done = tween.Advance(scaledDelta, unscaledDelta);
                // Survivors slide down over ended entries, keeping their order: with B done in A,
                // B, C, C moves to index 1 and one tail slot is cut. A tween rerun from its own
                // completion callback is active again here and stays.
                if (!done)
                {
                    m_Running[write++] = tween;
                }
                else if (ReferenceEquals(tween.Manager, this))
                {
                    // Cleared so that StartOver or Add can list the tween again.
                    tween.Manager = null;
                }
            }
        }
        finally
        {
            m_Updating = false;
            m_Running.RemoveRange(write, m_Running.Count - write);
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = KillIn(m_Running, target, complete);
        killed += KillIn(m_Added, target, complete);
        return killed;
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        var killed = 0;
        // Indexed because a kill callback may add tweens to the list, which would break a foreach.
        for (var i = 0; i < list.Count; i++)
        {
            var tween = list[i];
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>
    /// Paused and delayed tweens count; those inside a sequence are not listed here.
    /// </summary>
    public bool IsTweening(object target)
    {
        foreach (var tween in m_Running)
        {
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                return true;
            }
        }

        foreach (var tween in m_Added)
        {
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    public void KillAll()
    {
        foreach (var tween in m_Running)
        {
            tween.Kill();
        }

        foreach (var tween in m_Added)
        {
            tween.Kill();
        }
    }

    private int CountInactive()
    {
        var n = 0;
        foreach (var tween in m_Running)
        {
            if (!tween.IsActive)
            {
                n++;
            }
        }

        foreach (var tween in m_Added)
        {
            if (!tween.IsActive)
            {
                n++;
            }
        }

        return n;
    }
}
