/*
 * Lets Java code call .NET objects through Java interfaces. Implement files the target in
 * s_Targets under a new number and builds a Java proxy around a handler constructed with that
 * number. A call on the proxy enters OnInvoke on the calling Java thread; Dispatch reads the
 * number from the handler, converts the arguments and calls the target. EnsureNatives has to
 * finish first, since it registers OnInvoke with the VM and looks up the classes and ids that both
 * directions share. Disposing the JavaObject that Implement returned takes the target out of the
 * table.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Varn.Engine.Java;

/// <summary>A .NET object that Java calls through an interface: method name and arguments in, a result (or null) out.</summary>
public interface IJavaInterface
{
    /// <summary>
    /// Arguments arrive as int, bool, long, double, string or null; an object of another Java type
    /// also arrives as null. A method without arguments gets an empty array. Only a string result
    /// is handed back to Java, and any other value becomes null there.
    /// </summary>
    object? Invoke(string method, object?[] args);
}

/// <summary>
/// Implements Java interfaces with .NET objects: a java.lang.reflect.Proxy whose invocation
/// handler ("varn.bridge.NativeHandler") has one native method, registered here, that finds the
/// .NET object by number and calls it. Java may call on any of its threads. A .NET exception
/// in the call is logged and never reaches Java; the call then returns null.
/// </summary>
public static unsafe class JavaProxy
{
    public const string HandlerClass = "varn.bridge.NativeHandler";

    /// <summary>
    /// Holds strong references, so a target stays alive until its JavaObject is disposed, even if
    /// the game keeps no other reference to it.
    /// </summary>
    private static readonly ConcurrentDictionary<long, IJavaInterface> s_Targets = new();
    private static readonly object s_InitLock = new();
    private static long s_NextId;
    private static Natives? s_Natives;

    /// <summary>The .NET objects Java can still call.</summary>
    public static int LiveTargets => s_Targets.Count;

    /// <summary>
    /// Built whole under s_InitLock and then reused, so a callback needs no lookups by name. The
    /// ids stay usable because the JavaClass objects hold global references to their classes.
    /// </summary>
    private sealed class Natives
    {
        public required JavaClass Handler;
        public required IntPtr HandlerConstructor;
        public required IntPtr HandlerId;
        public required JavaClass Proxy;
        public required JavaClass ClassClass;
        public required IntPtr MethodGetName;
        public required JavaClass Integer, Boolean, Long, Double, String;
        public required IntPtr IntValue, BooleanValue, LongValue, DoubleValue, IntegerValueOf, BooleanValueOf;
    }

    /// <summary>A Java object of the interface <paramref name="interfaceName"/> (dot form) whose calls reach <paramref name="target"/>.</summary>
    public static JavaObject Implement(string interfaceName, IJavaInterface target)
    {
        var natives = EnsureNatives();
        var env = JavaVm.Env;
        var id = Interlocked.Increment(ref s_NextId);
        // Filed before the proxy exists, so a call can find its target from the first moment. Both
        // failure paths below must remove the entry again.
        s_Targets[id] = target;
        if (env.PushLocalFrame(16) != 0)
        {
            // A failed push leaves an OutOfMemoryError pending in Java; it is cleared so that it
            // does not disturb the thread's next JNI call.
            env.ExceptionClear();
            s_Targets.TryRemove(id, out _);
            throw new JavaException("the Java VM is out of memory for local references");
        }

        try
        {
            var face = JavaClass.Find(interfaceName);
            var argument = new JValue { J = id };
            var handler = env.NewObject(natives.Handler.Handle, natives.HandlerConstructor, &argument);
            JavaObject.ThrowPending(env, HandlerClass);
            var loaderId = natives.ClassClass.MethodId(env, "getClassLoader", "()Ljava/lang/ClassLoader;", isStatic: false);
            // The interface's own loader is used because Proxy requires the interface to be
            // visible from the loader it is given. The receiver is face.Handle, as the class
            // itself is the object being asked.
            var loader = env.CallObject(face.Handle, loaderId, null);
            JavaObject.ThrowPending(env, interfaceName + ".getClassLoader");
            // The third argument is the initial element, so the one-slot array already contains
            // the interface.
            var faces = env.NewObjectArray(1, natives.ClassClass.Handle, face.Handle);
            var create = natives.Proxy.MethodId(env, "newProxyInstance", "(Ljava/lang/ClassLoader;[Ljava/lang/Class;Ljava/lang/reflect/InvocationHandler;)Ljava/lang/Object;", isStatic: true);
            var args = stackalloc JValue[3];
            args[0].L = loader;
            args[1].L = faces;
            args[2].L = handler;
            var proxy = env.CallStaticObject(natives.Proxy.Handle, create, args);
            JavaObject.ThrowPending(env, "Proxy.newProxyInstance " + interfaceName);
            // FromLocal takes a global reference before the finally block pops the frame, which
            // frees the local ones. After disposal, a Java call that still arrives ends in
            // Dispatch's "gone" branch.
            return JavaObject.FromLocal(env, proxy, interfaceName, () => s_Targets.TryRemove(id, out _));
        }
        catch
        {
            s_Targets.TryRemove(id, out _);
            throw;
        }
        finally
        {
            env.PopLocalFrame(IntPtr.Zero);
        }
    }

    private static Natives EnsureNatives()
    {
        // Threads that arrive together wait here, and one does the work. If a lookup throws,
        // s_Natives stays null and the next caller starts over.
        lock (s_InitLock)
        {
            if (s_Natives is not null)
            {
                return s_Natives;
            }

            var env = JavaVm.Env;
            var handler = JavaClass.Find(HandlerClass);
            var name = Marshal.StringToCoTaskMemUTF8("invoke");
            var signature = Marshal.StringToCoTaskMemUTF8("(Ljava/lang/Object;Ljava/lang/reflect/Method;[Ljava/lang/Object;)Ljava/lang/Object;");
            // Kept for the life of the VM, which keeps pointing at them.
            var method = new JniNativeMethod
            {
                Name = (byte*)name,
                Signature = (byte*)signature,
                Function = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, IntPtr, IntPtr>)&OnInvoke,
            };
            // Non-zero means failure. ThrowPending reports Java's own reason if there is one;
            // otherwise the plain exception after it is thrown.
            if (env.RegisterNatives(handler.Handle, &method, 1) != 0)
            {
                JavaObject.ThrowPending(env, "RegisterNatives " + HandlerClass);
                throw new JavaException("RegisterNatives " + HandlerClass + " failed");
            }

            var integer = JavaClass.Find("java.lang.Integer");
            var boolean = JavaClass.Find("java.lang.Boolean");
            var longClass = JavaClass.Find("java.lang.Long");
            var doubleClass = JavaClass.Find("java.lang.Double");
            s_Natives = new Natives
            {
                Handler = handler,
                HandlerConstructor = handler.MethodId(env, "<init>", "(J)V", isStatic: false),
                HandlerId = env.GetFieldId(handler.Handle, "id", "J"),
                Proxy = JavaClass.Find("java.lang.reflect.Proxy"),
                ClassClass = JavaClass.Find("java.lang.Class"),
                MethodGetName = JavaClass.Find("java.lang.reflect.Method").MethodId(env, "getName", "()Ljava/lang/String;", isStatic: false),
                Integer = integer,
                Boolean = boolean,
                Long = longClass,
                Double = doubleClass,
                String = JavaClass.Find("java.lang.String"),
                IntValue = integer.MethodId(env, "intValue", "()I", isStatic: false),
                BooleanValue = boolean.MethodId(env, "booleanValue", "()Z", isStatic: false),
                LongValue = longClass.MethodId(env, "longValue", "()J", isStatic: false),
                DoubleValue = doubleClass.MethodId(env, "doubleValue", "()D", isStatic: false),
                IntegerValueOf = integer.MethodId(env, "valueOf", "(I)Ljava/lang/Integer;", isStatic: true),
                BooleanValueOf = boolean.MethodId(env, "valueOf", "(Z)Ljava/lang/Boolean;", isStatic: true),
            };
            JavaObject.ThrowPending(env, HandlerClass);
            return s_Natives;
        }
    }

    /// <summary>
    /// Java enters here directly, with the handler as self followed by the three parameters of
    /// invoke. A .NET exception must not cross an unmanaged boundary, as it would end the process,
    /// hence the catch-all.
    /// </summary>
    [UnmanagedCallersOnly]
    private static IntPtr OnInvoke(IntPtr envHandle, IntPtr self, IntPtr proxy, IntPtr method, IntPtr args)
    {
        try
        {
            return Dispatch(new JniEnv(envHandle), self, proxy, method, args);
        }
        catch (Exception ex)
        {
            Log.Error($"A Java callback into the game failed: {ex.GetType().Name}: {ex.Message}");
            return IntPtr.Zero;
        }
    }

    private static IntPtr Dispatch(JniEnv env, IntPtr self, IntPtr proxy, IntPtr method, IntPtr args)
    {
        var natives = s_Natives!;
        var id = env.GetLongField(self, natives.HandlerId);
        var name = env.GetString(env.CallObject(method, natives.MethodGetName, null)) ?? "";
        // Proxy passes a null array, not an empty one, for a method without arguments.
        var count = args == IntPtr.Zero ? 0 : env.GetArrayLength(args);
        // Proxy sends these three Object methods to the handler too. They are answered from the
        // number and the proxy's identity, so they work even after the target is gone. The count
        // guards let an interface's own overload, such as equals with two arguments, go on to the
        // target.
        switch (name)
        {
            // The methods every Java object has, asked by collections and logs on the host side.
            case "hashCode" when count == 0:
                var hash = new JValue { I = id.GetHashCode() };
                return env.CallStaticObject(natives.Integer.Handle, natives.IntegerValueOf, &hash);
            case "equals" when count == 1:
                var same = new JValue { Z = env.IsSameObject(proxy, env.GetObjectArrayElement(args, 0)) ? (byte)1 : (byte)0 };
                return env.CallStaticObject(natives.Boolean.Handle, natives.BooleanValueOf, &same);
            case "toString" when count == 0:
                return env.NewString("game object " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var values = count == 0 ? [] : new object?[count];
        for (var i = 0; i < count; i++)
        {
            // The local references made here need no explicit release: the VM frees them when the
            // native method returns.
            values[i] = FromJava(env, natives, env.GetObjectArrayElement(args, i));
        }

        if (!s_Targets.TryGetValue(id, out var target))
        {
            Log.Warning($"Java called {name} on a game object that is gone ({id}).");
            return IntPtr.Zero;
        }

        var result = target.Invoke(name, values);
        return result switch
        {
            null => IntPtr.Zero,
            string s => env.NewString(s),
            _ => IntPtr.Zero,
        };
    }

    /// <summary>
    /// Proxy boxes primitives, so a Java int 7 arrives as an Integer and leaves as the .NET int 7.
    /// </summary>
    private static object? FromJava(JniEnv env, Natives natives, IntPtr value)
    {
        if (value == IntPtr.Zero)
        {
            return null;
        }

        if (env.IsInstanceOf(value, natives.Integer.Handle))
        {
            return env.CallInt(value, natives.IntValue, null);
        }

        if (env.IsInstanceOf(value, natives.Boolean.Handle))
        {
            return env.CallBoolean(value, natives.BooleanValue, null);
        }

        if (env.IsInstanceOf(value, natives.Long.Handle))
        {
            return env.CallLong(value, natives.LongValue, null);
        }

        if (env.IsInstanceOf(value, natives.Double.Handle))
        {
            return env.CallDouble(value, natives.DoubleValue, null);
        }

        if (env.IsInstanceOf(value, natives.String.Handle))
        {
            return env.GetString(value);
        }

        return null;
    }

}
