using System.Globalization;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Menus;

/// <summary>One card of the shop: the item's picture, its price and what pressing its buy button does.</summary>
public abstract class ShopItem : Component
{
    private Image? _itemIcon;
    private Label? _costText;
    private Label? _titleText;
    private AudioClip? _buttonClip;
    private ShopItemConfig? _config;
    private Func<string, Sprite?> _sprites = static _ => null;

    public Image? ItemIcon { get => _itemIcon; set => _itemIcon = value; }

    public Label? CostText { get => _costText; set => _costText = value; }

    /// <summary>The card's caption (the unit's title, the pack's contents).</summary>
    public Label? TitleText { get => _titleText; set => _titleText = value; }

    public AudioClip? ButtonClip { get => _buttonClip; set => _buttonClip = value; }

    /// <summary>Finds the item's icon by art name.</summary>
    public Func<string, Sprite?> Sprites { get => _sprites; set => _sprites = value ?? (static _ => null); }

    public ShopItemConfig? Config => _config;

    /// <summary>The price as the shop's texts write it: the number, then the coin (sprite 1) or diamond (sprite 0).</summary>
    public static string PriceText(int cost, CurrencyTypes currency) =>
        cost.ToString(CultureInfo.InvariantCulture) + "<sprite=" + (currency == CurrencyTypes.Coins ? "1>" : "0>");

    /// <summary>What the card says the item is.</summary>
    public static string Caption(ShopItemConfig config) => config switch
    {
        TowerItemConfig t => t.Config.Title,
        DefenderItemConfig d => d.Config.Title,
        ResourcesItemConfig r => r.Type.ToString(),
        CurrencyItemConfig c => c.Type.ToString(),
        _ => config.Id,
    };

    /// <summary>The owned look: the price goes.</summary>
    public virtual void Purchased() => _costText?.SceneObject.SetActive(false);

    public virtual void Init(ShopItemConfig config, bool isPurchased)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        if (_itemIcon != null)
        {
            _itemIcon.Sprite = _sprites("icons/" + config.Icon) ?? _itemIcon.Sprite;
        }

        if (_titleText != null)
        {
            _titleText.Text = Caption(config);
        }

        if (isPurchased)
        {
            Purchased();
        }
    }

    /// <summary>What the buy button does.</summary>
    public abstract void Purchase();

    protected void Click() => MenuClick.Play(this, _buttonClip);
}
