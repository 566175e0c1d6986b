/*
 * Turns catalogue JSON into an immutable list of product definitions that can be looked up by id.
 * Load wraps Parse, which checks entries in file order and throws at the first bad one, so a
 * single faulty product costs the whole catalogue rather than just itself. Load turns the listed
 * exception types into a logged error and the shared Empty catalogue.
 */
using System.Globalization;
using System.Text.Json;

namespace Siegeward.Engine.Services.Store;

/// <summary>
/// The products the game offers through a store, read from its catalogue file:
/// <c>{"Products": [{"Id": "...", "Type": "Consumable", "Payout": {"Type": "Currency", "Subtype": "Diamonds", "Quantity": 50}, "ReferencePrice": 0.99}]}</c>.
/// </summary>
public sealed class ProductCatalog(IEnumerable<ProductDefinition> products)
{
    /// <summary>
    /// Copied from the sequence passed in, so later changes to the caller's list do not reach the
    /// catalogue.
    /// </summary>
    private readonly ProductDefinition[] _products = [.. products];

    public static ProductCatalog Empty { get; } = new([]);

    public IReadOnlyList<ProductDefinition> Products => _products;

    /// <summary>
    /// Ids match by exact case; an unknown id gives null. The constructor does not check for
    /// duplicates, Parse does; with duplicates the first would win.
    /// </summary>
    public ProductDefinition? Find(string id) => Array.Find(_products, p => string.Equals(p.Id, id, StringComparison.Ordinal));

    /// <summary>Reads the file; a missing or broken one is logged as an error and gives an empty catalogue.</summary>
    public static ProductCatalog Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            Log.Error($"The product catalogue {path} could not be read ({e.Message}); the store offers nothing.");
            return Empty;
        }
    }

    /// <summary>Reads catalogue text; throws <see cref="FormatException"/> or <see cref="JsonException"/> naming what is wrong.</summary>
    public static ProductCatalog Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("Products", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("the catalogue has no \"Products\" list");
        }

        var products = new List<ProductDefinition>();
        foreach (var p in list.EnumerateArray())
        {
            var id = p.TryGetProperty("Id", out var idEl) && idEl.ValueKind == JsonValueKind.String ? idEl.GetString()! : "";
            if (id.Length == 0)
            {
                // Each earlier entry was added or ended the parse, so the count is this entry's
                // zero-based position.
                throw new FormatException($"product {products.Count} has no \"Id\"");
            }

            if (products.Exists(x => x.Id == id))
            {
                throw new FormatException($"product \"{id}\" is listed twice");
            }

            var typeText = p.TryGetProperty("Type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : nameof(ProductType.Consumable);
            // TryParse also accepts numbers as text: "7" would parse to an undefined value, which
            // IsDefined rejects, while "1" passes as NonConsumable.
            if (!Enum.TryParse<ProductType>(typeText, ignoreCase: false, out var type) || !Enum.IsDefined(type))
            {
                throw new FormatException($"product \"{id}\" has the unknown type \"{typeText}\"");
            }

            ProductPayout? payout = null;
            if (p.TryGetProperty("Payout", out var pay) && pay.ValueKind == JsonValueKind.Object)
            {
                // A missing or non-numeric quantity becomes -1 so that the range check below
                // rejects it; an explicit 0 passes.
                var quantity = pay.TryGetProperty("Quantity", out var q) && q.ValueKind == JsonValueKind.Number ? q.GetDouble() : -1d;
                if (quantity < 0d || double.IsNaN(quantity) || double.IsInfinity(quantity))
                {
                    throw new FormatException($"product \"{id}\" needs a payout \"Quantity\" of 0 or more");
                }

                payout = new ProductPayout(Text(pay, "Type"), Text(pay, "Subtype"), quantity);
            }

            // A missing or non-numeric price counts as 0, but a number too large for a decimal
            // makes GetDecimal throw FormatException, which Load handles.
            var price = p.TryGetProperty("ReferencePrice", out var rp) && rp.ValueKind == JsonValueKind.Number
                ? rp.GetDecimal()
                : 0m;
            if (price < 0m)
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"product \"{id}\" has a negative reference price {price}"));
            }

            products.Add(new ProductDefinition(id, type, payout, price));
        }

        return new ProductCatalog(products);
    }

    /// <summary>
    /// Optional text: a missing or non-string property gives "" instead of an error.
    /// </summary>
    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
