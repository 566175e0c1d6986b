using LevelGame = Siegeward.Game.Level.Game;
using System.Globalization;
using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Level;

/// <summary>The offer on the lose screen: the lost level goes on for diamonds or a rewarded advert watched to the end.</summary>
public sealed class SkipLevelUI : CanvasGroupUI
{
    private AdsInitializer? _adsSubscribed;

    /// <summary>Written after the price, such as the diamond's inline sprite.</summary>
    public string PriceSuffix { get; init; } = "";

    public int DiamondsPayCost { get; init; } = 10;

    public Button CloseButton { get; init; } = null!;

    public Button ViewAdButton { get; init; } = null!;

    public Button DiamondPayButton { get; init; } = null!;

    public Label DiamondCostText { get; init; } = null!;

    /// <summary>Raised after a successful skip; the lose screen hides itself.</summary>
    public event Action? OnSkip;

    public override void Show()
    {
        base.Show();

        // The balance may have changed since the panel was set up (a resurrection, an earlier skip).
        RefreshPayButton();
    }

    public void ViewAd()
    {
        ViewAdButton.Interactable = false;
        var ads = AdsInitializer.Instance;
        ads?.ShowRewarded(OnAdComplete);
        ads?.RewardedAd.LoadAd();
    }

    /// <summary>Pays and skips; with too few diamonds nothing happens.</summary>
    public void DiamondPay()
    {
        var diamonds = SLS.Data.Game.Diamonds;
        if (diamonds.Value < DiamondsPayCost)
        {
            RefreshPayButton();
            return;
        }

        diamonds.Value -= DiamondsPayCost;
        DoSkip();
    }

    protected override void Init()
    {
        CloseButton.OnClick.AddListener(Hide);
        ViewAdButton.OnClick.AddListener(ViewAd);
        DiamondPayButton.OnClick.AddListener(DiamondPay);
        DiamondCostText.Text = DiamondsPayCost.ToString(CultureInfo.InvariantCulture) + PriceSuffix;
        _adsSubscribed = AdsInitializer.Instance;
        if (_adsSubscribed != null)
        {
            _adsSubscribed.RewardedAd.OnAdLoaded += OnAdLoaded;
        }

        RefreshAdButton();
        RefreshPayButton();
        base.Init();
    }

    protected override void OnFrame() => RefreshAdButton();

    protected override void OnDestroyed()
    {
        if (_adsSubscribed != null)
        {
            _adsSubscribed.RewardedAd.OnAdLoaded -= OnAdLoaded;
            _adsSubscribed = null;
        }
    }

    // Paid for the showing this offer asked for, even when Esc closed the offer while the advert ran.
    private void OnAdComplete()
    {
        if (IsAlive && LevelGame.Instance is { IsLevelEnd: true })
        {
            DoSkip();
        }
    }

    private void OnAdLoaded() => ViewAdButton.Interactable = true;

    private void DoSkip()
    {
        LevelGame.Instance?.ContinueLevel();
        Hide();
        OnSkip?.Invoke();
    }

    private void RefreshAdButton() => ViewAdButton.Interactable = AdsInitializer.Instance?.RewardedAd.IsLoaded ?? false;

    private void RefreshPayButton() =>
        DiamondPayButton.Interactable = SaveLoadSystem.Instance?.Data is { } data && data.Game.Diamonds.Value >= DiamondsPayCost;
}
