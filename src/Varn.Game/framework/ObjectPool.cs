namespace Varn;

/// <summary>
/// A pool of plain objects of one type. It keeps at most <c>maxCount</c> returned instances and
/// drops the rest; an empty pool makes a new instance.
/// </summary>
public sealed class ClassObjectPool<T> where T : class, new()
{
    private readonly Stack<T> m_Stack = new();
    private readonly int m_MaxCount;

    /// <summary>A pool that keeps nothing: every <see cref="Get"/> makes a new instance.</summary>
    public ClassObjectPool()
    {
    }

    /// <summary>A pool filled at once with <paramref name="maxCount"/> new instances.</summary>
    public ClassObjectPool(int maxCount)
    {
        m_MaxCount = maxCount;
        for (var i = 0; i < maxCount; i++)
        {
            m_Stack.Push(new T());
        }
    }

    public int Count => m_Stack.Count;

    public T Get() => m_Stack.Count > 0 ? m_Stack.Pop() : new T();

    public void Add(T item)
    {
        if (item is not null && m_Stack.Count < m_MaxCount)
        {
            m_Stack.Push(item);
        }
    }

    public void Dispose() => m_Stack.Clear();
}

/// <summary>
/// One pool for a base type and all its concrete subtypes: returned items wait on the stack of
/// their own concrete type, which keeps at most <c>maxCount</c> of them.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Dictionary<Type, Stack<T>> m_PoolDic = [];
    private readonly int m_MaxCount;

    public ObjectPool(int maxCount)
    {
        m_MaxCount = maxCount;
    }

    /// <summary>An idle <typeparamref name="TSub"/>, or a new one.</summary>
    public TSub Get<TSub>() where TSub : class, T, new() =>
        m_PoolDic.TryGetValue(typeof(TSub), out var stack) && stack.Count > 0 ? (TSub)stack.Pop() : new TSub();

    public void Add(T item)
    {
        if (item is null)
        {
            return;
        }

        var type = item.GetType();
        if (!m_PoolDic.TryGetValue(type, out var stack))
        {
            stack = new Stack<T>();
            m_PoolDic.Add(type, stack);
        }

        if (stack.Count < m_MaxCount)
        {
            stack.Push(item);
        }
    }

    /// <summary>Idle instances of the concrete type <paramref name="type"/>.</summary>
    public int CountOf(Type type) => m_PoolDic.TryGetValue(type, out var stack) ? stack.Count : 0;

    public void Dispose() => m_PoolDic.Clear();
}

/// <summary>
/// The registry of typed pools, one per element type. A later request for the same type gets the
/// pool made first (its limit is kept).
/// </summary>
public sealed class PoolManager : Singleton<PoolManager>
{
    private readonly Dictionary<Type, object> m_PoolDic = [];

    public ClassObjectPool<T> GetClassObjectPool<T>(int maxCount) where T : class, new() =>
        GetOrCreate(() => new ClassObjectPool<T>(maxCount));

    public ObjectPool<T> GetObjectPool<T>(int maxCount) where T : class =>
        GetOrCreate(() => new ObjectPool<T>(maxCount));

    public void Dispose() => m_PoolDic.Clear();

    private TPool GetOrCreate<TPool>(Func<TPool> create) where TPool : class
    {
        var elementType = typeof(TPool).GetGenericArguments()[0];
        if (m_PoolDic.TryGetValue(elementType, out var existing))
        {
            if (existing is TPool pool)
            {
                return pool;
            }

            // One element type has one kind of pool; a second kind is a mistake in the caller.
            Log.Error($"PoolManager: {elementType.Name} already has a {existing.GetType().Name}; a separate {typeof(TPool).Name} is made and not kept.");
            return create();
        }

        var created = create();
        m_PoolDic.Add(elementType, created);
        return created;
    }
}
