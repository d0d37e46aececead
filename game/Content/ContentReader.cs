/*
 * Turns a JSON data file into typed, range-checked values. Open reads and parses the text, and
 * Root hands out a Node: a JSON element paired with its dotted path. Get, Properties and Array
 * extend that path on each step down, so a failed read deep inside a loader can still say where it
 * stood. The leaf reads, such as Float, Int and Enum, check the kind of value first and its range
 * or content after. Nodes point into the parsed document, so they must be read before the reader
 * is disposed.
 */
using System.Globalization;
using System.Text.Json;

namespace DeepMine.Content;

/// <summary>
/// Reads one JSON data file with checks: every read names the field it wants, and anything missing or
/// of the wrong kind stops with a <see cref="GameContentException"/> naming the file and the field.
/// </summary>
internal sealed class ContentReader : IDisposable
{
    private readonly JsonDocument _doc;

    private ContentReader(string displayName, JsonDocument doc)
    {
        FileName = displayName;
        _doc = doc;
    }

    public string FileName { get; }
    public Node Root => new(this, _doc.RootElement, string.Empty);

    public static ContentReader Open(string directory, string fileName)
    {
        string path = Path.Combine(directory, fileName);
        string display = "Content/" + fileName;
        // An empty field makes the exception leave the field part out of its message, because the
        // fault here belongs to the whole file.
        if (!File.Exists(path)) throw new GameContentException(display, string.Empty, $"is missing (looked for {path})");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new GameContentException(display, string.Empty, $"could not be read: {ex.Message}");
        }
        try
        {
            // Strict JSON forbids comments and trailing commas; without these options either would
            // be reported as invalid JSON.
            var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return new ContentReader(display, doc);
        }
        catch (JsonException ex)
        {
            throw new GameContentException(display, string.Empty, $"is not valid JSON (line {ex.LineNumber + 1}): {ex.Message}");
        }
    }

    /// <summary>
    /// Elements throw ObjectDisposedException after this, so loaders copy strings and numbers out
    /// before their using scope ends.
    /// </summary>
    public void Dispose() => _doc.Dispose();

    /// <summary>A value in the file with its path, for messages.</summary>
    public readonly struct Node
    {
        private readonly ContentReader _reader;
        public readonly JsonElement Element;
        public readonly string Path;

        public Node(ContentReader reader, JsonElement element, string path)
        {
            _reader = reader;
            Element = element;
            Path = path;
        }

        /// <summary>
        /// The root's path is empty, so its children get no leading dot: "dig" first, then
        /// "dig.size" one level down.
        /// </summary>
        private string Sub(string name) => Path.Length == 0 ? name : Path + "." + name;

        public GameContentException Fail(string problem) => new(_reader.FileName, Path, problem);

        public Node Object()
        {
            if (Element.ValueKind != JsonValueKind.Object) throw Fail("must be an object");
            return this;
        }

        /// <summary>
        /// A property set to null counts as present, so the typed read that follows fails instead
        /// of treating it as left out.
        /// </summary>
        public bool Has(string name) => Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out _);

        public Node Get(string name)
        {
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is checked first to give a message with the path.
            Object();
            if (!Element.TryGetProperty(name, out var child))
                throw new GameContentException(_reader.FileName, Sub(name), "is missing");
            return new Node(_reader, child, Sub(name));
        }

        /// <summary>
        /// Fills a list instead of yielding, so the object check runs at the call and not at the
        /// first step of a loop. A key written twice in the file comes out twice.
        /// </summary>
        public IEnumerable<(string Name, Node Value)> Properties()
        {
            Object();
            var list = new List<(string, Node)>();
            foreach (var p in Element.EnumerateObject()) list.Add((p.Name, new Node(_reader, p.Value, Sub(p.Name))));
            return list;
        }

        public IReadOnlyList<Node> Array(int minCount = 0)
        {
            if (Element.ValueKind != JsonValueKind.Array) throw Fail("must be a list");
            var list = new List<Node>();
            int i = 0;
            // Entries are numbered from zero, so the third layer's tint is reported as
            // "layers[2].tint".
            foreach (var e in Element.EnumerateArray()) list.Add(new Node(_reader, e, $"{Path}[{i++}]"));
            if (list.Count < minCount) throw Fail($"must hold at least {minCount} entr{(minCount == 1 ? "y" : "ies")}");
            return list;
        }

        public float Float(float min = float.MinValue, float max = float.MaxValue)
        {
            if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetDouble(out double d) || !double.IsFinite(d))
                throw Fail("must be a number");
            // A finite double such as 1e300 becomes infinity here, and even the default maximum
            // then rejects it.
            float f = (float)d;
            if (f < min || f > max) throw Fail($"must be between {Show(min)} and {Show(max)} (is {Show(f)})");
            return f;
        }

        public int Int(int min = int.MinValue, int max = int.MaxValue)
        {
            // TryGetInt32 refuses fractions such as 1.5 and numbers outside the int range, so
            // neither is rounded or wrapped.
            if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetInt32(out int v))
                throw Fail("must be a whole number");
            if (v < min || v > max) throw Fail($"must be between {min} and {max} (is {v})");
            return v;
        }

        public bool Bool()
        {
            if (Element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail("must be true or false");
            return Element.GetBoolean();
        }

        public string String(bool allowEmpty = false)
        {
            if (Element.ValueKind != JsonValueKind.String) throw Fail("must be a text");
            string s = Element.GetString() ?? string.Empty;
            // Trim serves only the test: text made of blanks is refused, but accepted text keeps
            // its outer spaces.
            if (!allowEmpty && s.Trim().Length == 0) throw Fail("must not be empty");
            return s;
        }

        /// <summary>An enum member by its name (or its number).</summary>
        public T Enum<T>() where T : struct, System.Enum
        {
            // Case counts. TryParse also takes digits in quotes, so IsDefined is what holds the
            // result to a declared member.
            if (Element.ValueKind == JsonValueKind.String &&
                System.Enum.TryParse<T>(Element.GetString(), false, out var byName) && System.Enum.IsDefined(byName))
                return byName;
            if (Element.ValueKind == JsonValueKind.Number && Element.TryGetInt32(out int n) && System.Enum.IsDefined(typeof(T), n))
                return (T)System.Enum.ToObject(typeof(T), n);
            throw Fail($"must be one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }

        /// <summary>Parses an object key as an enum member, naming this node's path.</summary>
        public static T KeyEnum<T>(string key, Node at) where T : struct, System.Enum
        {
            // TryParse would read the key "0" as a member's value; the int test refuses such keys,
            // so a table's keys are written as names.
            if (System.Enum.TryParse<T>(key, false, out var v) && System.Enum.IsDefined(v) && !int.TryParse(key, out _)) return v;
            throw at.Fail($"is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }

        public Strata.Engine.Vector3 Vector3()
        {
            var a = Array();
            if (a.Count != 3) throw Fail("must be a list of three numbers");
            return new Strata.Engine.Vector3(a[0].Float(), a[1].Float(), a[2].Float());
        }

        /// <summary>
        /// The invariant culture keeps the decimal point in messages, as in the JSON itself,
        /// whatever the system's language.
        /// </summary>
        private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);
    }
}
