using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Tests;

/// <summary>The texts say what the desktop build does: before, help named none of the desktop keys, the no-ads panel asked for a purchase the terms said never happens, and the terms broke off after "charges you:".</summary>
public class MenuTextsTests
{
    [Theory]
    [InlineData("Space")]
    [InlineData("P pauses")]
    [InlineData("M mutes")]
    [InlineData("F11")]
    [InlineData("Esc")]
    [InlineData("Enter")]
    public void Help_names_the_desktop_keys(string key) => Assert.Contains(key, MenuTexts.Help, StringComparison.Ordinal);

    [Fact]
    public void Help_terms_and_the_no_ads_panel_agree_with_the_build()
    {
        // Without a store the no-ads panel asks for no purchase, as the terms say.
        Assert.DoesNotContain("Buy any", NoAdsUI.NoteFor(null), StringComparison.Ordinal);
        Assert.Contains("charges you anything", MenuTexts.Terms, StringComparison.Ordinal);

        // Every line of the terms is a whole sentence: none stops at a colon.
        Assert.All(MenuTexts.Terms.Split('\n'), line => Assert.EndsWith(".", line.TrimEnd(), StringComparison.Ordinal));
    }
}
