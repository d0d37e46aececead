/*
 * Checks the vector helpers, which take their arguments by reference, and pins shared wait times,
 * colours and vectors to exact values, so that an accidental edit to a constant fails here.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.Utils;

namespace Core.Tests;

public sealed class ConstantsTests
{
    /// <summary>
    /// The first row gives the root of 1 + 4 + 4, which is 3; the last has differences 3, 4 and 0,
    /// giving 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 2f, 3f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(-1f, 0f, 0f, 2f, 4f, 0f, 5f)]
    public void FastDistance(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        Assert.Equal(expected, Vector3Utils.FastDistance(ref a, ref b), 5);
    }

    /// <summary>
    /// Percentages outside 0 to 1 run past the ends: 1.5 of the way to 2 is 3.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3f)]
    [InlineData(-1f, -2f)]
    [InlineData(0.5f, 1f)]
    public void FastLerp_is_unclamped(float percent, float expectedX)
    {
        var start = Vector3.zero;
        var end = new Vector3(2f, 0f, 0f);
        // Starts filled with nines so that a component left unwritten would show.
        var result = new Vector3(9f, 9f, 9f);
        Vector3Utils.FastLerp(ref start, ref end, percent, ref result);
        Assert.Equal(new Vector3(expectedX, 0f, 0f), result);
    }

    [Fact]
    public void Named_values()
    {
        Assert.Equal(1.333f, WaitUtils.Wait1p3Sec.Seconds);
        Assert.Equal(0.667f, WaitUtils.Wait0p66Sec.Seconds);
        Assert.Equal(0.08f, WaitUtils.Text.Seconds);
        Assert.IsType<WaitForEndOfFrame>(WaitUtils.WaitForFrame);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), ColorUtils.Yellow);
        Assert.Equal(new Color(1f, 0.752941f, 0f, 1f), ColorUtils.Orange);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), ColorUtils.Shown2);
        Assert.Equal(new Vector3(2.2f, 2.2f, 1f), Vector3Utils.TwoP2);
        Assert.Equal(new Vector3(3f, 3f, 3f), Vector3Utils.Three);
        Assert.Equal(Vector2.zero, Vector2Utils.Zero);
    }
}
