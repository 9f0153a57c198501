using System.Collections.Concurrent;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>A plug-in class of the Android side, answering its static methods by name.</summary>
public interface IAndroidClass
{
    /// <summary>Runs the static method; a name or argument list it does not know throws, as a missing method would.</summary>
    object? CallStatic(string methodName, object?[] args);
}

/// <summary>
/// A plug-in class that also takes the (long, String) → boolean call without boxing, as a JNI call
/// with a primitive argument array does: readiness queries run once per candidate per decision.
/// </summary>
public interface IAndroidTypedClass : IAndroidClass
{
    bool CallStaticBoolean(string methodName, long arg0, string arg1);
}

/// <summary>An object of ours that the Android side calls back through one of its interfaces.</summary>
public abstract class AndroidJavaProxy
{
    protected AndroidJavaProxy(string interfaceName) => InterfaceName = interfaceName;

    public string InterfaceName { get; }

    /// <summary>The plug-in calls a method of the interface, on whatever thread it likes.</summary>
    public abstract object? Invoke(string methodName, object?[] args);
}

/// <summary>No plug-in class of that name was loaded with the application.</summary>
public sealed class AndroidClassNotFoundException(string className) : Exception("java.lang.ClassNotFoundException: " + className);

/// <summary>
/// The bridge to the Android plug-ins. The desktop has no Android runtime: the classes that stand in
/// for the plug-ins register here by their Java class name; a call to any other class throws as a
/// missing class does on a phone, and the plain logged calls below do nothing.
/// </summary>
public static class AndroidBridge
{
    private static readonly ConcurrentDictionary<string, IAndroidClass> s_classes = new(StringComparer.Ordinal);

    /// <summary>The activity the plug-ins are started with; a plain handle here.</summary>
    public static object CurrentActivity { get; } = new object();

    public static void Register(string className, IAndroidClass implementation) => s_classes[className] = implementation;

    public static void Unregister(string className) => s_classes.TryRemove(className, out _);

    public static bool IsRegistered(string className) => s_classes.ContainsKey(className);

    /// <summary>The class registered under the name, or null.</summary>
    public static IAndroidClass? TryFindClass(string className) => s_classes.TryGetValue(className, out var cls) ? cls : null;

    /// <summary>Opens a handle on a plug-in class, as a Java class lookup does; a missing class throws.</summary>
    public static IAndroidClass FindClass(string className) =>
        s_classes.TryGetValue(className, out var cls) ? cls : throw new AndroidClassNotFoundException(className);

    public static T CallStatic<T>(string className, string methodName, params object?[] args)
    {
        if (!s_classes.TryGetValue(className, out var cls)) throw new AndroidClassNotFoundException(className);
        object? result = cls.CallStatic(methodName, args);
        return result is null ? default! : (T)result;
    }

    public static bool CallStaticBoolean(string className, string methodName, long arg0, string arg1)
    {
        if (!s_classes.TryGetValue(className, out var cls)) throw new AndroidClassNotFoundException(className);
        return cls is IAndroidTypedClass typed ? typed.CallStaticBoolean(methodName, arg0, arg1) : (bool)cls.CallStatic(methodName, [arg0, arg1])!;
    }

    public static void CallStaticVoid(string className, string methodName, params object?[] args)
    {
        if (!s_classes.TryGetValue(className, out var cls)) throw new AndroidClassNotFoundException(className);
        cls.CallStatic(methodName, args);
    }

    public static void CallStatic(string className, string methodName) =>
        Log.Info("[AndroidBridge] no Android runtime here, skipped " + className + "." + methodName + "()");
}
