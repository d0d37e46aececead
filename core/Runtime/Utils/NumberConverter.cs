/*
 * Shortens big integers for display. ToStringN0 strips the sign, counts the digits and picks
 * between two paths: comma grouping when the count fits the width, or scaling by a power of ten
 * with a unit. The text is assembled in static builders that are cleared at the start of each use.
 */
using System.Numerics;
using System.Text;

namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>
    /// Display text for big integers: in full with "," grouping while it fits the width,
    /// else a truncated value with a unit (K, M, B, T, AA..ZZ, AAA..ZZZ, ...).
    /// </summary>
    public static class NumberConverter
    {
        /// <summary>
        /// Separate from numberBuilder because ConvertToString clears it while the number is still
        /// half built there.
        /// </summary>
        private static readonly StringBuilder unitBuilder = new StringBuilder(8);
        private static readonly StringBuilder numberBuilder = new StringBuilder(16);
        private static readonly int baseCount = 26;
        private static readonly int offset = 65;

        public static string ToStringN0(BigInteger bigInt, NumberLengthType lengthType)
        {
            // The sign is kept out of the digit count and the grouping: -1234 reads "-1,234", never "-,1234".
            if (bigInt.Sign < 0)
            {
                // Recurses once, as the negated value is positive. The minus sign takes no room in
                // the width.
                return "-" + ToStringN0(BigInteger.Negate(bigInt), lengthType);
            }

            string digits = bigInt.ToString();
            int maxLength = GetMaxLength(lengthType);
            // With Medium, 123456 has 6 digits and reads "123,456", while 1234567 has 7 and reads
            // "1.23 M".
            if (digits.Length <= maxLength)
            {
                return FormatBigNumberWithComma(digits);
            }
            return FormatBigNumberToWord(digits.Length, maxLength, bigInt);
        }

        /// <summary>A letter unit: 0..25 give AA..ZZ, 26..51 AAA..ZZZ, and so on; negative input gives "".</summary>
        public static string ConvertToString(int _number)
        {
            unitBuilder.Clear();
            if (_number < 0)
            {
                return string.Empty;
            }
            char letter = (char)(offset + _number % baseCount);
            // Two letters at first, one more per full round of the alphabet: 27 gives letter 1, B,
            // and 27 / 26 + 2 = 3, so "BBB".
            int count = _number / baseCount + 2;
            unitBuilder.Append(letter, count);
            return unitBuilder.ToString();
        }

        private static int GetMaxLength(NumberLengthType lengthType)
        {
            switch (lengthType)
            {
                case NumberLengthType.Medium: return 6;
                case NumberLengthType.Long: return 9;
                case NumberLengthType.VeryLong: return 12;
                default: return 3;
            }
        }

        private static string FormatBigNumberWithComma(string _numberStr)
        {
            if (_numberStr.Length <= 3)
            {
                return _numberStr;
            }
            var text = new StringBuilder(_numberStr, _numberStr.Length + _numberStr.Length / 3);
            int head = text.Length % 3;
            // A digit count divisible by 3 starts at 3, which avoids a leading comma.
            int position = head == 0 ? 3 : head;
            while (position < text.Length)
            {
                text.Insert(position, ',');
                // Steps over three digits and the comma just inserted: 1234567 becomes "1,234567",
                // then "1,234,567".
                position += 4;
            }
            return text.ToString();
        }

        private static string FormatBigNumberToWord(int _length, int maxLength, BigInteger _number)
        {
            numberBuilder.Clear();
            int rank = _length / 3;
            // Keeps three digits before the point: 6 digits give rank 1, so 123456 reads "123.45
            // K" and not "0.12 M".
            if (_length > 5 && _length % 3 == 0)
            {
                rank -= 1;
            }
            // Leaves two extra digits for the decimals and cuts off the rest, so 999999 / 10 =
            // 99999 shows "999.99 K" and is not rounded up to 1,000.
            BigInteger scaled = BigInteger.Divide(_number, MathUtils.PowBigInt(10, 3 * rank - 2));
            float value = (float)scaled / 100f;
            // Trailing zeros are dropped, so 1200 reads "1.2 K". The decimal sign follows the
            // current culture, unlike the fixed comma in the grouped form.
            numberBuilder.AppendFormat("{0:#,###,##0.##} ", value);
            numberBuilder.Append(GetUnit(rank));
            return numberBuilder.ToString();
        }

        private static string GetUnit(int a)
        {
            switch (a)
            {
                case 1: return "K";
                case 2: return "M";
                case 3: return "B";
                case 4: return "T";
                // Rank 5, reached at 16 digits, maps to 0 and so to "AA".
                default: return ConvertToString(a - 5);
            }
        }
    }
}
