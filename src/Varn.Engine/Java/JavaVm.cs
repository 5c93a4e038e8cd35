using System.Runtime.InteropServices;

namespace Varn.Engine.Java;

/// <summary>A Java exception that came back through the bridge, with Java's own description.</summary>
public sealed class JavaException(string message) : Exception(message);

/// <summary>
/// The one Java VM of the process, started through the JNI invocation interface from the JVM
/// library of an installed JDK. A process can hold one VM for its whole life: it is started
/// once and never destroyed; every thread that calls Java attaches itself (as a daemon, so it
/// never keeps the process alive).
/// </summary>
public static unsafe class JavaVm
{
    private const int JniVersion18 = 0x00010008;
    private const int JniOk = 0;
    private const int JniEDetached = -2;
    private const int AttachAsDaemonSlot = 7;
    private const int GetEnvSlot = 6;
    private const int DetachSlot = 5;

    private static readonly object s_StartLock = new();
    private static IntPtr s_Vm;
    private static string[] s_ClassPath = [];

    [ThreadStatic]
    private static IntPtr t_Env;

    [StructLayout(LayoutKind.Sequential)]
    private struct JavaVmOption
    {
        public IntPtr OptionString;
        public IntPtr ExtraInfo;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct JavaVmInitArgs
    {
        public int Version;
        public int OptionCount;
        public JavaVmOption* Options;
        public byte IgnoreUnrecognized;
    }

    public static bool IsRunning => s_Vm != IntPtr.Zero;

    /// <summary>The bridge's own Java classes, compiled by the build next to the program.</summary>
    public static string BridgeClasses => Path.Combine(AppContext.BaseDirectory, "java", "bridge");

    /// <summary>The host SDK that ships for the desktop and the tests, compiled by the build next to the program.</summary>
    public static string HostClasses => Path.Combine(AppContext.BaseDirectory, "java", "host");

    /// <summary>Starts the VM with the bridge's classes and the host SDK at <paramref name="hostClassPath"/> (a folder or a jar).</summary>
    public static bool TryStartWithHost(string hostClassPath, out string? error)
    {
        if (!Directory.Exists(BridgeClasses))
        {
            error = $"the bridge's Java classes are missing ({BridgeClasses}): build with a JDK installed";
            return false;
        }

        if (!Directory.Exists(hostClassPath) && !File.Exists(hostClassPath))
        {
            error = $"the host SDK {hostClassPath} does not exist";
            return false;
        }

        return TryStart([BridgeClasses, hostClassPath], out error);
    }

    /// <summary>The library that was loaded, or null before a start.</summary>
    public static string? LibraryPath { get; private set; }

    /// <summary>Why the VM could not start, or null.</summary>
    public static string? StartError { get; private set; }

    /// <summary>The class path the VM was started with.</summary>
    public static IReadOnlyList<string> ClassPath => s_ClassPath;

    /// <summary>
    /// Starts the VM with <paramref name="classPath"/> (folders or jars), or checks that the
    /// running one already has them: the class path of a running VM cannot change.
    /// </summary>
    public static bool TryStart(IReadOnlyList<string> classPath, out string? error)
    {
        lock (s_StartLock)
        {
            if (s_Vm != IntPtr.Zero)
            {
                var missing = classPath.Where(p => !s_ClassPath.Contains(Path.GetFullPath(p))).ToArray();
                error = missing.Length == 0 ? null : "the Java VM is already running without " + string.Join(", ", missing);
                return missing.Length == 0;
            }

            if (StartError is not null)
            {
                error = StartError;
                return false;
            }

            var library = FindLibrary();
            if (library is null)
            {
                error = StartError = "no Java is installed (set JAVA_HOME to a JDK, or install one such as openjdk-17-jdk-headless)";
                return false;
            }

            var paths = classPath.Select(Path.GetFullPath).ToArray();
            string? failure = null;
            // HotSpot does not want to start on the process's first thread; a thread of its own
            // creates the VM and then lets it go.
            var starter = new Thread(() => failure = Create(library, paths), 8 * 1024 * 1024) { Name = "Java VM start", IsBackground = true };
            starter.Start();
            starter.Join();
            if (failure is not null)
            {
                error = StartError = failure;
                return false;
            }

            LibraryPath = library;
            s_ClassPath = paths;
            error = null;
            return true;
        }
    }

    /// <summary>The JVM library: JAVA_HOME's, then the JDKs in the usual places, then the one behind `java` on the path.</summary>
    public static string? FindLibrary()
    {
        var name = OperatingSystem.IsWindows() ? "jvm.dll" : OperatingSystem.IsMacOS() ? "libjvm.dylib" : "libjvm.so";
        var homes = new List<string>();
        var javaHome = System.Environment.GetEnvironmentVariable("JAVA_HOME");
        if (!string.IsNullOrEmpty(javaHome))
        {
            homes.Add(javaHome);
        }

        foreach (var root in new[] { "/usr/lib/jvm", "/usr/java", "/Library/Java/JavaVirtualMachines", @"C:\Program Files\Java" })
        {
            if (Directory.Exists(root))
            {
                homes.AddRange(Directory.GetDirectories(root).Order(StringComparer.Ordinal).SelectMany(d => new[] { d, Path.Combine(d, "Contents", "Home") }));
            }
        }

        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var java = Path.Combine(dir, OperatingSystem.IsWindows() ? "java.exe" : "java");
            if (File.Exists(java))
            {
                var real = new FileInfo(java).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? java;
                homes.Add(Path.GetDirectoryName(Path.GetDirectoryName(real)!)!);
            }
        }

        foreach (var home in homes)
        {
            foreach (var sub in new[] { "lib/server", "jre/lib/amd64/server", "lib", "bin/server" })
            {
                var candidate = Path.Combine(home, sub, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>The calling thread's environment, attaching the thread first when it is new to Java.</summary>
    internal static JniEnv Env
    {
        get
        {
            if (t_Env != IntPtr.Zero)
            {
                return new JniEnv(t_Env);
            }

            var vm = s_Vm;
            if (vm == IntPtr.Zero)
            {
                throw new InvalidOperationException("The Java VM is not running.");
            }

            IntPtr env;
            var functions = *(IntPtr**)vm;
            var status = ((delegate* unmanaged<IntPtr, IntPtr*, int, int>)functions[GetEnvSlot])(vm, &env, JniVersion18);
            if (status == JniEDetached)
            {
                status = ((delegate* unmanaged<IntPtr, IntPtr*, IntPtr, int>)functions[AttachAsDaemonSlot])(vm, &env, IntPtr.Zero);
            }

            if (status != JniOk)
            {
                throw new InvalidOperationException($"This thread could not be attached to the Java VM (JNI status {status}).");
            }

            t_Env = env;
            return new JniEnv(env);
        }
    }

    private static string? Create(string library, string[] classPath)
    {
        IntPtr handle;
        try
        {
            handle = NativeLibrary.Load(library);
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException)
        {
            return $"the Java library {library} could not be loaded: {ex.Message}";
        }

        if (!NativeLibrary.TryGetExport(handle, "JNI_CreateJavaVM", out var create))
        {
            return $"{library} is not a Java VM library (no JNI_CreateJavaVM)";
        }

        // -Xrs: the game, not Java, answers the terminal's signals (it saves on them).
        string[] options = ["-Djava.class.path=" + string.Join(Path.PathSeparator, classPath), "-Xrs", "-Dfile.encoding=UTF-8"];
        var native = new JavaVmOption[options.Length];
        try
        {
            for (var i = 0; i < options.Length; i++)
            {
                native[i].OptionString = Marshal.StringToCoTaskMemUTF8(options[i]);
            }

            fixed (JavaVmOption* optionPointer = native)
            {
                var args = new JavaVmInitArgs { Version = JniVersion18, OptionCount = options.Length, Options = optionPointer, IgnoreUnrecognized = 0 };
                IntPtr vm, env;
                var status = ((delegate* unmanaged<IntPtr*, IntPtr*, JavaVmInitArgs*, int>)create)(&vm, &env, &args);
                if (status != JniOk)
                {
                    return $"the Java VM did not start (JNI status {status})";
                }

                s_Vm = vm;
                var functions = *(IntPtr**)vm;
                ((delegate* unmanaged<IntPtr, int>)functions[DetachSlot])(vm);
                return null;
            }
        }
        finally
        {
            foreach (var option in native)
            {
                Marshal.FreeCoTaskMem(option.OptionString);
            }
        }
    }
}
