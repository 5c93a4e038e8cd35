using System.Numerics;

namespace Varn.Engine.UI;

/// <summary>
/// Follows a drag that starts on its host: <see cref="OnBegin"/>, <see cref="OnMove"/> each frame
/// the pointer moves, <see cref="OnEnd"/> on release, with <see cref="Delta"/> (last move),
/// <see cref="Position"/> and <see cref="Velocity"/> (design units per second, smoothed) — the
/// lucky spin turns its wheel by it.
/// </summary>
public sealed class SwipeGesture
{
    private bool m_Active;
    private double m_LastTime;
    private EventListener? m_OnBegin, m_OnMove, m_OnEnd;

    public SwipeGesture(GObject host)
    {
        Host = host;
        host.OnTouchBegin.Add(HandleBegin);
        host.OnTouchMove.Add(HandleMove);
        host.OnTouchEnd.Add(HandleEnd);
    }

    public GObject Host { get; }

    public bool Enabled { get; set; } = true;

    public Vector2 StartPosition { get; private set; }

    public Vector2 Position { get; private set; }

    public Vector2 Delta { get; private set; }

    public Vector2 Velocity { get; private set; }

    public bool IsActive => m_Active;

    public EventListener OnBegin => m_OnBegin ??= new EventListener(Host, "onSwipeBegin");

    public EventListener OnMove => m_OnMove ??= new EventListener(Host, "onSwipeMove");

    public EventListener OnEnd => m_OnEnd ??= new EventListener(Host, "onSwipeEnd");

    private static double Now => Runtime.Current?.Time.UnscaledTimeSinceStart ?? 0;

    private void HandleBegin(EventContext context)
    {
        if (!Enabled)
        {
            return;
        }

        m_Active = true;
        StartPosition = Position = context.Position;
        Delta = Vector2.Zero;
        Velocity = Vector2.Zero;
        m_LastTime = Now;
        m_OnBegin?.Call(this, context.Position);
    }

    private void HandleMove(EventContext context)
    {
        if (!m_Active)
        {
            return;
        }

        Delta = context.Position - Position;
        Position = context.Position;
        var now = Now;
        var dt = (float)(now - m_LastTime);
        if (dt > 0)
        {
            Velocity = Vector2.Lerp(Velocity, Delta / dt, 0.5f);
        }

        m_LastTime = now;
        m_OnMove?.Call(this, context.Position);
    }

    private void HandleEnd(EventContext context)
    {
        if (!m_Active)
        {
            return;
        }

        m_Active = false;
        // A pointer that rested before release has no speed left.
        if (Now - m_LastTime > 0.1)
        {
            Velocity = Vector2.Zero;
        }

        m_OnEnd?.Call(this, context.Position);
    }

    public void Dispose()
    {
        Host.OnTouchBegin.Remove(HandleBegin);
        Host.OnTouchMove.Remove(HandleMove);
        Host.OnTouchEnd.Remove(HandleEnd);
    }
}
