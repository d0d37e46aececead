using System.Text.RegularExpressions;

namespace Tervalo.Core.Runtime.Utils
{
    public static class IPValidator
    {
        private static readonly Regex DottedQuad = new Regex(
            @"\b(25[0-5]|2[0-4][0-9]|[01]?[0-9][0-9]?)\.(25[0-5]|2[0-4][0-9]|[01]?[0-9][0-9]?)\.(25[0-5]|2[0-4][0-9]|[01]?[0-9][0-9]?)\.(25[0-5]|2[0-4][0-9]|[01]?[0-9][0-9]?)\b");

        /// <summary>True when <paramref name="str"/> contains a dotted IPv4 address anywhere in it.</summary>
        public static bool IsValidIPAddress(string str)
        {
            ArgumentNullException.ThrowIfNull(str);
            return DottedQuad.IsMatch(str);
        }
    }
}
