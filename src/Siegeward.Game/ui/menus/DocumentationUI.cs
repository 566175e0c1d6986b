using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>A text window over the settings panel (help, terms of use, confidentiality); every close button hides it.</summary>
public sealed class DocumentationUI : CanvasGroupUI
{
    private Button[] _closeBtn = [];
    private Label? _body;
    private bool _wired;

    public Button[] CloseBtn { get => _closeBtn; set => _closeBtn = value ?? []; }

    public Label? Body { get => _body; set => _body = value; }

    protected override void Init()
    {
        if (!_wired)
        {
            _wired = true;
            foreach (var button in _closeBtn)
            {
                button.OnClick.AddListener(() =>
                {
                    MenuClick.Play(this, ButtonClip);
                    base.Hide();
                });
            }
        }

        base.Init();
    }
}
