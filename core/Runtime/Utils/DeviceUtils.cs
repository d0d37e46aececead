using Strata.Engine;

namespace Tervalo.Core.Runtime.Utils
{
    public enum DeviceType
    {
        Phone = 0,
        Tablet = 1,
    }

    public static class DeviceUtils
    {
        /// <summary>Tablet when the diagonal is above 6.5 in and the aspect ratio below 1.6; else phone.</summary>
        public static DeviceType GetDeviceType()
        {
            float width = Screen.Width;
            float height = Screen.Height;
            float shorter = Math.Min(width, height);
            // Without a size or a density (0 means unknown) nothing can be measured: count it as a phone.
            if (shorter <= 0f || Screen.Dpi <= 0f)
            {
                return DeviceType.Phone;
            }
            float ratio = Math.Max(width, height) / shorter;
            return DeviceDiagonalSizeInInches() > 6.5f && ratio < 1.6f ? DeviceType.Tablet : DeviceType.Phone;
        }

        private static float DeviceDiagonalSizeInInches()
        {
            float dpi = Screen.Dpi;
            float w = Screen.Width / dpi;
            float h = Screen.Height / dpi;
            return MathF.Sqrt(w * w + h * h);
        }
    }
}
