using System.Collections.Concurrent;
using System.Text;

namespace Varn.Engine.Java;

/// <summary>
/// A Java object held by the game: a global reference, released by <see cref="Dispose"/>.
/// Calls name the Java method and pass .NET values; the method's descriptor follows from the
/// values and the asked result (int I, bool Z, long J, double D, string, a Java object as its
/// declared type, nothing V). A Java exception in the call comes back as a <see cref="JavaException"/>.
/// Any thread may call; each attaches itself to the VM on its first call.
/// </summary>
public class JavaObject : IDisposable
{
    private IntPtr m_Handle;
    private readonly Action? m_OnDispose;

    internal JavaObject(IntPtr globalRef, string typeName, Action? onDispose = null)
    {
        m_Handle = globalRef;
        TypeName = typeName;
        m_OnDispose = onDispose;
    }

    /// <summary>The Java type this object passes as, in dot form (its declared interface or class).</summary>
    public string TypeName { get; }

    public bool IsDisposed => m_Handle == IntPtr.Zero;

    internal IntPtr Handle => m_Handle != IntPtr.Zero ? m_Handle : throw new ObjectDisposedException(TypeName);

    /// <summary>Global references the game holds now (it stays flat in a long run).</summary>
    public static int LiveReferences => s_Live;

    private static int s_Live;

    internal static JavaObject FromLocal(JniEnv env, IntPtr local, string typeName, Action? onDispose = null)
    {
        var global = env.NewGlobalRef(local);
        Interlocked.Increment(ref s_Live);
        return new JavaObject(global, typeName, onDispose);
    }

    public void Call(string method, params object?[] args) => Invoke<Void>(this, null, method, args);

    public T Call<T>(string method, params object?[] args) => Invoke<T>(this, null, method, args);

    public void Dispose()
    {
        var handle = Interlocked.Exchange(ref m_Handle, IntPtr.Zero);
        if (handle == IntPtr.Zero)
        {
            return;
        }

        if (JavaVm.IsRunning)
        {
            JavaVm.Env.DeleteGlobalRef(handle);
        }

        Interlocked.Decrement(ref s_Live);
        m_OnDispose?.Invoke();
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"JavaObject({TypeName})";

    /// <summary>Stands for a method that returns nothing.</summary>
    internal readonly struct Void;

    internal static unsafe T Invoke<T>(JavaObject? target, JavaClass? cls, string method, object?[] args)
    {
        var env = JavaVm.Env;
        if (env.PushLocalFrame(args.Length + 8) != 0)
        {
            env.ExceptionClear();
            throw new JavaException("the Java VM is out of memory for local references");
        }

        try
        {
            var signature = Descriptor(args, typeof(T));
            var owner = cls ?? target!.Class(env);
            var id = owner.MethodId(env, method, signature, isStatic: target is null);
            var values = stackalloc JValue[Math.Max(1, args.Length)];
            for (var i = 0; i < args.Length; i++)
            {
                values[i] = ToJava(env, args[i]);
            }

            object? result;
            if (target is null)
            {
                var c = owner.Handle;
                result = typeof(T) == typeof(Void) ? Call(() => env.CallStaticVoid(c, id, values))
                    : typeof(T) == typeof(bool) ? env.CallStaticBoolean(c, id, values)
                    : typeof(T) == typeof(int) ? env.CallStaticInt(c, id, values)
                    : typeof(T) == typeof(long) ? env.CallStaticLong(c, id, values)
                    : typeof(T) == typeof(double) ? env.CallStaticDouble(c, id, values)
                    : FromJavaObject<T>(env, env.CallStaticObject(c, id, values));
            }
            else
            {
                var o = target.Handle;
                result = typeof(T) == typeof(Void) ? Call(() => env.CallVoid(o, id, values))
                    : typeof(T) == typeof(bool) ? env.CallBoolean(o, id, values)
                    : typeof(T) == typeof(int) ? env.CallInt(o, id, values)
                    : typeof(T) == typeof(long) ? env.CallLong(o, id, values)
                    : typeof(T) == typeof(double) ? env.CallDouble(o, id, values)
                    : FromJavaObject<T>(env, env.CallObject(o, id, values));
            }

            ThrowPending(env, (cls?.Name ?? target!.TypeName) + "." + method);
            return (T)result!;
        }
        finally
        {
            env.PopLocalFrame(IntPtr.Zero);
        }
    }

    private static object? Call(Action call)
    {
        call();
        return default(Void);
    }

    private static object? FromJavaObject<T>(JniEnv env, IntPtr local)
    {
        // A pending exception leaves the result undefined; the caller throws right after.
        if (env.ExceptionCheck() || local == IntPtr.Zero)
        {
            return typeof(T) == typeof(string) ? null : default(T);
        }

        if (typeof(T) == typeof(string))
        {
            return env.GetString(local);
        }

        if (typeof(T) == typeof(JavaObject))
        {
            return FromLocal(env, local, "java.lang.Object");
        }

        throw new NotSupportedException($"A Java call cannot return {typeof(T).Name}.");
    }

    private JavaClass Class(JniEnv env) => JavaClass.ForObject(env, this);

    private static JValue ToJava(JniEnv env, object? value) => value switch
    {
        int i => new JValue { I = i },
        bool b => new JValue { Z = b ? (byte)1 : (byte)0 },
        long l => new JValue { J = l },
        double d => new JValue { D = d },
        string s => new JValue { L = env.NewString(s) },
        JavaObject o => new JValue { L = o.Handle },
        null => new JValue { L = IntPtr.Zero },
        _ => throw new ArgumentException($"A {value.GetType().Name} cannot be passed to Java."),
    };

    /// <summary>The JNI descriptor of a call with these arguments and this result.</summary>
    internal static string Descriptor(object?[] args, Type result)
    {
        var text = new StringBuilder("(");
        foreach (var arg in args)
        {
            text.Append(arg switch
            {
                int => "I",
                bool => "Z",
                long => "J",
                double => "D",
                string or null => "Ljava/lang/String;",
                JavaObject o => "L" + o.TypeName.Replace('.', '/') + ";",
                _ => throw new ArgumentException($"A {arg.GetType().Name} cannot be passed to Java."),
            });
        }

        text.Append(')').Append(
            result == typeof(Void) ? "V"
            : result == typeof(bool) ? "Z"
            : result == typeof(int) ? "I"
            : result == typeof(long) ? "J"
            : result == typeof(double) ? "D"
            : result == typeof(string) ? "Ljava/lang/String;"
            : "Ljava/lang/Object;");
        return text.ToString();
    }

    /// <summary>Turns a pending Java exception into a .NET one with Java's description, clearing it.</summary>
    internal static unsafe void ThrowPending(JniEnv env, string where)
    {
        if (!env.ExceptionCheck())
        {
            return;
        }

        var throwable = env.ExceptionOccurred();
        env.ExceptionClear();
        var text = JavaClass.Describe(env, throwable);
        env.DeleteLocalRef(throwable);
        throw new JavaException($"{where}: {text}");
    }
}

/// <summary>A Java class: its static fields and methods, and the member ids of its methods (kept, they stay valid).</summary>
public sealed class JavaClass
{
    private static readonly ConcurrentDictionary<string, JavaClass> s_Classes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(string, string, bool), IntPtr> m_Ids = new();

    private JavaClass(string name, IntPtr globalRef)
    {
        Name = name;
        Handle = globalRef;
    }

    /// <summary>The class name in dot form.</summary>
    public string Name { get; }

    internal IntPtr Handle { get; }

    /// <summary>Finds a class by its dot name; a class the VM does not know is a <see cref="JavaException"/>.</summary>
    public static JavaClass Find(string name)
    {
        if (s_Classes.TryGetValue(name, out var known))
        {
            return known;
        }

        var env = JavaVm.Env;
        var local = env.FindClass(name.Replace('.', '/'));
        JavaObject.ThrowPending(env, "FindClass " + name);
        if (local == IntPtr.Zero)
        {
            throw new JavaException($"FindClass {name}: no such class");
        }

        var found = new JavaClass(name, env.NewGlobalRef(local));
        env.DeleteLocalRef(local);
        return s_Classes.GetOrAdd(name, found);
    }

    public void CallStatic(string method, params object?[] args) => JavaObject.Invoke<JavaObject.Void>(null, this, method, args);

    public T CallStatic<T>(string method, params object?[] args) => JavaObject.Invoke<T>(null, this, method, args);

    /// <summary>A static object field, as a held object of <paramref name="typeName"/>.</summary>
    public JavaObject? GetStatic(string field, string typeName)
    {
        var env = JavaVm.Env;
        var id = env.GetStaticFieldId(Handle, field, "L" + typeName.Replace('.', '/') + ";");
        JavaObject.ThrowPending(env, $"{Name}.{field}");
        var local = env.GetStaticObjectField(Handle, id);
        JavaObject.ThrowPending(env, $"{Name}.{field}");
        if (local == IntPtr.Zero)
        {
            return null;
        }

        var held = JavaObject.FromLocal(env, local, typeName);
        env.DeleteLocalRef(local);
        return held;
    }

    internal IntPtr MethodId(JniEnv env, string method, string signature, bool isStatic)
    {
        var key = (method, signature, isStatic);
        if (m_Ids.TryGetValue(key, out var id))
        {
            return id;
        }

        id = isStatic ? env.GetStaticMethodId(Handle, method, signature) : env.GetMethodId(Handle, method, signature);
        JavaObject.ThrowPending(env, $"{Name}.{method}{signature}");
        m_Ids[key] = id;
        return id;
    }

    internal static JavaClass ForObject(JniEnv env, JavaObject obj) =>
        obj.TypeName == "java.lang.Object" ? OfInstance(env, obj.Handle) : Find(obj.TypeName);

    private static JavaClass OfInstance(JniEnv env, IntPtr obj)
    {
        var cls = env.GetObjectClass(obj);
        var name = Describe(env, cls, "getName");
        env.DeleteLocalRef(cls);
        return Find(name);
    }

    /// <summary>Java's own text for an object (its toString, or another no-argument String method).</summary>
    internal static unsafe string Describe(JniEnv env, IntPtr obj, string method = "toString")
    {
        var cls = env.GetObjectClass(obj);
        var id = env.GetMethodId(cls, method, "()Ljava/lang/String;");
        env.DeleteLocalRef(cls);
        if (env.ExceptionCheck())
        {
            env.ExceptionClear();
            return "(no description)";
        }

        var text = env.CallObject(obj, id, null);
        if (env.ExceptionCheck())
        {
            env.ExceptionClear();
            return "(no description)";
        }

        var result = env.GetString(text) ?? "null";
        env.DeleteLocalRef(text);
        return result;
    }
}
