using Siegeward.Engine.Ui;
using Siegeward.Game.Level;

namespace Siegeward.Game.Ui.Level;

/// <summary>The lose screen: continue the level (through the skip offer), restart it or go back to the map.</summary>
public sealed class LoseUI : CanvasGroupUI
{
    public SkipLevelUI SkipLevelUI { get; init; } = null!;

    public Button SkipButton { get; init; } = null!;

    public Button RestartButton { get; init; } = null!;

    public Button ExitButton { get; init; } = null!;

    public override void Hide()
    {
        Time.TimeScale = 1f;
        base.Hide();
    }

    public void Skip() => SkipLevelUI.Show();

    protected override void Init()
    {
        SkipButton.OnClick.AddListener(Skip);
        RestartButton.OnClick.AddListener(SceneLoader.LoadLevel);
        ExitButton.OnClick.AddListener(SceneLoader.LoadMenu);
        SkipLevelUI.OnSkip += Hide;
        base.Init();
    }

    protected override void OnDestroyed() => SkipLevelUI.OnSkip -= Hide;
}
