using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Menus;

/// <summary>A tab of the shop: the cards of one category, made by the factory in a fixed order.</summary>
public sealed class ShopTabUI : TabUI
{
    private ShopItemConfig[] _itemsConfigs = [];
    private ShopFactory _factory = new();
    private readonly List<ShopItem> _items = [];

    /// <summary>The tab's records; replaced by its sorted copy at <see cref="Init"/>.</summary>
    public ShopItemConfig[] ItemsConfigs { get => _itemsConfigs; set => _itemsConfigs = value ?? []; }

    public ShopFactory Factory { get => _factory; set => _factory = value ?? new ShopFactory(); }

    /// <summary>The cards, in list order.</summary>
    public IReadOnlyList<ShopItem> Items => _items;

    /// <summary>
    /// The shop's fixed order, stable for equal keys: units and resource packs by currency (coins first), then by price;
    /// currency packs diamonds first, then by size.
    /// </summary>
    public static ShopItemConfig[] Sort(IReadOnlyList<ShopItemConfig> configs)
    {
        ArgumentNullException.ThrowIfNull(configs);
        if (configs.Count == 0 || configs[0] == null)
        {
            throw new InvalidOperationException("A shop tab needs at least one item in its list.");
        }

        return configs[0].Category switch
        {
            ItemCategory.Tower or ItemCategory.Defender or ItemCategory.Resources =>
                [.. configs.OrderBy(c => c.Stats.CurrencyType).ThenBy(c => c.Stats.Cost)],
            ItemCategory.Currency =>
                [.. configs.Select(AsCurrency).OrderByDescending(c => c.Type).ThenBy(c => c.Count)],
            _ => [.. configs],
        };
    }

    /// <summary>Where position <paramref name="itemIndex"/> of <paramref name="count"/> lies along the list (0 left end, 1 right end).</summary>
    public static float Offset(int itemIndex, int count) =>
        // A single card has nowhere to scroll to (the plain formula divides by zero).
        count <= 1 ? 0f : itemIndex / (float)(count - 1);

    public override void Init(ToggleGroup group)
    {
        if (IsInitialized)
        {
            return;
        }

        base.Init(group);
        foreach (var config in _itemsConfigs)
        {
            var item = _factory.GetItem(config, World);
            if (item == null)
            {
                continue;
            }

            if (ContentHolder != null)
            {
                item.SceneObject.SetParent(ContentHolder.SceneObject, worldPositionStays: false);
            }

            _items.Add(item);
        }
    }

    public override void ScrollTo(int itemIndex)
    {
        if (ScrollRect != null)
        {
            ScrollTo(ScrollRect, Offset(itemIndex, _itemsConfigs.Length));
        }
    }

    protected override void SortAscendingConfigs() => _itemsConfigs = Sort(_itemsConfigs);

    private static CurrencyItemConfig AsCurrency(ShopItemConfig c) =>
        c as CurrencyItemConfig ?? throw new InvalidOperationException($"The currency tab holds \"{c.Id}\", which is not a currency pack.");
}
