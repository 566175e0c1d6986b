using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;

namespace Siegeward.Game.Ui.Level;

/// <summary>The lose screen: continue the level (through the skip offer), restart it or go back to the map.</summary>
public sealed class LoseUI : CanvasGroupUI
{
    public const string PanelName = "Panel";

    private SceneObject? _panel;

    public SkipLevelUI SkipLevelUI { get; init; } = null!;

    public Button SkipButton { get; init; } = null!;

    public Button RestartButton { get; init; } = null!;

    public Button ExitButton { get; init; } = null!;

    public override void Hide()
    {
        Time.TimeScale = 1f;
        base.Hide();
    }

    /// <summary>Opens the continue offer; the lose panel steps aside while it shows, so the offer is not drawn over it.</summary>
    public void Skip()
    {
        _panel?.SetActive(false);
        SkipLevelUI.Show();
    }

    protected override void OnFrame()
    {
        // The offer closed without a skip: the lose panel comes back under its dim.
        if (_panel is { ActiveSelf: false } panel && !SkipLevelUI.SceneObject.ActiveSelf && Game.Level.Game.Instance is { IsLevelEnd: true })
        {
            panel.SetActive(true);
        }
    }

    protected override void Init()
    {
        _panel = SceneObject.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == PanelName)?.SceneObject;
        SkipButton.OnClick.AddListener(Skip);
        RestartButton.OnClick.AddListener(SceneLoader.LoadLevel);
        ExitButton.OnClick.AddListener(SceneLoader.LoadMenu);
        SkipLevelUI.OnSkip += Hide;
        base.Init();
    }

    protected override void OnDestroyed() => SkipLevelUI.OnSkip -= Hide;
}
