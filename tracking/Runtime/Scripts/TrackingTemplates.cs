using System.Text.Json;
using Strata.Engine;
using Tervalo.Core.Runtime.Utils;

namespace Tervalo.Tracking
{
    /// <summary>
    /// Registers the "TrackingManager" template: an object carrying <see cref="TrackingManager"/> whose
    /// <see cref="TrackingManager.trackerTypes"/> come from "TrackingManager.json" in the game's content folder.
    /// The file is read and checked when this is called, so a fault is reported while the log is still on.
    /// </summary>
    public static class TrackingTemplates
    {
        public const string TemplatePath = "TrackingManager";
        public const string FileName = "TrackingManager.json";

        /// <summary>Registers the template with the settings read from <paramref name="contentDirectory"/> (found on its own when null).</summary>
        public static void Register(string? contentDirectory = null)
        {
            var types = ReadTrackerTypes(Path.Combine(contentDirectory ?? ContentFolder.Find(FileName), FileName));
            Resources.RegisterTemplate(TemplatePath, () => Build(types));
        }

        /// <summary>Builds the template object from a tracker list.</summary>
        public static GameObject Build(IEnumerable<TrackerType> types)
        {
            var go = new GameObject(TemplatePath);
            var manager = go.AddComponent<TrackingManager>();
            manager.trackerTypes = new List<TrackerType>(types);
            return go;
        }

        /// <summary>
        /// Reads the tracker list of a settings file. Every fault is one error line naming the file and the
        /// field; what can be read is kept, and a missing or unreadable file gives an empty list.
        /// </summary>
        public static List<TrackerType> ReadTrackerTypes(string path)
        {
            var result = new List<TrackerType>();
            string name = Path.GetFileName(path);
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"{name}: cannot be read ({e.Message}); no analytics tracker is built.");
                return result;
            }
            try
            {
                using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Log.Error($"{name}: the file must hold one JSON object; no analytics tracker is built.");
                    return result;
                }
                if (!doc.RootElement.TryGetProperty("trackerTypes", out var list))
                {
                    Log.Error($"{name}: field \"trackerTypes\" is missing; no analytics tracker is built.");
                    return result;
                }
                if (list.ValueKind != JsonValueKind.Array)
                {
                    Log.Error($"{name}: field \"trackerTypes\" must be a list of tracker names; no analytics tracker is built.");
                    return result;
                }
                int index = 0;
                foreach (var item in list.EnumerateArray())
                {
                    if (TryReadType(item, out var type)) result.Add(type);
                    else Log.Error($"{name}: field \"trackerTypes[{index}]\" is {item.GetRawText()}, not one of {string.Join(", ", Enum.GetNames<TrackerType>())}; it is left out.");
                    index++;
                }
            }
            catch (JsonException e)
            {
                Log.Error($"{name}: not valid JSON ({e.Message}); no analytics tracker is built.");
            }
            return result;
        }

        private static bool TryReadType(JsonElement item, out TrackerType type)
        {
            type = default;
            if (item.ValueKind == JsonValueKind.String)
                return Enum.TryParse(item.GetString(), ignoreCase: false, out type) && Enum.IsDefined(type) && !int.TryParse(item.GetString(), out _);
            if (item.ValueKind == JsonValueKind.Number && item.TryGetByte(out var code) && Enum.IsDefined((TrackerType)code))
            {
                type = (TrackerType)code;
                return true;
            }
            return false;
        }
    }
}
