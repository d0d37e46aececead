using Strata.Engine;

namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>Shared wait objects for routines: made once, so waiting on one allocates nothing.</summary>
    public static class WaitUtils
    {
        public static WaitForEndOfFrame WaitForFrame = new WaitForEndOfFrame();
        public static WaitForSeconds Wait0Sec = new WaitForSeconds(0f);
        public static WaitForSeconds Wait0p001Sec = new WaitForSeconds(0.001f);
        public static WaitForSeconds Wait0p005Sec = new WaitForSeconds(0.005f);
        public static WaitForSeconds Wait0p01Sec = new WaitForSeconds(0.01f);
        public static WaitForSeconds Wait0p02Sec = new WaitForSeconds(0.02f);
        public static WaitForSeconds Wait0p015Sec = new WaitForSeconds(0.015f);
        public static WaitForSeconds Wait0p03Sec = new WaitForSeconds(0.03f);
        public static WaitForSeconds Wait0p05Sec = new WaitForSeconds(0.05f);
        public static WaitForSeconds Wait0p1Sec = new WaitForSeconds(0.1f);
        public static WaitForSeconds Wait0p12Sec = new WaitForSeconds(0.12f);
        public static WaitForSeconds Wait0p15Sec = new WaitForSeconds(0.15f);
        public static WaitForSeconds Wait0p2Sec = new WaitForSeconds(0.2f);
        public static WaitForSeconds Wait0p25Secs = new WaitForSeconds(0.25f);
        public static WaitForSeconds Wait0p3Sec = new WaitForSeconds(0.3f);
        public static WaitForSeconds Wait0p35Sec = new WaitForSeconds(0.35f);
        public static WaitForSeconds Wait0p4Sec = new WaitForSeconds(0.4f);
        public static WaitForSeconds Wait0p5Sec = new WaitForSeconds(0.5f);
        public static WaitForSeconds Wait0p55Sec = new WaitForSeconds(0.55f);
        public static WaitForSeconds Wait0p6Sec = new WaitForSeconds(0.6f);
        public static WaitForSeconds Wait0p66Sec = new WaitForSeconds(0.667f);
        public static WaitForSeconds Wait0p7Sec = new WaitForSeconds(0.7f);
        public static WaitForSeconds Wait0p8Sec = new WaitForSeconds(0.8f);
        public static WaitForSeconds Wait0p9Sec = new WaitForSeconds(0.9f);
        public static WaitForSeconds Wait1Sec = new WaitForSeconds(1f);
        public static WaitForSeconds Wait1p1Sec = new WaitForSeconds(1.1f);
        public static WaitForSeconds Wait1p2Sec = new WaitForSeconds(1.2f);
        public static WaitForSeconds Wait1p3Sec = new WaitForSeconds(1.333f);
        public static WaitForSeconds Wait1p4Sec = new WaitForSeconds(1.4f);
        public static WaitForSeconds Wait1p5Sec = new WaitForSeconds(1.5f);
        public static WaitForSeconds Wait1p533Sec = new WaitForSeconds(1.533f);
        public static WaitForSeconds Wait1p6Sec = new WaitForSeconds(1.6f);
        public static WaitForSeconds Wait1p7Sec = new WaitForSeconds(1.7f);
        public static WaitForSeconds Wait1p8Sec = new WaitForSeconds(1.8f);
        public static WaitForSeconds Wait1p9Sec = new WaitForSeconds(1.9f);
        public static WaitForSeconds Wait2Secs = new WaitForSeconds(2f);
        public static WaitForSeconds Wait3Secs = new WaitForSeconds(3f);
        public static WaitForSeconds Wait3p5Secs = new WaitForSeconds(3.5f);
        public static WaitForSeconds Wait4Secs = new WaitForSeconds(4f);
        public static WaitForSeconds Wait4p1Sec = new WaitForSeconds(4.1f);
        public static WaitForSeconds Wait4p65Secs = new WaitForSeconds(4.65f);
        public static WaitForSeconds Wait5Secs = new WaitForSeconds(5f);
        public static WaitForSeconds Wait8Secs = new WaitForSeconds(8f);
        public static WaitForSeconds Text = new WaitForSeconds(0.08f);
    }
}
