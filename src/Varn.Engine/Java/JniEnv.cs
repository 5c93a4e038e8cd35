/*
 * Lets C# call into a running Java VM without a native helper library. JniEnv wraps one thread's
 * environment pointer, and its methods fetch a function from the table through Fn and call it with
 * that pointer first. A typical path is FindClass, then an ID lookup through MemberId, then a Call
 * method with its arguments in a JValue array. Java exceptions are not turned into C# ones here:
 * they stay pending on the thread, so callers check and clear them before going on. Returned
 * objects are local references that belong to the thread and its current frame.
 */
using System.Runtime.InteropServices;

namespace Varn.Engine.Java;

/// <summary>One JNI argument or result: the union of every Java value type.</summary>
[StructLayout(LayoutKind.Explicit, Size = 8)]
internal struct JValue
{
    /// <summary>
    /// The fields share the same eight bytes, so writing one overwrites the others; set only the
    /// one that matches the Java parameter type. A boolean is a single byte in JNI, hence byte and
    /// not bool.
    /// </summary>
    [FieldOffset(0)] public byte Z;
    [FieldOffset(0)] public int I;
    [FieldOffset(0)] public long J;
    [FieldOffset(0)] public double D;
    [FieldOffset(0)] public IntPtr L;
}

/// <summary>
/// The calling thread's JNI environment: the function table of the Java VM, called by its
/// place in the table (the numbering of jni.h). Valid on its own thread only.
/// </summary>
internal readonly unsafe struct JniEnv(IntPtr env)
{
    // Places in the JNI function table.
    private const int FindClassSlot = 6;
    private const int ExceptionOccurredSlot = 15;
    private const int ExceptionClearSlot = 17;
    private const int PushLocalFrameSlot = 19;
    private const int PopLocalFrameSlot = 20;
    private const int NewGlobalRefSlot = 21;
    private const int DeleteGlobalRefSlot = 22;
    private const int DeleteLocalRefSlot = 23;
    private const int IsSameObjectSlot = 24;
    private const int NewObjectASlot = 30;
    private const int GetObjectClassSlot = 31;
    private const int IsInstanceOfSlot = 32;
    private const int GetMethodIdSlot = 33;
    /// <summary>
    /// Each call family holds three neighbouring entries: variadic, va_list and array. The array
    /// form used here is the last, so CallObjectMethod at 34 gives 34 + 2 = 36.
    /// </summary>
    private const int CallObjectMethodASlot = 36;
    private const int CallBooleanMethodASlot = 39;
    private const int CallIntMethodASlot = 51;
    private const int CallLongMethodASlot = 54;
    private const int CallDoubleMethodASlot = 60;
    private const int CallVoidMethodASlot = 63;
    private const int GetFieldIdSlot = 94;
    private const int GetLongFieldSlot = 101;
    private const int GetStaticMethodIdSlot = 113;
    private const int CallStaticObjectMethodASlot = 116;
    private const int CallStaticBooleanMethodASlot = 119;
    private const int CallStaticIntMethodASlot = 131;
    private const int CallStaticLongMethodASlot = 134;
    private const int CallStaticDoubleMethodASlot = 140;
    private const int CallStaticVoidMethodASlot = 143;
    private const int GetStaticFieldIdSlot = 144;
    private const int GetStaticObjectFieldSlot = 145;
    private const int NewStringSlot = 163;
    private const int GetStringLengthSlot = 164;
    private const int NewObjectArraySlot = 172;
    private const int GetArrayLengthSlot = 171;
    private const int GetObjectArrayElementSlot = 173;
    private const int RegisterNativesSlot = 215;
    private const int GetStringRegionSlot = 220;
    private const int ExceptionCheckSlot = 228;

    /// <summary>
    /// Points to a pointer to the function table, not to the table itself.
    /// </summary>
    public IntPtr Handle { get; } = env;

    /// <summary>
    /// The first dereference yields the table and the index picks the entry: slot 6 lies 48 bytes
    /// in when pointers are 8 bytes. Nothing checks the slot, and the cast at the call site must
    /// match that entry's native signature exactly.
    /// </summary>
    private IntPtr Fn(int slot) => (*(IntPtr**)Handle)[slot];

    /// <summary>
    /// Takes the slash form of a name, such as java/lang/String. Zero means the lookup failed and
    /// left an exception pending.
    /// </summary>
    public IntPtr FindClass(string internalName)
    {
        var utf8 = Utf8(internalName);
        fixed (byte* name = utf8)
        {
            return ((delegate* unmanaged<IntPtr, byte*, IntPtr>)Fn(FindClassSlot))(Handle, name);
        }
    }

    /// <summary>
    /// Creates no reference, so it is the cheap test after a call that may throw.
    /// </summary>
    public bool ExceptionCheck() => ((delegate* unmanaged<IntPtr, byte>)Fn(ExceptionCheckSlot))(Handle) != 0;

    /// <summary>
    /// Returns a new local reference, or zero when nothing is pending. The exception stays pending
    /// until ExceptionClear, and most other JNI functions must not be called before then.
    /// </summary>
    public IntPtr ExceptionOccurred() => ((delegate* unmanaged<IntPtr, IntPtr>)Fn(ExceptionOccurredSlot))(Handle);

    public void ExceptionClear() => ((delegate* unmanaged<IntPtr, void>)Fn(ExceptionClearSlot))(Handle);

    /// <summary>
    /// Zero means success; a negative result means no frame was pushed and an OutOfMemoryError is
    /// pending. Pair each success with PopLocalFrame.
    /// </summary>
    public int PushLocalFrame(int capacity) => ((delegate* unmanaged<IntPtr, int, int>)Fn(PushLocalFrameSlot))(Handle, capacity);

    /// <summary>
    /// Frees the local references made since the matching push. The object passed as result
    /// survives through a new reference in the outer frame, so use the returned handle, not the old
    /// one; pass zero to keep nothing.
    /// </summary>
    public IntPtr PopLocalFrame(IntPtr result) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)Fn(PopLocalFrameSlot))(Handle, result);

    /// <summary>
    /// A global reference outlives the frame and works on other threads, but keeps its object alive
    /// until DeleteGlobalRef.
    /// </summary>
    public IntPtr NewGlobalRef(IntPtr obj) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)Fn(NewGlobalRefSlot))(Handle, obj);

    public void DeleteGlobalRef(IntPtr obj) => ((delegate* unmanaged<IntPtr, IntPtr, void>)Fn(DeleteGlobalRefSlot))(Handle, obj);

    public void DeleteLocalRef(IntPtr obj) => ((delegate* unmanaged<IntPtr, IntPtr, void>)Fn(DeleteLocalRefSlot))(Handle, obj);

    /// <summary>
    /// Two handles with different values can refer to one object, so comparing the pointers is not
    /// enough.
    /// </summary>
    public bool IsSameObject(IntPtr a, IntPtr b) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, byte>)Fn(IsSameObjectSlot))(Handle, a, b) != 0;

    /// <summary>
    /// No argument count is passed: the VM reads as many values as the constructor's signature
    /// declares, so a short array would be read past its end.
    /// </summary>
    public IntPtr NewObject(IntPtr cls, IntPtr ctor, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, IntPtr>)Fn(NewObjectASlot))(Handle, cls, ctor, args);

    public IntPtr GetObjectClass(IntPtr obj) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)Fn(GetObjectClassSlot))(Handle, obj);

    /// <summary>
    /// JNI answers true for a null reference, since null can be cast to any class.
    /// </summary>
    public bool IsInstanceOf(IntPtr obj, IntPtr cls) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, byte>)Fn(IsInstanceOfSlot))(Handle, obj, cls) != 0;

    public IntPtr GetMethodId(IntPtr cls, string name, string signature) => MemberId(GetMethodIdSlot, cls, name, signature);

    public IntPtr GetStaticMethodId(IntPtr cls, string name, string signature) => MemberId(GetStaticMethodIdSlot, cls, name, signature);

    public IntPtr GetFieldId(IntPtr cls, string name, string signature) => MemberId(GetFieldIdSlot, cls, name, signature);

    public IntPtr GetStaticFieldId(IntPtr cls, string name, string signature) => MemberId(GetStaticFieldIdSlot, cls, name, signature);

    /// <summary>
    /// The four ID lookups share one native signature, so only the slot differs. The result is an
    /// ID, not a reference: it is never deleted, and it is zero with an exception pending when the
    /// member is not found.
    /// </summary>
    private IntPtr MemberId(int slot, IntPtr cls, string name, string signature)
    {
        var utf8Name = Utf8(name);
        var utf8Signature = Utf8(signature);
        fixed (byte* n = utf8Name)
        fixed (byte* s = utf8Signature)
        {
            return ((delegate* unmanaged<IntPtr, IntPtr, byte*, byte*, IntPtr>)Fn(slot))(Handle, cls, n, s);
        }
    }

    /// <summary>
    /// If the Java method throws, the returned value means nothing, so check for an exception
    /// before using it. The same holds for the other Call methods.
    /// </summary>
    public IntPtr CallObject(IntPtr obj, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, IntPtr>)Fn(CallObjectMethodASlot))(Handle, obj, method, args);

    public bool CallBoolean(IntPtr obj, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, byte>)Fn(CallBooleanMethodASlot))(Handle, obj, method, args) != 0;

    public int CallInt(IntPtr obj, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, int>)Fn(CallIntMethodASlot))(Handle, obj, method, args);

    public long CallLong(IntPtr obj, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, long>)Fn(CallLongMethodASlot))(Handle, obj, method, args);

    public double CallDouble(IntPtr obj, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, double>)Fn(CallDoubleMethodASlot))(Handle, obj, method, args);

    public void CallVoid(IntPtr obj, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, void>)Fn(CallVoidMethodASlot))(Handle, obj, method, args);

    /// <summary>
    /// The static forms take the class where the instance forms take the object, and need an ID
    /// from GetStaticMethodId.
    /// </summary>
    public IntPtr CallStaticObject(IntPtr cls, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, IntPtr>)Fn(CallStaticObjectMethodASlot))(Handle, cls, method, args);

    public bool CallStaticBoolean(IntPtr cls, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, byte>)Fn(CallStaticBooleanMethodASlot))(Handle, cls, method, args) != 0;

    public int CallStaticInt(IntPtr cls, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, int>)Fn(CallStaticIntMethodASlot))(Handle, cls, method, args);

    public long CallStaticLong(IntPtr cls, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, long>)Fn(CallStaticLongMethodASlot))(Handle, cls, method, args);

    public double CallStaticDouble(IntPtr cls, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, double>)Fn(CallStaticDoubleMethodASlot))(Handle, cls, method, args);

    public void CallStaticVoid(IntPtr cls, IntPtr method, JValue* args) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, JValue*, void>)Fn(CallStaticVoidMethodASlot))(Handle, cls, method, args);

    public long GetLongField(IntPtr obj, IntPtr field) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, long>)Fn(GetLongFieldSlot))(Handle, obj, field);

    public IntPtr GetStaticObjectField(IntPtr cls, IntPtr field) => ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr>)Fn(GetStaticObjectFieldSlot))(Handle, cls, field);

    /// <summary>A Java string from UTF-16 text (not modified UTF-8, so every character survives).</summary>
    public IntPtr NewString(string text)
    {
        // Length counts UTF-16 units, so a character outside the basic plane counts as two. An
        // empty string still pins to a valid pointer.
        fixed (char* chars = text)
        {
            return ((delegate* unmanaged<IntPtr, char*, int, IntPtr>)Fn(NewStringSlot))(Handle, chars, text.Length);
        }
    }

    public string? GetString(IntPtr jstring)
    {
        if (jstring == IntPtr.Zero)
        {
            return null;
        }

        var length = ((delegate* unmanaged<IntPtr, IntPtr, int>)Fn(GetStringLengthSlot))(Handle, jstring);
        // Pinning an empty span gives a null pointer, so the empty string is answered without the
        // copy.
        if (length == 0)
        {
            return "";
        }

        // Copies the characters straight into the new string's memory, so there is no Java buffer
        // to release. The environment travels in the state because a lambda in a struct cannot
        // capture this.
        return string.Create(length, (this, jstring), static (span, state) =>
        {
            fixed (char* buffer = span)
            {
                ((delegate* unmanaged<IntPtr, IntPtr, int, int, char*, void>)state.Item1.Fn(GetStringRegionSlot))(state.Item1.Handle, state.jstring, 0, span.Length, buffer);
            }
        });
    }

    /// <summary>
    /// Every element starts as the initial reference; zero fills the array with nulls.
    /// </summary>
    public IntPtr NewObjectArray(int length, IntPtr elementClass, IntPtr initial) =>
        ((delegate* unmanaged<IntPtr, int, IntPtr, IntPtr, IntPtr>)Fn(NewObjectArraySlot))(Handle, length, elementClass, initial);

    public int GetArrayLength(IntPtr array) => ((delegate* unmanaged<IntPtr, IntPtr, int>)Fn(GetArrayLengthSlot))(Handle, array);

    /// <summary>
    /// Each call makes a new local reference, so a long loop should delete them or run inside a
    /// local frame. An index out of range leaves a Java exception pending.
    /// </summary>
    public IntPtr GetObjectArrayElement(IntPtr array, int index) => ((delegate* unmanaged<IntPtr, IntPtr, int, IntPtr>)Fn(GetObjectArrayElementSlot))(Handle, array, index);

    /// <summary>
    /// Returns zero on success and a negative value on failure. The function pointers must stay
    /// valid for as long as Java may call those methods.
    /// </summary>
    public int RegisterNatives(IntPtr cls, JniNativeMethod* methods, int count) =>
        ((delegate* unmanaged<IntPtr, IntPtr, JniNativeMethod*, int, int>)Fn(RegisterNativesSlot))(Handle, cls, methods, count);

    private static byte[] Utf8(string text)
    {
        // The extra byte stays zero and ends the string for C: "run" becomes the four bytes 72 75
        // 6E 00.
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}

/// <summary>One entry of RegisterNatives: the Java name, its descriptor and the native code.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct JniNativeMethod
{
    /// <summary>
    /// The field order is the layout JNI reads, so it must not change. Both texts must be
    /// zero-terminated and stay pinned or unmanaged during RegisterNatives.
    /// </summary>
    public byte* Name;
    public byte* Signature;
    /// <summary>
    /// Must be callable from native code, with the environment and then the object or class ahead
    /// of the Java arguments.
    /// </summary>
    public void* Function;
}
