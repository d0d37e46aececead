using System.Numerics;

namespace Tervalo.Core.Runtime.Utils
{
    public static class MathUtils
    {
        /// <summary><paramref name="f"/> to the power <paramref name="p"/>; 1 for p of 0 or less.</summary>
        public static BigInteger PowBigInt(int f, int p)
        {
            BigInteger result = BigInteger.One;
            for (int i = 0; i < p; i++)
            {
                result *= f;
            }
            return result;
        }
    }
}
