/*
 * Attaches click handlers to the prompt's two buttons: one asks the world to quit, the other only
 * hides the prompt. Both have to be assigned before Init runs, because a button that is null then
 * is skipped and gets no listener.
 */
using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>"Leave the game?" over the start menu: quit (the Enter default) or stay (Esc).</summary>
public sealed class QuitPromptUI : CanvasGroupUI
{
    private Button? _quitBtn;
    private Button? _stayBtn;

    public Button? QuitBtn { get => _quitBtn; set => _quitBtn = value; }

    public Button? StayBtn { get => _stayBtn; set => _stayBtn = value; }

    public void Quit()
    {
        MenuClick.Play(this, ButtonClip);
        World.RequestQuit();
    }

    protected override void Init()
    {
        _quitBtn?.OnClick.AddListener(Quit);
        _stayBtn?.OnClick.AddListener(() =>
        {
            MenuClick.Play(this, ButtonClip);
            Hide();
        });
        base.Init();
    }
}
