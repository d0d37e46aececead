/*
 * Stands in for a Java VM in tests by answering bridge calls from scripted tables and logging each
 * step in order. A test sets up results, fields, failures and missing classes, then runs code that
 * opens classes through the bridge. The class and object handles hold no script of their own: they
 * pass their name and the member to the bridge, which logs the step before it throws or answers.
 * Since the tables are keyed by name, handles with equal names share one script. Disposing a
 * handle reports back to the same log, so release order can be checked too.
 */
using System.Globalization;

namespace Strata.Services.Android;

/// <summary>One step seen by the recording bridge.</summary>
public sealed record JavaCall(string Kind, string Target, string Member, object?[] Args)
{
    /// <summary>Readable form, e.g. "static com.a.B.run(activity, 5)" or "release com.a.B".</summary>
    public override string ToString() => Kind switch
    {
        "open" or "release" => Kind + " " + Target,
        "field" => "field " + Target + "." + Member,
        _ => Kind + " " + Target + "." + Member + "(" + string.Join(", ", Args.Select(Format)) + ")",
    };

    /// <summary>
    /// The int and long arms must precede the IFormattable one, which would also match them and
    /// drop the suffix. The suffix shows which integer type was passed: 5 gives "5i" and 5L gives
    /// "5L". Invariant culture keeps the text the same on every machine.
    /// </summary>
    internal static string Format(object? arg) => arg switch
    {
        null => "null",
        JavaObject o => o is RecordingJavaObject r ? r.Name : o.ToString() ?? "object",
        long[] a => "[" + string.Join(", ", a.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]",
        int i => i.ToString(CultureInfo.InvariantCulture) + "i",
        long l => l.ToString(CultureInfo.InvariantCulture) + "L",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };
}

/// <summary>
/// A bridge for tests: records every open, field read, call and release in order, answers
/// from scripted results (0, false or null when none is set) and can fail chosen calls.
/// </summary>
public sealed class RecordingJavaBridge : IJavaBridge
{
    /// <summary>
    /// Keyed by target name and member. Reading an entry does not consume it, so repeated calls get
    /// the same answer until it is set again.
    /// </summary>
    private readonly Dictionary<(string, string), object?> _results = new();
    /// <summary>
    /// Consulted by both calls and field reads, so one entry fails either kind of access to that
    /// member.
    /// </summary>
    private readonly Dictionary<(string, string), Exception> _failures = new();
    private readonly Dictionary<(string, string), JavaObject?> _fields = new();
    private readonly HashSet<string> _missingClasses = new();

    public bool IsAndroid { get; set; } = true;

    /// <summary>
    /// Holds the argument arrays themselves, not copies, so a later change to an array shows in its
    /// entry.
    /// </summary>
    public List<JavaCall> Calls { get; } = new();

    /// <summary>Calls in their readable form.</summary>
    public IReadOnlyList<string> Log => Calls.Select(c => c.ToString()).ToList();

    /// <summary>Class handles opened and not yet released.</summary>
    public int OpenClassHandles { get; private set; }

    public JavaClass OpenClass(string className)
    {
        Calls.Add(new JavaCall("open", className, "", []));
        // Thrown after the attempt is logged but before the handle is counted: a missing class
        // leaves an "open" entry and nothing to release.
        if (_missingClasses.Contains(className)) throw new JavaException("ClassNotFoundException: " + className);
        OpenClassHandles++;
        return new RecordingJavaClass(this, className);
    }

    /// <summary>A Java object the fake can hand out (an activity, a service...).</summary>
    public RecordingJavaObject CreateObject(string name) => new(this, name);

    /// <summary>
    /// A field set to null reads the same as one never set.
    /// </summary>
    public void SetStaticField(string className, string field, JavaObject? value) => _fields[(className, field)] = value;

    /// <summary>What a call of <paramref name="method"/> on the class or object named <paramref name="target"/> returns.</summary>
    public void SetResult(string target, string method, object? value) => _results[(target, method)] = value;

    public void FailOn(string target, string method, Exception? error = null) =>
        _failures[(target, method)] = error ?? new JavaException("java.lang.NoSuchMethodError: " + method);

    public void SetClassMissing(string className) => _missingClasses.Add(className);

    /// <summary>
    /// A scripted failure wins over a scripted result for the same key, and the failed call still
    /// appears in the log.
    /// </summary>
    internal object? Invoke(string kind, string target, string method, object?[] args)
    {
        Calls.Add(new JavaCall(kind, target, method, args));
        if (_failures.TryGetValue((target, method), out var error)) throw error;
        return _results.TryGetValue((target, method), out var value) ? value : null;
    }

    internal JavaObject? ReadField(string target, string field)
    {
        Calls.Add(new JavaCall("field", target, field, []));
        if (_failures.TryGetValue((target, field), out var error)) throw error;
        return _fields.TryGetValue((target, field), out var value) ? Fresh(value) : null;
    }

    // Every hand-out is a new handle, as a real bridge gives; it keeps the scripted object's name.
    internal JavaObject? Fresh(object? value) => value switch
    {
        RecordingJavaObject r => new RecordingJavaObject(this, r.Name),
        JavaObject o => o,
        _ => null,
    };

    /// <summary>
    /// Dispose in the base classes runs Release only once per handle, so a second Dispose neither
    /// logs again nor lowers the count. Object handles are logged but not counted: opening two
    /// classes, then disposing one of them and an activity, leaves the count at 1.
    /// </summary>
    internal void Released(string target, bool isClass)
    {
        Calls.Add(new JavaCall("release", target, "", []));
        if (isClass) OpenClassHandles--;
    }
}

public sealed class RecordingJavaClass : JavaClass
{
    private readonly RecordingJavaBridge _bridge;

    internal RecordingJavaClass(RecordingJavaBridge bridge, string name) : base(name) { _bridge = bridge; }

    public override JavaObject? GetStaticObject(string field) => _bridge.ReadField(Name, field);
    public override void CallStatic(string method, params object?[] args) => _bridge.Invoke("static", Name, method, args);
    /// <summary>
    /// An unscripted call gives 0, and a scripted int such as 5 is widened to 5L. A value that
    /// cannot be converted makes the call throw.
    /// </summary>
    public override long CallStaticLong(string method, params object?[] args) => Convert.ToInt64(_bridge.Invoke("static", Name, method, args) ?? 0L, CultureInfo.InvariantCulture);
    /// <summary>
    /// Only a scripted bool true counts; null, 1 or "true" all give false.
    /// </summary>
    public override bool CallStaticBool(string method, params object?[] args) => _bridge.Invoke("static", Name, method, args) is true;
    /// <summary>
    /// The result passes through Fresh, so the caller can dispose its handle without releasing the
    /// scripted object; a scripted value that is not a Java object becomes null.
    /// </summary>
    public override JavaObject? CallStaticObject(string method, params object?[] args) => _bridge.Fresh(_bridge.Invoke("static", Name, method, args));

    protected override void Release() => _bridge.Released(Name, isClass: true);
}

public sealed class RecordingJavaObject : JavaObject
{
    private readonly RecordingJavaBridge _bridge;

    internal RecordingJavaObject(RecordingJavaBridge bridge, string name) { _bridge = bridge; Name = name; }

    /// <summary>
    /// Serves as the script key and as the text shown in logged arguments, so objects that need
    /// different answers need different names.
    /// </summary>
    public string Name { get; }

    public override void Call(string method, params object?[] args) => _bridge.Invoke("call", Name, method, args);
    public override long CallLong(string method, params object?[] args) => Convert.ToInt64(_bridge.Invoke("call", Name, method, args) ?? 0L, CultureInfo.InvariantCulture);
    public override bool CallBool(string method, params object?[] args) => _bridge.Invoke("call", Name, method, args) is true;
    public override JavaObject? CallObject(string method, params object?[] args) => _bridge.Fresh(_bridge.Invoke("call", Name, method, args));

    protected override void Release() => _bridge.Released(Name, isClass: false);

    public override string ToString() => Name;
}
