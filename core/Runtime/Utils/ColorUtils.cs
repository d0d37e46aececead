/*
 * Holds one shared palette as static fields that callers read directly. Channels are written
 * either as a 0..255 level divided by 255 or as a ready fraction, and the fourth value is the
 * opacity. The fields can be reassigned, and a new value then reaches every later reader in the
 * process. Entries with equal numbers are still separate fields, so changing one leaves its twin
 * as it was.
 */
using Strata.Engine;

namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>Shared UI colours (channels 0..1).</summary>
    public static class ColorUtils
    {
        /// <summary>
        /// The f suffixes keep the division in floating point: 235f / 255f is about 0.92, while 235
        /// / 255 in integers would be 0.
        /// </summary>
        public static Color Yellow = new Color(255f / 255f, 235f / 255f, 4f / 255f, 255f / 255f);
        /// <summary>
        /// The green fraction equals 192 / 255, the same scale as the divided entries.
        /// </summary>
        public static Color Orange = new Color(255f / 255f, 0.752941f, 0f, 255f / 255f);
        public static Color Red = new Color(255f / 255f, 0f, 0f, 255f / 255f);
        /// <summary>
        /// White at zero opacity. It differs from Shown only in the fourth channel, so a blend
        /// between the two changes opacity and not hue.
        /// </summary>
        public static Color Faded = new Color(255f / 255f, 255f / 255f, 255f / 255f, 0f);
        public static Color Shown = new Color(255f / 255f, 255f / 255f, 255f / 255f, 255f / 255f);
        /// <summary>
        /// The same white at half opacity, midway between Faded and Shown.
        /// </summary>
        public static Color Shown2 = new Color(255f / 255f, 255f / 255f, 255f / 255f, 0.5f);
        /// <summary>
        /// Black at 204 / 255 = 0.8 opacity, so a fifth of what lies behind still shows through.
        /// </summary>
        public static Color UIBg = new Color(0f, 0f, 0f, 204f / 255f);
        /// <summary>
        /// Equal channels give a neutral grey; ClickedButton is the lighter of the two, at 0.7
        /// against 0.5.
        /// </summary>
        public static Color DisableButton = new Color(0.5f, 0.5f, 0.5f, 255f / 255f);
        public static Color ClickedButton = new Color(0.7f, 0.7f, 0.7f, 255f / 255f);
        /// <summary>
        /// Green is 174 / 255 here against 192 / 255 in Orange, which makes this the redder of the
        /// two.
        /// </summary>
        public static Color TextOrange = new Color(255f / 255f, 0.682353f, 0f, 255f / 255f);
        public static Color TextLightBlue = new Color(102f / 255f, 173f / 255f, 255f / 255f, 255f / 255f);
        /// <summary>
        /// The fractions equal 109, 178 and 40 out of 255.
        /// </summary>
        public static Color TextGreen = new Color(0.427451f, 0.698039f, 0.156863f, 255f / 255f);
        public static Color TextBlue = new Color(65f / 255f, 199f / 255f, 255f / 255f, 255f / 255f);
        public static Color TextUpgrade = new Color(191f / 255f, 114f / 255f, 0f, 255f / 255f);
        public static Color TextReset = new Color(70f / 255f, 150f / 255f, 41f / 255f, 255f / 255f);
        public static Color ColorGreenLevelUp = new Color(131f / 255f, 221f / 255f, 37f / 255f, 255f / 255f);
        public static Color ColorPurpleVip = new Color(203f / 255f, 92f / 255f, 254f / 255f, 255f / 255f);
        public static Color ColorOrange = new Color(253f / 255f, 169f / 255f, 25f / 255f, 255f / 255f);
        /// <summary>
        /// Shares its opacity of 78 / 255, about 0.31, with ColorRainEnd, so a blend between them
        /// shifts the hue and keeps the transparency.
        /// </summary>
        public static Color ColorRainStart = new Color(45f / 255f, 193f / 255f, 179f / 255f, 78f / 255f);
        public static Color ColorRainEnd = new Color(37f / 255f, 173f / 255f, 221f / 255f, 78f / 255f);
        public static Color TextPink = new Color(180f / 255f, 30f / 255f, 127f / 255f, 255f / 255f);
        public static Color NormalLeague = new Color(32f / 255f, 161f / 255f, 56f / 255f, 255f / 255f);
        public static Color BronzeLeague = new Color(32f / 255f, 126f / 255f, 191f / 255f, 255f / 255f);
        public static Color SilverLeague = new Color(153f / 255f, 75f / 255f, 194f / 255f, 255f / 255f);
        public static Color GoldLeague = new Color(223f / 255f, 130f / 255f, 64f / 255f, 255f / 255f);
        public static Color CloudLock = new Color(228f / 255f, 241f / 255f, 248f / 255f, 255f / 255f);
        public static Color CloudHalloween = new Color(247f / 255f, 235f / 255f, 255f / 255f, 255f / 255f);
        public static Color CloudMorning = new Color(82f / 255f, 210f / 255f, 211f / 255f, 255f / 255f);
        public static Color CloudNight = new Color(81f / 255f, 113f / 255f, 186f / 255f, 255f / 255f);
        /// <summary>
        /// Has the same channels as CloudLock but is set separately, so a change meant for both
        /// must be made twice.
        /// </summary>
        public static Color CloudButFloor = new Color(228f / 255f, 241f / 255f, 248f / 255f, 255f / 255f);
        /// <summary>
        /// A darker red than BannerTopWin, so the winning banner has two tones, while both losing
        /// banner entries are the same grey of 60 / 255.
        /// </summary>
        public static Color BannerBottomWin = new Color(157f / 255f, 17f / 255f, 36f / 255f, 255f / 255f);
        public static Color BannerTopWin = new Color(217f / 255f, 28f / 255f, 64f / 255f, 255f / 255f);
        public static Color BarSpinWin = new Color(247f / 255f, 218f / 255f, 139f / 255f, 255f / 255f);
        public static Color XGoldWin = new Color(203f / 255f, 176f / 255f, 103f / 255f, 255f / 255f);
        public static Color BannerBottomLose = new Color(60f / 255f, 60f / 255f, 60f / 255f, 255f / 255f);
        public static Color BannerTopLose = new Color(60f / 255f, 60f / 255f, 60f / 255f, 255f / 255f);
        public static Color BarSpinLose = new Color(144f / 255f, 144f / 255f, 144f / 255f, 255f / 255f);
        /// <summary>
        /// The same grey as DailyClose, about 0.46 in each colour channel.
        /// </summary>
        public static Color XGoldLose = new Color(117f / 255f, 117f / 255f, 117f / 255f, 255f / 255f);
        public static Color DailyClose = new Color(117f / 255f, 117f / 255f, 117f / 255f, 255f / 255f);
        public static Color Daily = new Color(67f / 255f, 100f / 255f, 177f / 255f, 255f / 255f);
        public static Color Slot = new Color(108f / 255f, 93f / 255f, 64f / 255f, 255f / 255f);
        public static Color YellowLucky = new Color(255f / 255f, 204f / 255f, 0f, 255f / 255f);
        public static Color OrangeLucky = new Color(255f / 255f, 140f / 255f, 2f / 255f, 255f / 255f);
        /// <summary>
        /// Equal to Red in all four channels, yet independent of it.
        /// </summary>
        public static Color RedLucky = new Color(255f / 255f, 0f, 0f, 255f / 255f);
        public static Color WinXGoldItem = new Color(251f / 255f, 244f / 255f, 166f / 255f, 255f / 255f);
        public static Color LoseXGoldItem = new Color(163f / 255f, 163f / 255f, 160f / 255f, 255f / 255f);
        public static Color BgLoseXGoldItem = new Color(86f / 255f, 92f / 255f, 107f / 255f, 255f / 255f);
    }
}
