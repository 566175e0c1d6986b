using System.Collections;
using System.Globalization;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;
using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// Opens when there is no ammunition for the selected tower's projectile. In a level it sells a stack for
/// diamonds or a rewarded advert (play frozen meanwhile); on the map it sends the player to the forge or the character screen.
/// </summary>
public sealed class ProjectilesShortageUI : CanvasGroupUI
{
    private AdsInitializer? _adsLoaded;

    /// <summary>The instance that started last.</summary>
    public static ProjectilesShortageUI? Instance => WorldServices.Of<ProjectilesShortageUI>();

    public string Title { get; init; } = "Out of ammunition";

    public Image ProjectileIcon { get; init; } = null!;

    public Label CountText { get; init; } = null!;

    public Label TitleText { get; init; } = null!;

    public Label DiamondsPayText { get; init; } = null!;

    public Button CloseButton { get; init; } = null!;

    public Button? ForgeButton { get; init; }

    public Button? CharacterSettingsButton { get; init; }

    public Button? DiamondsPayButton { get; init; }

    public Button? ViewAdButton { get; init; }

    /// <summary>Projectiles added by one purchase.</summary>
    public int ProjectileCount { get; init; } = 25;

    /// <summary>Written after the price, such as the diamond's inline sprite.</summary>
    public string PriceSuffix { get; init; } = "";

    public int DiamondsPayCost { get; init; } = 5;

    /// <summary>Menu variant (true) or level variant (false).</summary>
    public bool InMenu { get; init; } = true;

    /// <summary>Art lookup for the projectile icon.</summary>
    public Func<string, Engine.Rendering.Sprite?> Sprites { get; init; } = static _ => null;

    public override void Show()
    {
        if (SceneObject.ActiveSelf)
        {
            return;
        }

        base.Show();
        RefreshCount();
        if (!InMenu)
        {
            RefreshPayButton();
        }

        // Enabled after the fade in real time: the level variant keeps play frozen, so a game-time wait would never end.
        StartRoutine(EnableClose());
        if (!InMenu)
        {
            Time.TimeScale = 0f;
        }
    }

    public override void Hide()
    {
        base.Hide();
        if (!InMenu)
        {
            Time.TimeScale = 1f;
        }
    }

    public void Close()
    {
        Hide();
        Click();
    }

    public void OpenForge()
    {
        Hide();
        Click();
        if (MenuSwitcherOrWarn() is { } menu)
        {
            menu.HideMap();
            menu.OpenForge();
        }
    }

    public void OpenCharactrerSettings()
    {
        Hide();
        Click();
        if (MenuSwitcherOrWarn() is { } menu)
        {
            menu.HideMap();
            menu.OpenCharacterSettings();
        }
    }

    /// <summary>Buys a stack; with too few diamonds nothing happens.</summary>
    public void DiamondsPay()
    {
        Click();
        var diamonds = SLS.Data.Game.Diamonds;
        if (diamonds.Value < DiamondsPayCost)
        {
            RefreshPayButton();
            return;
        }

        diamonds.Value -= DiamondsPayCost;
        SelectedProjectile.Add(ProjectileCount);
        Hide();
    }

    public void ViewAd()
    {
        Click();
        if (ViewAdButton != null)
        {
            ViewAdButton.Interactable = false;
        }

        var ads = AdsInitializer.Instance;
        ads?.ShowRewarded(OnAdComplete);
        ads?.RewardedAd.LoadAd();
    }

    protected override void OnCreate()
    {
        // Set here as well: a panel that starts hidden has its first frame only when first shown.
        WorldServices.For(World).Set(this);
        base.OnCreate();
    }

    protected override void OnFirstFrame() => WorldServices.For(World).Set(this);

    /// <summary>Set up once when made, so a panel that starts hidden shows the right buttons from its first showing.</summary>
    protected override void Init()
    {
        base.Init();
        TitleText.Text = Title;
        RefreshCount();
        CloseButton.OnClick.AddListener(Close);
        if (InMenu)
        {
            ForgeButton?.OnClick.AddListener(OpenForge);
            CharacterSettingsButton?.OnClick.AddListener(OpenCharactrerSettings);
            DiamondsPayButton?.SceneObject.SetActive(false);
            ViewAdButton?.SceneObject.SetActive(false);
            return;
        }

        DiamondsPayButton?.OnClick.AddListener(DiamondsPay);
        ViewAdButton?.OnClick.AddListener(ViewAd);
        RefreshPayButton();
        DiamondsPayText.Text = DiamondsPayCost.ToString(CultureInfo.InvariantCulture) + PriceSuffix;
        RefreshAdButton();
        _adsLoaded = AdsInitializer.Instance;
        if (_adsLoaded != null)
        {
            _adsLoaded.RewardedAd.OnAdLoaded += OnAdLoaded;
        }

        ForgeButton?.SceneObject.SetActive(false);
        CharacterSettingsButton?.SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!InMenu)
        {
            RefreshAdButton();
        }
    }

    protected override void OnDestroyed()
    {
        if (_adsLoaded != null)
        {
            _adsLoaded.RewardedAd.OnAdLoaded -= OnAdLoaded;
            _adsLoaded = null;
        }

        WorldServices.Release(this);
    }

    private static MenuSwitcher? MenuSwitcherOrWarn()
    {
        var menu = MenuSwitcher.Instance;
        if (menu == null)
        {
            Log.Warning("There is no menu navigator here; the forge and character screen open from the menu scene.");
        }

        return menu;
    }

    private IEnumerator EnableClose()
    {
        CloseButton.Interactable = false;
        yield return Wait.RealSeconds(FadeTime);
        CloseButton.Interactable = true;
    }

    // Paid for the showing this offer asked for, even when the offer was closed while the advert ran.
    private void OnAdComplete()
    {
        if (!IsAlive)
        {
            return;
        }

        SelectedProjectile.Add(ProjectileCount);
        Hide();
    }

    private void OnAdLoaded()
    {
        if (ViewAdButton != null)
        {
            ViewAdButton.Interactable = true;
        }
    }

    private void RefreshCount()
    {
        var config = SelectedProjectile.Config();
        if (config != null)
        {
            var icon = HudArt.Icon(config.Icon);
            ProjectileIcon.Sprite = Sprites(icon);
            ProjectileIcon.FallbackColor = UiKit.FallbackIconColor(icon);
        }

        CountText.Text = SaveLoadSystem.Instance?.Data != null ? SelectedProjectile.Count().ToString(CultureInfo.InvariantCulture) : "0";
    }

    private void RefreshAdButton()
    {
        if (ViewAdButton != null)
        {
            ViewAdButton.Interactable = AdsInitializer.Instance?.RewardedAd.IsLoaded ?? false;
        }
    }

    private void RefreshPayButton()
    {
        if (DiamondsPayButton != null)
        {
            DiamondsPayButton.Interactable = SaveLoadSystem.Instance?.Data is { } data && data.Game.Diamonds.Value >= DiamondsPayCost;
        }
    }

    private void Click()
    {
        if (ButtonClip != null)
        {
            AudioController.PlayClipAtPosition(ButtonClip, Transform.Position);
        }
    }
}
