/*
 * Checks how the store's product list is read from JSON, through two entry points that fail
 * differently. Parse throws a FormatException whose message names the problem, while Load takes a
 * path, logs one error and returns a catalogue without products. The shipped file is loaded too,
 * so a change to its ids, their order or their payouts must be matched here.
 */
using Siegeward.Engine.Services;
using Siegeward.Engine.Services.Store;

namespace Siegeward.Engine.Tests;

public class ProductCatalogTests
{
    [Fact]
    public void The_shipped_catalogue_lists_each_diamond_pack_with_its_payout()
    {
        // Five steps up from bin/configuration/framework lead past the project and tests folders
        // to the repository root, so the source asset itself is read.
        var catalog = ProductCatalog.Load(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Siegeward.Game", "assets", "store", "products.json"));

        Assert.Equal(["siegeward.diamonds.50", "siegeward.diamonds.300"], catalog.Products.Select(p => p.Id));
        Assert.Equal([50d, 300d], catalog.Products.Select(p => p.PayoutQuantity));
        Assert.All(catalog.Products, p => Assert.Equal(ProductType.Consumable, p.Type));
    }

    [Theory]
    [InlineData("{}", "Products")]
    [InlineData("""{"Products": [{"Type": "Consumable"}]}""", "no \"Id\"")]
    [InlineData("""{"Products": [{"Id": "a"}, {"Id": "a"}]}""", "twice")]
    [InlineData("""{"Products": [{"Id": "a", "Type": "Gift"}]}""", "Gift")]
    [InlineData("""{"Products": [{"Id": "a", "Payout": {"Quantity": -5}}]}""", "Quantity")]
    [InlineData("""{"Products": [{"Id": "a", "ReferencePrice": -1}]}""", "negative")]
    public void A_broken_catalogue_is_refused_naming_the_problem(string json, string mentions)
    {
        // ThrowsAny also accepts types derived from FormatException; the message check below ties
        // each case to its own fault.
        var e = Assert.ThrowsAny<FormatException>(() => ProductCatalog.Parse(json));
        Assert.Contains(mentions, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"Products": 5}""")]
    public void An_unreadable_catalogue_file_logs_one_error_and_offers_nothing(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "catalog-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        using var log = Log.Capture();
        try
        {
            var catalog = ProductCatalog.Load(path);

            Assert.Empty(catalog.Products);
            // The message must hold the full path, so a player can tell which file failed.
            Assert.Single(log.Errors, e => e.Contains(path, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_catalogue_file_offers_nothing()
    {
        using var log = Log.Capture();
        Assert.Empty(ProductCatalog.Load(Path.Combine(Path.GetTempPath(), "no-such-catalog.json")).Products);
        Assert.Single(log.Errors);
    }
}
