using System.Globalization;
using System.Reflection;
using Strata.Engine;

namespace Strata.UI.DebugConsole;

/// <summary>What a console entry is: a value to edit, or an action to run.</summary>
public enum DebugEntryKind { Value, Action }

/// <summary>
/// One member of an options object as the debug console offers it: a public field or read/write
/// property of a whole-number, decimal, yes/no, text or enumeration type, or a public method without
/// parameters. Edits from text are parsed with the invariant culture; bad text is refused with a
/// message and never throws.
/// </summary>
public sealed class DebugEntry
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    public object Target { get; }
    public string Name { get; }
    public DebugEntryKind Kind { get; }
    /// <summary>The value's type (null for an action).</summary>
    public Type? ValueType { get; }

    private DebugEntry(object target, string name, DebugEntryKind kind, Type? type, FieldInfo? field, PropertyInfo? property, MethodInfo? method)
    {
        Target = target;
        Name = name;
        Kind = kind;
        ValueType = type;
        _field = field;
        _property = property;
        _method = method;
    }

    public static bool IsSupported(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double) ||
        type == typeof(bool) || type == typeof(string) || type.IsEnum;

    /// <summary>The entries of an options object, in declaration order: its values, then its actions.</summary>
    public static List<DebugEntry> Of(object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var type = options.GetType();
        var values = new List<(int Order, DebugEntry Entry)>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var f in type.GetFields(flags))
        {
            if (f.IsInitOnly || f.IsLiteral || !IsSupported(f.FieldType)) continue;
            values.Add((f.MetadataToken, new DebugEntry(options, f.Name, DebugEntryKind.Value, f.FieldType, f, null, null)));
        }
        foreach (var p in type.GetProperties(flags))
        {
            if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0 || !IsSupported(p.PropertyType)) continue;
            if (p.GetSetMethod() == null || p.GetGetMethod() == null) continue;
            values.Add((p.MetadataToken, new DebugEntry(options, p.Name, DebugEntryKind.Value, p.PropertyType, null, p, null)));
        }
        var list = values.OrderBy(v => v.Order).Select(v => v.Entry).ToList();
        foreach (var m in type.GetMethods(flags).OrderBy(m => m.MetadataToken))
        {
            if (m.DeclaringType == typeof(object) || m.IsSpecialName || m.IsGenericMethodDefinition) continue;
            if (m.GetParameters().Length > 0 || m.ReturnType != typeof(void)) continue;
            list.Add(new DebugEntry(options, m.Name, DebugEntryKind.Action, null, null, null, m));
        }
        return list;
    }

    public object? Value => _field != null ? _field.GetValue(Target) : _property?.GetValue(Target);

    /// <summary>The value as the console shows it.</summary>
    public string ValueText => Value switch
    {
        null => Kind == DebugEntryKind.Action ? string.Empty : "(none)",
        float f => f.ToString(Inv),
        double d => d.ToString(Inv),
        IFormattable x => x.ToString(null, Inv),
        var v => v.ToString() ?? string.Empty,
    };

    /// <summary>Sets the value from text. False, with the reason in <paramref name="error"/>, when the text does not fit the type.</summary>
    public bool TrySetText(string? text, out string? error)
    {
        error = null;
        if (Kind != DebugEntryKind.Value || ValueType == null)
        {
            error = $"{Name} is an action, not a value";
            return false;
        }
        text = (text ?? string.Empty).Trim();
        object? parsed = null;
        var t = ValueType;
        if (t == typeof(string)) parsed = text;
        else if (t == typeof(int)) { if (int.TryParse(text, NumberStyles.Integer, Inv, out int i)) parsed = i; }
        else if (t == typeof(long)) { if (long.TryParse(text, NumberStyles.Integer, Inv, out long l)) parsed = l; }
        else if (t == typeof(float)) { if (float.TryParse(text, NumberStyles.Float, Inv, out float f) && float.IsFinite(f)) parsed = f; }
        else if (t == typeof(double)) { if (double.TryParse(text, NumberStyles.Float, Inv, out double d) && double.IsFinite(d)) parsed = d; }
        else if (t == typeof(bool))
        {
            if (bool.TryParse(text, out bool b)) parsed = b;
            else if (text == "1") parsed = true;
            else if (text == "0") parsed = false;
        }
        else if (t.IsEnum)
        {
            if (Enum.TryParse(t, text, ignoreCase: true, out var e) && e != null && Enum.IsDefined(t, e)) parsed = e;
        }
        if (parsed == null)
        {
            error = $"{Name}: \"{text}\" is not {Describe(t)}";
            return false;
        }
        return TrySet(parsed, out error);
    }

    /// <summary>Sets the value; false with a message when the member refuses it.</summary>
    public bool TrySet(object? value, out string? error)
    {
        error = null;
        try
        {
            if (_field != null) _field.SetValue(Target, value);
            else _property!.SetValue(Target, value);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or TargetInvocationException or InvalidCastException)
        {
            error = $"{Name}: {(ex.InnerException ?? ex).Message}";
            return false;
        }
    }

    /// <summary>
    /// Moves the value by a step: numbers by <paramref name="delta"/> (clamped to the type's range),
    /// enumerations to the next or previous defined member (wrapping), yes/no flipped.
    /// </summary>
    public bool Step(int delta, out string? error)
    {
        error = null;
        object? v = Value;
        object? next = v switch
        {
            int i => (int)Math.Clamp((long)i + delta, int.MinValue, int.MaxValue),
            long l => delta > 0 && l > long.MaxValue - delta ? long.MaxValue : delta < 0 && l < long.MinValue - delta ? long.MinValue : l + delta,
            float f => f + delta,
            double d => d + delta,
            bool b => !b,
            Enum e => Cycle(e, delta),
            _ => null,
        };
        if (next == null)
        {
            error = $"{Name} has no steps; type a value";
            return false;
        }
        return TrySet(next, out error);
    }

    private static object Cycle(Enum e, int delta)
    {
        var members = Enum.GetValues(e.GetType());
        int n = members.Length;
        int at = Array.IndexOf(members, e);
        if (at < 0) at = 0;
        int step = Math.Sign(delta);
        return members.GetValue(((at + step) % n + n) % n)!;
    }

    /// <summary>Runs the action; an exception it throws becomes the message, never a crash.</summary>
    public bool Invoke(out string? error)
    {
        error = null;
        if (_method == null)
        {
            error = $"{Name} is a value, not an action";
            return false;
        }
        try
        {
            _method.Invoke(Target, null);
            return true;
        }
        catch (TargetInvocationException ex)
        {
            var inner = ex.InnerException ?? ex;
            error = $"{Name} failed: {inner.GetType().Name}: {inner.Message}";
            Log.Warning($"Debug console: {error}");
            return false;
        }
    }

    private static string Describe(Type t)
    {
        if (t == typeof(int) || t == typeof(long)) return "a whole number";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (t == typeof(bool)) return "true or false";
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        return "a " + t.Name;
    }
}
