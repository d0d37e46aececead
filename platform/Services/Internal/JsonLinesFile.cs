using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Strata.Engine;

namespace Strata.Services.Internal;

/// <summary>
/// An append-only file of JSON objects, one per line, under the persistent data path.
/// Each line carries the wall-clock time (UTC), the time since start-up and the frame number,
/// followed by whatever the caller writes. A write that fails is a warning, never an exception;
/// after a failure the next warning waits until a write has succeeded again, so a full disk
/// does not flood the log.
/// </summary>
internal sealed class JsonLinesFile
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object gate = new();
    private readonly string folder;
    private readonly string fileName;
    private readonly string owner;
    private bool failing;

    public JsonLinesFile(string folder, string fileName, string owner)
    {
        this.folder = folder;
        this.fileName = fileName;
        this.owner = owner;
    }

    /// <summary>The file's full path, resolved against the current persistent data path.</summary>
    public string FullPath => Path.Combine(Application.PersistentDataPath, folder, fileName);

    public void Append(Action<Utf8JsonWriter> writeBody)
    {
        string line;
        try
        {
            line = Format(writeBody);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"{owner}: could not encode a record: {e.Message}");
            return;
        }

        lock (gate)
        {
            string path = "";
            try
            {
                path = FullPath;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // One write call per line: concurrent readers (a person tailing the file) never see half a record.
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                var bytes = Encoding.UTF8.GetBytes(line);
                stream.Write(bytes, 0, bytes.Length);
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
            {
                if (!failing)
                    Log.Warning($"{owner}: could not append to {path}: {e.Message}");
                failing = true;
            }
        }
    }

    private static string Format(Action<Utf8JsonWriter> writeBody)
    {
        using var buffer = new MemoryStream(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteNumber("realtime", Math.Round((double)Time.RealtimeSinceStartup, 3));
            writer.WriteNumber("frame", (long)Time.FrameCount);
            writeBody(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    /// <summary>Writes a double, or its text when it is not a finite number (JSON has no NaN).</summary>
    public static void WriteDouble(Utf8JsonWriter writer, string name, double value)
    {
        if (double.IsFinite(value))
            writer.WriteNumber(name, value);
        else
            writer.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
