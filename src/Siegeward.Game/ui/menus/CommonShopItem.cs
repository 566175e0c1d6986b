/*
 * Lists one design item with its price and stat bars, and sells it against the coin or diamond
 * balance in the save. Init fills the view and, for an item not yet owned, subscribes
 * CheckEnoughCurrency to the balance named by the item's currency. A press runs Purchase, which
 * checks the price again, hands the goods to Grant and then takes the price. Towers and defenders
 * end in Purchased, which marks the item owned and drops the subscription; resource and currency
 * packs skip that step and can be bought again.
 */
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// An item paid in coins or diamonds: a tower, a defender, a resource pack or a coin pack. Its price greys
/// and its button disables while the balance of its currency is short.
/// </summary>
public class CommonShopItem : ShopItem
{
    public const string PurchasedCaption = "Purchased";

    private Label? _purchasedText;
    private Button? _purchaseBtn;
    private Color _disableTextColor = UiStyle.Danger;
    private Color _enableTextColor = UiStyle.Ink;
    private Slider? _damageSliders;
    private Slider? _healthSliders;
    private Slider? _specSliders;
    /// <summary>
    /// The balance this item listens to; null means there is no subscription to remove.
    /// </summary>
    private StoredValue<int>? _balance;
    private bool _isPurchased;
    /// <summary>
    /// Keeps a repeated Init from adding Purchase to the button twice, which would run it twice for
    /// one press.
    /// </summary>
    private bool _wired;

    public Label? PurchasedText { get => _purchasedText; set => _purchasedText = value; }

    public Button? PurchaseBtn { get => _purchaseBtn; set => _purchaseBtn = value; }

    public Color DisableTextColor { get => _disableTextColor; set => _disableTextColor = value; }

    public Color EnableTextColor { get => _enableTextColor; set => _enableTextColor = value; }

    public Slider? DamageSliders { get => _damageSliders; set => _damageSliders = value; }

    public Slider? HealthSliders { get => _healthSliders; set => _healthSliders = value; }

    public Slider? SpecSliders { get => _specSliders; set => _specSliders = value; }

    /// <summary>The tops of the three stat bars for towers and for defenders, so each kind compares among its own.</summary>
    public Func<ItemCategory, (float Damage, float Health, float Third)>? StatRanges { get; set; }

    /// <summary>A unit bought here (or owned from the start).</summary>
    public bool IsPurchased => _isPurchased;

    public override void Init(ShopItemConfig config, bool isPurchased)
    {
        // The caption is hidden before base.Init, so if Purchased runs during that call, the
        // caption it shows stays visible.
        _purchasedText?.SceneObject.SetActive(false);
        base.Init(config, isPurchased);
        if (CostText != null)
        {
            CostText.Text = PriceText(config.Stats.Cost, config.Stats.CurrencyType);
        }

        if (_purchaseBtn != null && !_wired)
        {
            _wired = true;
            _purchaseBtn.OnClick.AddListener(Purchase);
        }

        if (!isPurchased)
        {
            var game = SLS.Data.Game;
            _balance = config.Stats.CurrencyType == CurrencyTypes.Coins ? game.Coins : game.Diamonds;
            // The event reports only later changes, so the present balance is applied by hand
            // first.
            CheckEnoughCurrency(_balance.Value);
            _balance.OnValueChanged += CheckEnoughCurrency;
        }

        ShowStats(config);
    }

    public override void Purchased()
    {
        base.Purchased();
        _isPurchased = true;
        if (_purchasedText != null)
        {
            _purchasedText.Text = PurchasedCaption;
            _purchasedText.SceneObject.SetActive(true);
        }

        if (_purchaseBtn != null)
        {
            // The owned caption takes the button's place.
            _purchaseBtn.Interactable = false;
            _purchaseBtn.SceneObject.SetActive(false);
        }

        // This must come before the price is taken: a balance change reaching CheckEnoughCurrency
        // could make the button of an owned unit interactable again.
        Unsubscribe();
    }

    /// <summary>
    /// Grants the item and pays for it, in one write of the save. The price is checked against the balance
    /// here, when the purchase runs: a second press in the same frame, or one after the balance fell, buys nothing.
    /// </summary>
    public override void Purchase()
    {
        var config = Config;
        if (config == null || _isPurchased)
        {
            return;
        }

        var game = SLS.Data.Game;
        var stats = config.Stats;
        // Read afresh from the save and not from _balance, which is null once the item is
        // unsubscribed.
        var balance = stats.CurrencyType == CurrencyTypes.Coins ? game.Coins : game.Diamonds;
        if (balance.Value < stats.Cost)
        {
            Log.Warning($"Not enough {stats.CurrencyType} for {config.Id}: {balance.Value} of {stats.Cost}; nothing is bought.");
            CheckEnoughCurrency(balance.Value);
            return;
        }

        // The stock entry is looked up before anything is granted, so a save without that resource
        // type throws here while the balance is still untouched. Other kinds of item carry -1,
        // which Grant does not read for them.
        var resourceIndex = config is ResourcesItemConfig pack ? StockIndex(game.Resources.Value, pack.Type) : -1;
        // Goods and payment belong to one write scope. Without a SaveLoadSystem instance the scope
        // is null, which using accepts, and the purchase still runs.
        using (SaveLoadSystem.Instance?.WriteTogether())
        {
            try
            {
                Grant(config, game, resourceIndex);
                Click();
            }
            finally
            {
                // Once the grant has begun the price is due, even if a listener of the grant threw.
                balance.Value -= stats.Cost;
            }
        }
    }

    /// <summary>Price colour and button follow the balance.</summary>
    public void CheckEnoughCurrency(int balance)
    {
        // An exact balance is enough: 50 against a cost of 50 is allowed, 49 is not. Before a
        // config is set the cost counts as 0.
        var cost = Config?.Stats.Cost ?? 0;
        var allowed = balance >= cost;
        if (CostText != null)
        {
            CostText.Color = allowed ? _enableTextColor : _disableTextColor;
        }

        if (_purchaseBtn != null)
        {
            _purchaseBtn.Interactable = allowed;
        }
    }

    /// <summary>
    /// The balance belongs to the save data and not to this item, so its event would otherwise go
    /// on calling a destroyed item.
    /// </summary>
    protected override void OnDestroyed() => Unsubscribe();

    private static int StockIndex(Resource[] stock, ResourceTypes type)
    {
        var i = Array.FindIndex(stock, r => r.Type == type);
        return i >= 0 ? i : throw new InvalidOperationException($"The save has no stock of {type} for a resource pack to add to.");
    }

    /// <summary>
    /// Changes the save for one kind of item. Units are flagged as purchased and packs add to a
    /// count; the price is left to Purchase, which must have checked the balance and found
    /// resourceIndex first.
    /// </summary>
    private void Grant(ShopItemConfig config, GameData game, int resourceIndex)
    {
        switch (config)
        {
            case TowerItemConfig tower:
                game.Towers.Value[tower.Config.Index].IsPurchased = true;
                // The flag changes inside the stored array without assigning Value, so the save
                // has to be asked for explicitly.
                game.Towers.SaveValue();
                Purchased();
                break;
            case DefenderItemConfig defender:
                game.Defenders.Value[defender.Config.Index].IsPurchased = true;
                game.Defenders.SaveValue();
                Purchased();
                break;
            case ResourcesItemConfig pack:
                var stock = game.Resources.Value;
                stock[resourceIndex].Count += pack.Count;
                // The count was raised in the array itself; assigning the array back passes the
                // change through the stored value.
                game.Resources.Value = stock;
                break;
            case CurrencyItemConfig currency:
                var target = currency.Type == CurrencyTypes.Diamonds ? game.Diamonds : game.Coins;
                target.Value += currency.Count;
                break;
        }
    }

    private void ShowStats(ShopItemConfig config)
    {
        var game = SLS.Data.Game;
        // The tops are set before the values, so each bar is measured against its own kind. With
        // no StatRanges the sliders keep the tops they have.
        if (StatRanges?.Invoke(config.Category) is { } top)
        {
            SetTop(_damageSliders, top.Damage);
            SetTop(_healthSliders, top.Health);
            SetTop(_specSliders, top.Third);
        }

        switch (config)
        {
            case TowerItemConfig tower:
                var t = game.Towers.Value[tower.Config.Index].Stats;
                // The third bar depends on the kind: ability level for a tower, shooting distance
                // for a defender.
                ShowStats(t.BasicDamage, t.BasicHealth, t.BasicAbilityLevel);
                break;
            case DefenderItemConfig defender:
                var d = game.Defenders.Value[defender.Config.Index].Stats;
                ShowStats(d.BasicDamage, d.BasicHealth, d.BasicShootDistance);
                break;
            default:
                // Packs have no combat stats, so their bars are hidden.
                _damageSliders?.SceneObject.SetActive(false);
                _healthSliders?.SceneObject.SetActive(false);
                _specSliders?.SceneObject.SetActive(false);
                break;
        }
    }

    private void ShowStats(int damage, int health, int third)
    {
        SetSlider(_damageSliders, damage);
        SetSlider(_healthSliders, health);
        SetSlider(_specSliders, third);
    }

    private static void SetTop(Slider? slider, float max)
    {
        if (slider != null)
        {
            slider.MaxValue = max;
        }
    }

    private static void SetSlider(Slider? slider, int value)
    {
        if (slider != null)
        {
            slider.Value = value;
        }
    }

    private void Unsubscribe()
    {
        if (_balance != null)
        {
            _balance.OnValueChanged -= CheckEnoughCurrency;
            _balance = null;
        }
    }
}
