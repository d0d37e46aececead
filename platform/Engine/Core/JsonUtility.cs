/*
 * Converts between objects and JSON text by reflecting over fields, with one cached field list per
 * type that reading and writing share. ToJson passes the object to WriteValue, which recurses
 * through lists and nested objects. FromJson creates an instance, FromJsonOverwrite takes an
 * existing one, and both hand it to Fill, which matches members by name and converts each through
 * TryRead. A member that is absent or cannot be converted leaves its field as it was.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Strata.Engine;

/// <summary>
/// The engine's JSON utility: writes an object's public fields and fields marked <see cref="SerializeFieldAttribute"/>
/// by name (enums as integers, nested serialisable records, lists and arrays), and reads such text back into a
/// new object whose missing members keep their defaults.
/// </summary>
public static class JsonUtility
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj == null) return string.Empty;
        using var stream = new MemoryStream();
        // The writer's own using block must end before the stream is read, because disposing the
        // writer flushes its buffered text into the stream.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = prettyPrint }))
        {
            WriteValue(w, obj, obj.GetType(), 0);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Blank text yields null even though the return type does not show it.
    /// </summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    public static object? FromJson(string json, Type type)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new ArgumentException("JSON parse error: the text is not an object.");
        // The type needs a parameterless constructor, which may be private; the values it sets are
        // the defaults for members missing from the text.
        var target = Activator.CreateInstance(type, nonPublic: true)!;
        Fill(doc.RootElement, target);
        return target;
    }

    /// <summary>Overwrites the object's fields with the members present in the text.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        // Unlike FromJson, blank text is not let through here: the parser throws on it.
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new ArgumentException("JSON parse error: the text is not an object.");
        Fill(doc.RootElement, target);
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        // The stack turns the walk from derived to base around, so base class fields come first in
        // the text. The walk stops before EngineObject, which keeps the engine's own identity
        // fields out.
        var chain = new Stack<Type>();
        for (var x = t; x != null && x != typeof(object) && x != typeof(EngineObject); x = x.BaseType) chain.Push(x);
        var list = new List<FieldInfo>();
        foreach (var x in chain)
        {
            // DeclaredOnly with a walk over the chain is needed because reflection on a derived
            // type does not return private fields of its bases; it also keeps inherited fields
            // from being listed twice.
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Private readonly fields are left out even when marked for serialising; public
                // readonly ones stay in.
                if (f.IsInitOnly && !f.IsPublic) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonClonedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (f.Name.Contains('<')) continue; // backing fields
                if (!IsSerializable(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static bool IsSerializable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        // Only one-dimensional arrays qualify, and the element type must qualify too, so a
        // List<List<int>> passes while an int[,] does not.
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSerializable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSerializable(t.GetGenericArguments()[0]);
        // Delegates and references to engine objects are never written, and this test comes before
        // the attribute test so that marking such a class does not let it in.
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t)) return false;
        // The attribute is not inherited, so a subclass must carry its own. The engine's value
        // types, such as Vector3, pass without it.
        return t.IsDefined(typeof(SerializableAttribute), false) || t.Namespace == typeof(Vector3).Namespace && t.IsValueType;
    }

    private static void WriteValue(Utf8JsonWriter w, object? v, Type t, int depth)
    {
        // Ends cycles and very deep data. The root is at depth 0 and each list or object adds one,
        // so a value at depth 11 is written as null.
        if (depth > 10) { w.WriteNullValue(); return; }
        if (v == null)
        {
            // Null is written as an empty value of the declared type: "" for a string, [] for a
            // list, and a default instance for a serialisable class. That instance keeps the same
            // depth but its fields go one deeper, so a class with a null field of its own type
            // still stops at the depth limit.
            if (t == typeof(string)) w.WriteStringValue(string.Empty);
            else if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) { w.WriteStartArray(); w.WriteEndArray(); }
            else if (!t.IsValueType && IsSerializable(t)) WriteValue(w, Activator.CreateInstance(t, nonPublic: true), t, depth);
            else w.WriteNullValue();
            return;
        }
        switch (v)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); return;
            case float f: w.WriteNumberValue(f); return;
            case double d: w.WriteNumberValue(d); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case short sh: w.WriteNumberValue(sh); return;
            case ushort us: w.WriteNumberValue(us); return;
            case byte by: w.WriteNumberValue(by); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
            case char c: w.WriteNumberValue(c); return;
            case decimal m: w.WriteNumberValue(m); return;
            case IList list:
                // Elements are written against the declared element type, which decides what a
                // null element becomes.
                var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                w.WriteStartArray();
                foreach (var e in list) WriteValue(w, e, et, depth + 1);
                w.WriteEndArray();
                return;
        }
        w.WriteStartObject();
        // Fields are taken from the value's runtime type, whereas reading creates the declared
        // type; extra fields of a subclass are written but have no field to return to.
        foreach (var f in Fields(v.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(v), f.FieldType, depth + 1);
        }
        w.WriteEndObject();
    }

    private static void Fill(JsonElement obj, object target)
    {
        // The loop runs over the fields, not the text, so unknown members are ignored. A struct
        // arrives boxed and is changed inside its box.
        foreach (var f in Fields(target.GetType()))
        {
            if (!obj.TryGetProperty(f.Name, out var el)) continue;
            if (TryRead(el, f.FieldType, out var value)) f.SetValue(target, value);
        }
    }

    private static bool TryRead(JsonElement el, Type t, out object? value)
    {
        value = null;
        try
        {
            // Other kinds of value are accepted as their raw text, so 12 becomes "12", while null
            // becomes an empty string.
            if (t == typeof(string)) { value = el.ValueKind == JsonValueKind.String ? el.GetString() : el.ValueKind == JsonValueKind.Null ? string.Empty : el.GetRawText(); return true; }
            // Numbers count as booleans, with any non-zero value true; for other kinds the result
            // is false and the field is left alone.
            if (t == typeof(bool)) { value = el.ValueKind == JsonValueKind.True || (el.ValueKind == JsonValueKind.Number && el.GetDouble() != 0); return el.ValueKind is JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number; }
            // Enum names are refused, and a number is not checked against the defined members.
            if (t.IsEnum) { if (el.ValueKind != JsonValueKind.Number) return false; value = Enum.ToObject(t, el.GetInt64()); return true; }
            if (t.IsPrimitive || t == typeof(decimal))
            {
                if (el.ValueKind != JsonValueKind.Number) return false;
                // A number outside the type's range throws here, for example 3000000000 for an
                // int, and the catch below turns that into a failed read.
                value = Convert.ChangeType(el.GetDouble(), t, CultureInfo.InvariantCulture);
                // Int and long are read again directly, since a double cannot hold every long:
                // 9007199254740993 would become 9007199254740992. A fraction falls back to a cast
                // that truncates, so 2.6 gives 2.
                if (t == typeof(int)) value = el.TryGetInt32(out var iv) ? iv : (int)el.GetDouble();
                else if (t == typeof(long)) value = el.TryGetInt64(out var lv) ? lv : (long)el.GetDouble();
                return true;
            }
            if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            {
                if (el.ValueKind != JsonValueKind.Array) return false;
                var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                var items = new List<object?>();
                // A bad element is replaced by its type's default so that later ones keep their
                // index: [1, "x", 3] read as int gives 1, 0, 3.
                foreach (var e in el.EnumerateArray()) items.Add(TryRead(e, et, out var item) ? item : Default(et));
                if (t.IsArray)
                {
                    var arr = Array.CreateInstance(et, items.Count);
                    for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                    value = arr;
                }
                else
                {
                    var list = (IList)Activator.CreateInstance(t)!;
                    foreach (var i in items) list.Add(i);
                    value = list;
                }
                return true;
            }
            if (el.ValueKind != JsonValueKind.Object) return false;
            // A nested object is built anew, not merged into the field's current value, so members
            // missing from the text take constructor defaults even under FromJsonOverwrite.
            var target = Activator.CreateInstance(t, nonPublic: true)!;
            Fill(el, target);
            value = target;
            return true;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException or InvalidCastException)
        {
            // Nested fields have their own TryRead call, so one bad value costs only that field.
            // Exceptions not listed, such as a missing constructor, still reach the caller.
            return false;
        }
    }

    private static object? Default(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;
}
