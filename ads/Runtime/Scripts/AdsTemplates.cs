using Strata.Engine;
using Tervalo.Core.Runtime.Utils;

namespace Zelt.Ads
{
    /// <summary>
    /// Registers the "AdManger" template: an object carrying <see cref="AdManager"/> with the editor data of
    /// "AdsConfig.json" in the game's content folder. The file is read and checked when this is called, while
    /// the log is still on.
    /// </summary>
    public static class AdsTemplates
    {
        public const string TemplatePath = "AdManger";

        /// <summary>
        /// Registers the template with the settings read from <paramref name="contentDirectory"/> (found on its
        /// own when null). <paramref name="testAds"/>, when given, replaces the settings' <see cref="AdsConfig.isTestAds"/>.
        /// </summary>
        public static AdsSettings Register(string? contentDirectory = null, bool? testAds = null)
        {
            var settings = AdsSettings.Read(Path.Combine(contentDirectory ?? ContentFolder.Find(AdsSettings.FileName), AdsSettings.FileName));
            if (testAds is bool test) settings.adsConfig.isTestAds = test;
            Register(settings);
            return settings;
        }

        /// <summary>Registers the template with the given settings.</summary>
        public static void Register(AdsSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            Resources.RegisterTemplate(TemplatePath, () => Build(settings));
        }

        /// <summary>Builds the manager's object with the given settings.</summary>
        public static GameObject Build(AdsSettings settings)
        {
            var go = new GameObject(TemplatePath);
            var manager = go.AddComponent<AdManager>();
            settings.ApplyTo(manager);
            return go;
        }
    }
}
