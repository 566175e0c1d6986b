/*
 * Checks the cache that turns numbers into texts, comparing references to tell a kept string from
 * one made again.
 */
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class NumberTextsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(1_000_000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_number_shows_as_its_invariant_text_and_the_same_text_every_time(int value)
    {
        var texts = new NumberTexts();
        var first = texts.OfCountingDown(value, 256);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), first);
        Assert.Same(first, texts.Of(value));
    }

    [Fact]
    public void A_count_going_down_finds_the_texts_below_it_made_and_a_full_cache_starts_over()
    {
        var texts = new NumberTexts();
        var top = texts.OfCountingDown(1000, 256);
        // 1000 - 256 = 744, the lower end of the stretch requested above.
        var below = texts.Of(744);
        Assert.Same(below, texts.OfCountingDown(744, 256));
        Assert.Equal("744", below);

        // Negative keys cannot collide with the texts made above, so these MaxKept new entries
        // overfill the cache and 1000 is dropped.
        for (var v = 0; v < NumberTexts.MaxKept; v++)
        {
            _ = texts.Of(-v - 1);
        }

        Assert.NotSame(top, texts.Of(1000));
        Assert.Equal("1000", texts.Of(1000));
    }
}
