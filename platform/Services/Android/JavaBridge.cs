namespace Strata.Services.Android;

/// <summary>
/// The Java bridge of the Android player: class handles opened by fully qualified name,
/// static field reads and static or instance calls. Off Android <see cref="IsAndroid"/> is
/// false and nothing may be opened.
/// </summary>
public interface IJavaBridge
{
    /// <summary>True when a Java VM is reachable (running on Android).</summary>
    bool IsAndroid { get; }

    /// <summary>Opens a handle on a Java class; release it with Dispose.</summary>
    JavaClass OpenClass(string className);
}

/// <summary>A handle on a Java object (an activity, a system service...).</summary>
public abstract class JavaObject : IDisposable
{
    public bool IsReleased { get; private set; }

    public abstract void Call(string method, params object?[] args);
    public abstract long CallLong(string method, params object?[] args);
    public abstract bool CallBool(string method, params object?[] args);
    public abstract JavaObject? CallObject(string method, params object?[] args);

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        Release();
        GC.SuppressFinalize(this);
    }

    protected virtual void Release() { }
}

/// <summary>A handle on a Java class: static fields and static calls.</summary>
public abstract class JavaClass : IDisposable
{
    protected JavaClass(string name) { Name = name; }

    public string Name { get; }
    public bool IsReleased { get; private set; }

    /// <summary>Reads a static object field; null when the field holds none.</summary>
    public abstract JavaObject? GetStaticObject(string field);

    public abstract void CallStatic(string method, params object?[] args);
    public abstract long CallStaticLong(string method, params object?[] args);
    public abstract bool CallStaticBool(string method, params object?[] args);
    public abstract JavaObject? CallStaticObject(string method, params object?[] args);

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        Release();
        GC.SuppressFinalize(this);
    }

    protected virtual void Release() { }
}

/// <summary>The process's current bridge; tests swap in a fake.</summary>
public static class JavaBridge
{
    /// <summary>The player class whose static "currentActivity" holds the running activity.</summary>
    public const string PlayerClassName = "com.strata.player.StrataPlayer";

    private static IJavaBridge _current = new DesktopJavaBridge();

    static JavaBridge() => Strata.Engine.Engine.ResetHandlers += Reset;

    public static IJavaBridge Current
    {
        get => _current;
        set => _current = value ?? new DesktopJavaBridge();
    }

    /// <summary>Puts the desktop bridge back.</summary>
    public static void Reset() => _current = new DesktopJavaBridge();
}

/// <summary>The desktop: no Java VM. Opening a class fails with a clear error.</summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    public bool IsAndroid => false;

    public JavaClass OpenClass(string className) =>
        throw new PlatformNotSupportedException("The Java bridge is not available: not running on Android (class " + className + ").");
}

/// <summary>An error raised on the Java side (a missing class or method, an exception thrown in Java).</summary>
public sealed class JavaException(string message) : Exception(message);
