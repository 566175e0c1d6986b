namespace Siegeward.Engine.Services.Store;

public enum ProductType
{
    Consumable,
    NonConsumable,
}

/// <summary>What one purchase gives, as the catalogue states it (for diamond packs: "Currency", "Diamonds", the count).</summary>
public sealed record ProductPayout(string Type, string Subtype, double Quantity);

/// <summary>A product as the catalogue defines it.</summary>
public sealed record ProductDefinition(string Id, ProductType Type, ProductPayout? Payout, decimal ReferencePrice = 0m)
{
    /// <summary>The payout's quantity; 0 for a product that pays nothing.</summary>
    public double PayoutQuantity => Payout?.Quantity ?? 0d;
}

/// <summary>What the store tells about a product for showing it: its price in the player's currency.</summary>
public sealed record ProductMetadata(decimal LocalizedPrice, string IsoCurrencyCode, string Title = "");

/// <summary>A product offered by an initialised store.</summary>
public sealed class Product(ProductDefinition definition, ProductMetadata metadata)
{
    public ProductDefinition Definition { get; } = definition;

    public ProductMetadata Metadata { get; } = metadata;

    public string Id => Definition.Id;

    public override string ToString() => Id;
}

/// <summary>The products of an initialised store, found by id.</summary>
public sealed class ProductCollection(IEnumerable<Product> products)
{
    private readonly Product[] _all = [.. products];

    public IReadOnlyList<Product> All => _all;

    /// <summary>The product with <paramref name="id"/>; null when the store does not sell it.</summary>
    public Product? WithID(string id) => Array.Find(_all, p => string.Equals(p.Id, id, StringComparison.Ordinal));
}

/// <summary>A purchase the store reports as paid.</summary>
public sealed record PurchaseEventArgs(Product PurchasedProduct);
