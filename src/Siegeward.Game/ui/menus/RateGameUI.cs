using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>The one-time request to rate the game on its store page.</summary>
public sealed class RateGameUI : CanvasGroupUI
{
    public const string StoreLinkPrefix = "market://details?id=";

    private Button? _cancelBtn;
    private Button? _rateBtn;

    public Button? CancelBtn { get => _cancelBtn; set => _cancelBtn = value; }

    public Button? RateBtn { get => _rateBtn; set => _rateBtn = value; }

    public override void Show()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            base.Show();
        }
    }

    public override void Hide()
    {
        Time.TimeScale = 1f;
        MenuClick.Play(this, ButtonClip);
        base.Hide();
    }

    /// <summary>Opens the game's store page; nothing is stored, the prompt never comes back either way.</summary>
    public void Rate()
    {
        Hide();
        MenuLinks.Open(StoreLinkPrefix + MenuLinks.ApplicationId);
    }

    protected override void Init()
    {
        _cancelBtn?.OnClick.AddListener(Hide);
        _rateBtn?.OnClick.AddListener(Rate);
        base.Init();
    }
}
