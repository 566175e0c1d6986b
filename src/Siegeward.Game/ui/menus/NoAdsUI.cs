using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>Over the map: buying any diamond pack switches the adverts off.</summary>
public sealed class NoAdsUI : CanvasGroupUI
{
    private Button? _closeBtn;
    private Button? _buyDiamondsBtn;
    private CanvasGroupUI? _map;
    private bool _wired;

    public Button? CloseBtn { get => _closeBtn; set => _closeBtn = value; }

    public Button? BuyDiamondsBtn { get => _buyDiamondsBtn; set => _buyDiamondsBtn = value; }

    /// <summary>The map beneath, hidden when the player goes to buy.</summary>
    public CanvasGroupUI? Map { get => _map; set => _map = value; }

    /// <summary>What the panel promises, true to the store of this build: only a store that sells diamonds can switch the adverts off.</summary>
    public static string NoteFor(Services.StoreListener? store)
    {
        if (store?.StoreController == null)
        {
            return "Diamond packs are not sold in this build, so the adverts stay. They are only Siegeward's own, and nothing is ever charged.";
        }

        return store.Service is Services.SandboxStore
            ? "Buy any pack of diamonds and the adverts are switched off for good. This is the sandbox store: no money is charged."
            : "Buy any pack of diamonds and the adverts are switched off for good.";
    }

    public void BuyDiamonds()
    {
        Hide();
        _map?.Hide();
        MenuClick.Play(this, ButtonClip);
        MenuSwitcher.Instance?.OpenShop(ItemCategory.Currency, 0);
    }

    protected override void Init()
    {
        // Wired once, even though the panel may be shown before its first frame.
        if (!_wired)
        {
            _wired = true;
            _closeBtn?.OnClick.AddListener(Hide);
            _buyDiamondsBtn?.OnClick.AddListener(BuyDiamonds);
        }

        base.Init();
    }
}
