namespace Varn.Engine;

/// <summary>
/// Holds every singleton instance of the game in one place, so that a test or a new game in the
/// same process can start from a fresh world by calling <see cref="Reset"/>.
/// </summary>
public static class InstanceRegistry
{
    private static readonly Dictionary<Type, object> s_instances = [];

    /// <summary>Grows on every reset; cached instances compare against it to notice a reset.</summary>
    public static int Generation { get; private set; } = 1;

    public static T? Get<T>() where T : class =>
        s_instances.TryGetValue(typeof(T), out var value) ? (T)value : null;

    public static void Set<T>(T? instance) where T : class
    {
        if (instance is null)
        {
            s_instances.Remove(typeof(T));
        }
        else
        {
            s_instances[typeof(T)] = instance;
        }
    }

    /// <summary>Removes the instance only if it is the registered one (a destroyed duplicate must not unregister the live one).</summary>
    public static void Clear<T>(T instance) where T : class
    {
        if (s_instances.TryGetValue(typeof(T), out var value) && ReferenceEquals(value, instance))
        {
            s_instances.Remove(typeof(T));
        }
    }

    public static void Reset()
    {
        s_instances.Clear();
        Generation++;
    }
}
