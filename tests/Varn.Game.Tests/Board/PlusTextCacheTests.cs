/*
 * Compares PlusTextCache's texts with the expected or freshly formatted ones, for whole gold
 * values and for dollars with three decimals. The cache is static and outlives a single call, so
 * the tests ask for values repeatedly and change the format hook between calls.
 */
using System.Globalization;

namespace Varn.Game.Tests.Board;

/// <summary>The kept "+N" texts are the texts a fresh format would give, whatever was shown before.</summary>
[Collection(WorldCollection.Name)]
public sealed class PlusTextCacheTests
{
    /// <summary>
    /// 12.9 is cut to 12, and the plus is put in front even of a negative number. 4095 and 4096 sit
    /// on either side of the limit below which the same string object must come back.
    /// </summary>
    [Theory]
    [InlineData(0f, "+0")]
    [InlineData(12.9f, "+12")]
    [InlineData(4095f, "+4095")]
    [InlineData(4096f, "+4096")]
    [InlineData(250000f, "+250000")]
    [InlineData(-3f, "+-3")]
    public void GoldTextIsTheWholeValueAndTheSameStringTheSecondTime(float value, string expected)
    {
        var first = PlusTextCache.Gold(value);
        Assert.Equal(expected, first);
        Assert.Equal(expected, PlusTextCache.Gold(value));
        if (value is >= 0 and < 4096)
        {
            Assert.Same(first, PlusTextCache.Gold(value));
        }
    }

    [Fact]
    public void DollarTextsNeverMixUpAndFollowTheNumberFormat()
    {
        BoardHooks.Reset();
        try
        {
            // Many values share the small table's slots: each must still read as its own.
            for (var round = 0; round < 2; round++)
            {
                // Covers 0.001 to 0.5 in steps of a thousandth. The second round meets slots that
                // other values have since taken over.
                for (var cents = 1; cents <= 500; cents++)
                {
                    var value = cents / 1000f;
                    Assert.Equal("+" + NumberFormat.Format(value, 3), PlusTextCache.Dollar(value));
                }
            }

            // Puts 0.5 in the cache under the old format, so the next call fails if a kept text
            // survives a change of the hook.
            PlusTextCache.Dollar(0.5f);
            BoardHooks.FormatNumber = static (_, decimals) => "half of " + decimals.ToString(CultureInfo.InvariantCulture);
            Assert.Equal("+half of 3", PlusTextCache.Dollar(0.5f));
        }
        finally
        {
            BoardHooks.Reset();
        }
    }
}
