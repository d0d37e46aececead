/*
 * Turns the JSON text of the advertisement settings into typed objects and hands copies of them to
 * an AdManager. AdsTemplates calls Read when it registers its template from a folder, and ApplyTo
 * each time the template is built. Read only fetches the text; Parse walks the root object and
 * sends each field to ReadNetwork, ReadConfig or a method of the nested Reader, which checks kind
 * and range before it writes. The targets hold their defaults from construction, so a refused
 * field needs no reset. Unreadable files and malformed JSON end in a log line and a usable
 * settings object, not in an exception.
 */
using System.Globalization;
using System.Text.Json;
using Strata.Engine;
using Strata.Services.Ads;

namespace Zelt.Ads
{
    /// <summary>
    /// The ad manager's editor data as it is kept in the game's content folder ("AdsConfig.json"): the four
    /// test fakes, the network configuration with the SDK key, the advertisement settings and both unit-id
    /// tables. Reading checks every field; a fault is one error line naming the file and the field (never a
    /// key or a unit id), that field keeps its default and everything else is still read.
    /// </summary>
    public sealed class AdsSettings
    {
        /// <summary>
        /// AdsTemplates both searches for the content folder by this name and joins it to the
        /// folder found, so the two steps agree only while they share this constant.
        /// </summary>
        public const string FileName = "AdsConfig.json";

        /// <summary>
        /// These are fields, not properties, because Parse passes the flags to the reader by ref.
        /// Their names are also the JSON keys, through nameof, so renaming one changes the file
        /// format.
        /// </summary>
        public bool isFakeBanner;
        public bool isFakeInter;
        public bool isFakeOpenApp;
        public bool isFakeReward;
        public AdsNetworkConfig adsNetworkConfig = new();
        public AdsConfig adsConfig = new();
        public Dictionary<AdsType, string> AndroidUnitId = new();
        public Dictionary<AdsType, string> IOSUnitId = new();

        /// <summary>Copies the settings into a manager (each manager gets its own copies).</summary>
        public void ApplyTo(AdManager manager)
        {
            manager.isFakeBanner = isFakeBanner;
            manager.isFakeInter = isFakeInter;
            manager.isFakeOpenApp = isFakeOpenApp;
            manager.isFakeReward = isFakeReward;
            // One settings object can serve several builds of the template, and a manager changes
            // its own data later: UpdatePositionBanner, for example, writes into adsConfig. New
            // objects keep such a change out of the settings and out of other managers.
            // AdManager.Init picks the module and passes on the extras when it runs, so values
            // applied after it do not replace the module already created.
            manager.adsNetworkConfig = new AdsNetworkConfig
            {
                adsModule = adsNetworkConfig.adsModule,
                extras = (string[])adsNetworkConfig.extras.Clone(),
            };
            // A memberwise copy is enough only while AdsConfig holds nothing but values; a list or
            // other reference added there would be shared between managers.
            manager.adsConfig = adsConfig.Copy();
            manager.AndroidUnitId = new Dictionary<AdsType, string>(AndroidUnitId);
            manager.IOSUnitId = new Dictionary<AdsType, string>(IOSUnitId);
        }

        /// <summary>Reads a settings file; a missing or unreadable file is one error and gives the defaults.</summary>
        public static AdsSettings Read(string path)
        {
            var settings = new AdsSettings();
            // Used only for a failed read; Parse makes its own reader with the same file name, so
            // both stages log under one prefix.
            var reader = new Reader(Path.GetFileName(path));
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                reader.Error($"cannot be read ({e.Message}); advertisements run without their settings.");
                return settings;
            }
            // Outside the try block, so the filter above covers file access alone. An empty file
            // passes the read and is then reported by Parse as invalid JSON.
            return Parse(text, Path.GetFileName(path));
        }

        /// <summary>Reads settings from JSON text; <paramref name="fileName"/> names the source in error lines.</summary>
        public static AdsSettings Parse(string json, string fileName = FileName)
        {
            // Built before parsing so that every early return has a complete object to give back,
            // with its nested configurations and tables never null.
            var settings = new AdsSettings();
            var reader = new Reader(fileName);
            JsonDocument doc;
            try
            {
                // Comments and trailing commas are accepted, which suits a file edited by hand.
                // Only JsonException is handled below, so the text itself must not be null.
                doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                reader.Error($"not valid JSON ({e.Message}); advertisements run without their settings.");
                return settings;
            }
            // The elements read below belong to the document and are invalid once it is disposed.
            // Every reader therefore copies out a bool, number, string or colour and keeps no
            // JsonElement.
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    reader.Error("the file must hold one JSON object; advertisements run without their settings.");
                    return settings;
                }
                // A key that occurs twice is handled twice, in file order: for a flag the last
                // valid value wins, while a repeated object or unit table is merged into the same
                // target.
                foreach (var field in root.EnumerateObject())
                {
                    var v = field.Value;
                    switch (field.Name)
                    {
                        case nameof(isFakeBanner): reader.Bool(v, field.Name, ref settings.isFakeBanner); break;
                        case nameof(isFakeInter): reader.Bool(v, field.Name, ref settings.isFakeInter); break;
                        case nameof(isFakeOpenApp): reader.Bool(v, field.Name, ref settings.isFakeOpenApp); break;
                        case nameof(isFakeReward): reader.Bool(v, field.Name, ref settings.isFakeReward); break;
                        case nameof(adsNetworkConfig): ReadNetwork(reader, v, field.Name, settings.adsNetworkConfig); break;
                        case nameof(adsConfig): ReadConfig(reader, v, field.Name, settings.adsConfig); break;
                        case nameof(AndroidUnitId): reader.UnitTable(v, field.Name, settings.AndroidUnitId); break;
                        case nameof(IOSUnitId): reader.UnitTable(v, field.Name, settings.IOSUnitId); break;
                        default: reader.Error($"field \"{field.Name}\" is not an advertisement setting; it is ignored."); break;
                    }
                }
                // Checked after the loop because an absent key never reaches the switch. Only
                // these three are reported; a missing IOSUnitId or fake flag silently keeps its
                // default. A key present with null counts as found here, since its reader has
                // already reported it.
                foreach (var required in new[] { nameof(adsNetworkConfig), nameof(adsConfig), nameof(AndroidUnitId) })
                    if (!root.TryGetProperty(required, out _))
                        reader.Error($"field \"{required}\" is missing; its defaults are used.");
            }
            return settings;
        }

        /// <summary>
        /// Writes straight into the target, so a fault in one field leaves the others as read. The
        /// path grows with each level, giving names such as "adsNetworkConfig.extras" in the error
        /// lines.
        /// </summary>
        private static void ReadNetwork(Reader reader, JsonElement v, string path, AdsNetworkConfig target)
        {
            if (!reader.Object(v, path)) return;
            foreach (var field in v.EnumerateObject())
            {
                string at = path + "." + field.Name;
                switch (field.Name)
                {
                    case nameof(AdsNetworkConfig.adsModule): reader.Enum(field.Value, at, ref target.adsModule, allowUndefinedNumber: true); break;
                    // A null result means the value was not a list, and the present extras stay.
                    // An empty list is a valid result and does replace them, so extras never
                    // becomes null, which ApplyTo relies on when it clones the array.
                    case nameof(AdsNetworkConfig.extras): target.extras = reader.SecretTexts(field.Value, at) ?? target.extras; break;
                    default: reader.Error($"field \"{at}\" is not a network setting; it is ignored."); break;
                }
            }
        }

        /// <summary>
        /// Each setting needs its own case here: a field added to AdsConfig without one is reported
        /// as unknown when the file contains it, and keeps its default.
        /// </summary>
        private static void ReadConfig(Reader reader, JsonElement v, string path, AdsConfig c)
        {
            if (!reader.Object(v, path)) return;
            foreach (var field in v.EnumerateObject())
            {
                string at = path + "." + field.Name;
                var x = field.Value;
                switch (field.Name)
                {
                    case nameof(AdsConfig.isTestAds): reader.Bool(x, at, ref c.isTestAds); break;
                    // Zero is accepted and means no wait: AdManager.Update then runs the module's
                    // check on every call, because the elapsed time is always at least 0.
                    case nameof(AdsConfig.checkLoadAdsInterval): reader.Seconds(x, at, ref c.checkLoadAdsInterval); break;
                    case nameof(AdsConfig.checkReloadAdsInterval): reader.Seconds(x, at, ref c.checkReloadAdsInterval); break;
                    case nameof(AdsConfig.bannerPosition): reader.Enum(x, at, ref c.bannerPosition, allowUndefinedNumber: true); break;
                    case nameof(AdsConfig.shouldShowBanner): reader.Bool(x, at, ref c.shouldShowBanner); break;
                    case nameof(AdsConfig.isAdaptiveBanner): reader.Bool(x, at, ref c.isAdaptiveBanner); break;
                    case nameof(AdsConfig.bannerBackgroundColor): reader.Colour(x, at, ref c.bannerBackgroundColor); break;
                    case nameof(AdsConfig.shouldShowAppOpen): reader.Bool(x, at, ref c.shouldShowAppOpen); break;
                    case nameof(AdsConfig.appOpenAdsInterval): reader.Seconds(x, at, ref c.appOpenAdsInterval); break;
                    case nameof(AdsConfig.shouldShowMREC): reader.Bool(x, at, ref c.shouldShowMREC); break;
                    case nameof(AdsConfig.mrecPosition): reader.Enum(x, at, ref c.mrecPosition, allowUndefinedNumber: true); break;
                    case nameof(AdsConfig.shouldShowInter): reader.Bool(x, at, ref c.shouldShowInter); break;
                    case nameof(AdsConfig.interAdsIntervalTime): reader.Seconds(x, at, ref c.interAdsIntervalTime); break;
                    case nameof(AdsConfig.interAfterRewardTime): reader.Seconds(x, at, ref c.interAfterRewardTime); break;
                    case nameof(AdsConfig.isShowInterWhenNoReward): reader.Bool(x, at, ref c.isShowInterWhenNoReward); break;
                    default: reader.Error($"field \"{at}\" is not an advertisement setting; it is ignored."); break;
                }
            }
        }

        /// <summary>Field readers that report a fault and leave the target as it was.</summary>
        private sealed class Reader(string fileName)
        {
            public void Error(string message) => Log.Error($"{fileName}: {message}");

            /// <summary>
            /// Names the kind of the value found, never the value itself, so it can be used for
            /// fields that hold keys or unit ids.
            /// </summary>
            private void Wrong(string path, string expected, JsonElement v) =>
                Error($"field \"{path}\" must be {expected}, not {Kind(v)}; the default is used.");

            private static string Kind(JsonElement v) => v.ValueKind switch
            {
                JsonValueKind.String => "a text",
                JsonValueKind.Number => "a number",
                JsonValueKind.True or JsonValueKind.False => "true or false",
                JsonValueKind.Array => "a list",
                JsonValueKind.Object => "an object",
                JsonValueKind.Null => "null",
                _ => "missing",
            };

            public bool Object(JsonElement v, string path)
            {
                if (v.ValueKind == JsonValueKind.Object) return true;
                Wrong(path, "an object", v);
                return false;
            }

            public void Bool(JsonElement v, string path, ref bool target)
            {
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) target = v.GetBoolean();
                else Wrong(path, "true or false", v);
            }

            public void Seconds(JsonElement v, string path, ref float target)
            {
                // The finite and upper checks come before the cast because a double above
                // float.MaxValue would become infinity as a float. For example, 2.5 and 0 are
                // stored, while -1 or 1e39 is refused and a checkReloadAdsInterval keeps its 7.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= 0 && d <= float.MaxValue)
                    target = (float)d;
                else if (v.ValueKind == JsonValueKind.Number)
                    Error($"field \"{path}\" must be a number of seconds from 0 up; the default is used.");
                else
                    Wrong(path, "a number of seconds", v);
            }

            public void Enum<T>(JsonElement v, string path, ref T target, bool allowUndefinedNumber) where T : struct, System.Enum
            {
                string names = string.Join(", ", System.Enum.GetNames<T>());
                if (v.ValueKind == JsonValueKind.String)
                {
                    string? text = v.GetString();
                    // Enum.TryParse also accepts digits in a string, so "1" would pass as a name;
                    // texts with a digit are refused first, and codes must be JSON numbers. Case
                    // matters: "TopCenter" is accepted, "topcenter" is not.
                    if (text != null && !text.Any(char.IsDigit) && System.Enum.TryParse(text, ignoreCase: false, out T named) && System.Enum.IsDefined(named))
                        target = named;
                    else
                        Error($"field \"{path}\" must be one of {names}; the default is used.");
                    return;
                }
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int code))
                {
                    var value = (T)System.Enum.ToObject(typeof(T), code);
                    // ToObject cuts the code down to the enum's underlying type, so the value is
                    // converted back and compared. For the byte-sized AdsModuleType, 256 would
                    // turn into 0 and -1 into 255; neither equals its code, and both are refused.
                    bool fits = Convert.ToInt64(value, CultureInfo.InvariantCulture) == code;
                    // With allowUndefinedNumber a code without a member is kept as long as it
                    // fits. An adsModule of 7 is stored this way, and AdManager.Init then finds no
                    // module for it and logs a warning.
                    if (fits && (allowUndefinedNumber || System.Enum.IsDefined(value))) target = value;
                    else Error($"field \"{path}\" holds the code {code}, which is out of range; the default is used.");
                    return;
                }
                // Reached by other kinds and also by numbers that are not a 32-bit integer, such
                // as 1.5.
                Wrong(path, "one of " + names, v);
            }

            public void Colour(JsonElement v, string path, ref Color target)
            {
                if (v.ValueKind == JsonValueKind.String)
                {
                    if (Color.TryParseHtml(v.GetString(), out var parsed)) target = parsed;
                    else Error($"field \"{path}\" must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"; the default is used.");
                    return;
                }
                if (v.ValueKind == JsonValueKind.Object)
                {
                    // Starts as opaque black, so channels left out are 0 and a missing alpha is 1:
                    // {"r": 1} gives opaque red. Filling a local copy keeps the target whole when
                    // a later channel is refused.
                    var c = new Color(0, 0, 0, 1);
                    foreach (var p in v.EnumerateObject())
                    {
                        // One unknown name or value outside 0 to 1 rejects the whole colour, not
                        // just that channel.
                        if (p.Name is not ("r" or "g" or "b" or "a") || p.Value.ValueKind != JsonValueKind.Number
                            || !p.Value.TryGetDouble(out double d) || d < 0 || d > 1)
                        {
                            Error($"field \"{path}\" must hold r, g, b and a from 0 to 1; the default is used.");
                            return;
                        }
                        switch (p.Name)
                        {
                            case "r": c.r = (float)d; break;
                            case "g": c.g = (float)d; break;
                            case "b": c.b = (float)d; break;
                            default: c.a = (float)d; break;
                        }
                    }
                    target = c;
                    return;
                }
                Wrong(path, "a colour", v);
            }

            /// <summary>A list of texts that may hold secrets: faults name the position, never the value.</summary>
            public string[]? SecretTexts(JsonElement v, string path)
            {
                if (v.ValueKind != JsonValueKind.Array)
                {
                    Wrong(path, "a list of texts", v);
                    return null;
                }
                var list = new List<string>();
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString() ?? "");
                    else
                    {
                        Error($"field \"{path}[{i}]\" must be a text, not {Kind(item)}; it is read as empty.");
                        // An empty text holds the place of the bad element, because extras are
                        // read by position and element 0 is the SDK key. [5, "x"] becomes ["",
                        // "x"]; dropping the 5 would move "x" into the key's place.
                        list.Add("");
                    }
                    i++;
                }
                return list.ToArray();
            }

            /// <summary>An advertisement-format-to-unit-id table. Faults name the format, never the id.</summary>
            public void UnitTable(JsonElement v, string path, Dictionary<AdsType, string> target)
            {
                if (!Object(v, path)) return;
                foreach (var p in v.EnumerateObject())
                {
                    string at = path + "." + p.Name;
                    // The digit test stops a key such as "1" from being parsed as Interstitial by
                    // its number. Keys must match the AdsType member names exactly, so renaming a
                    // member breaks existing files.
                    if (p.Name.Any(char.IsDigit) || !System.Enum.TryParse(p.Name, ignoreCase: false, out AdsType type) || !System.Enum.IsDefined(type))
                    {
                        Error($"field \"{at}\" is not an advertisement format ({string.Join(", ", System.Enum.GetNames<AdsType>())}); it is ignored.");
                        continue;
                    }
                    if (p.Value.ValueKind != JsonValueKind.String)
                    {
                        Wrong(at, "a text", p.Value);
                        continue;
                    }
                    // Assigning by index lets a repeated format overwrite the earlier id, where
                    // Add would throw. Formats absent from the file get no entry at all, so code
                    // using the table must expect missing keys.
                    target[type] = p.Value.GetString() ?? "";
                }
            }
        }
    }
}
