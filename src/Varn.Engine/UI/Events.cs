using System.Numerics;

namespace Varn.Engine.UI;

/// <summary>What a UI event handler receives.</summary>
public sealed class EventContext
{
    /// <summary>The object whose listener runs now.</summary>
    public GObject? Sender { get; internal set; }

    /// <summary>The object the event started at (the touched child while it bubbles up).</summary>
    public GObject? Initiator { get; internal set; }

    public string Type { get; internal set; } = "";

    /// <summary>Extra data: the clicked item of a list, the typed text, ...</summary>
    public object? Data { get; internal set; }

    /// <summary>The pointer in UI root coordinates (design canvas units).</summary>
    public Vector2 Position { get; internal set; }

    public bool IsPropagationStopped { get; private set; }

    /// <summary>Keeps the event from bubbling to the parents.</summary>
    public void StopPropagation() => IsPropagationStopped = true;

    internal void Reset(string type, GObject? initiator, object? data, Vector2 position)
    {
        Type = type;
        Initiator = initiator;
        Sender = initiator;
        Data = data;
        Position = position;
        IsPropagationStopped = false;
    }
}

/// <summary>
/// The handlers of one event of one object. Handlers with or without the context can be added;
/// removing takes the same delegate (target and method) that was added.
/// </summary>
public sealed class EventListener
{
    private static readonly Stack<EventContext> s_Contexts = new();
    private readonly List<Delegate> m_Handlers = [];

    public EventListener(GObject? owner, string type)
    {
        Owner = owner;
        Type = type;
    }

    public GObject? Owner { get; }

    public string Type { get; }

    public bool IsEmpty => m_Handlers.Count == 0;

    public void Add(Action handler) => AddDelegate(handler);

    public void Add(Action<EventContext> handler) => AddDelegate(handler);

    public void Remove(Action handler) => m_Handlers.Remove(handler);

    public void Remove(Action<EventContext> handler) => m_Handlers.Remove(handler);

    /// <summary>Replaces every handler with this one.</summary>
    public void Set(Action handler)
    {
        m_Handlers.Clear();
        AddDelegate(handler);
    }

    public void Set(Action<EventContext> handler)
    {
        m_Handlers.Clear();
        AddDelegate(handler);
    }

    public void Clear() => m_Handlers.Clear();

    private void AddDelegate(Delegate? handler)
    {
        if (handler is not null && !m_Handlers.Contains(handler))
        {
            m_Handlers.Add(handler);
        }
    }

    /// <summary>Runs the handlers on this object only.</summary>
    public void Call(object? data = null) => Call(data, default);

    internal void Call(object? data, Vector2 position)
    {
        if (m_Handlers.Count == 0)
        {
            return;
        }

        var context = Rent();
        context.Reset(Type, Owner, data, position);
        try
        {
            Invoke(context);
        }
        finally
        {
            Return(context);
        }
    }

    internal void Invoke(EventContext context)
    {
        // A handler may add or remove handlers; those added now run from the next event.
        var count = m_Handlers.Count;
        for (var i = 0; i < count && i < m_Handlers.Count; i++)
        {
            try
            {
                switch (m_Handlers[i])
                {
                    case Action plain:
                        plain();
                        break;
                    case Action<EventContext> withContext:
                        withContext(context);
                        break;
                }
            }
            catch (Exception ex) when (Runtime.Current is not { RethrowBehaviourExceptions: true })
            {
                Log.Error($"UI handler of '{Type}' on '{Owner?.Name}' failed: {ex}");
            }
        }
    }

    internal static EventContext Rent() => s_Contexts.Count > 0 ? s_Contexts.Pop() : new EventContext();

    internal static void Return(EventContext context)
    {
        context.Sender = null;
        context.Initiator = null;
        context.Data = null;
        s_Contexts.Push(context);
    }
}
