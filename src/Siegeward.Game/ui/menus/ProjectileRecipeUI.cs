/*
 * Shows one projectile recipe as a list row and reports presses on it. Init binds a config, fills
 * the icon and title, and attaches the press handler the first time a button is present, so the
 * widgets and the picture lookup must be set before it runs.
 */
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;

namespace Siegeward.Game.Ui.Menus;

/// <summary>A row of the forge's list: one craftable projectile; a press chooses it.</summary>
public sealed class ProjectileRecipeUI : Component
{
    private Image? _icon;
    private Label? _title;
    private Button? _button;
    private ProjectileConfig? _config;
    /// <summary>
    /// Never null, as the setter swaps null for this same lookup, so Init can call it unchecked.
    /// </summary>
    private Func<string, Sprite?> _sprites = static _ => null;
    private bool _wired;

    public Image? Icon { get => _icon; set => _icon = value; }

    public Label? Title { get => _title; set => _title = value; }

    public Button? Button { get => _button; set => _button = value; }

    public Func<string, Sprite?> Sprites { get => _sprites; set => _sprites = value ?? (static _ => null); }

    public ProjectileConfig? Config => _config;

    /// <summary>Shown while this row's recipe is the chosen one.</summary>
    public Graphic? ChosenMark { get; set; }

    /// <summary>Marks the row as the chosen recipe or not.</summary>
    public void SetChosen(bool chosen)
    {
        if (ChosenMark != null)
        {
            ChosenMark.SceneObject.SetActive(chosen);
        }
    }

    public event Action<ProjectileConfig>? OnClick;

    public void Init(ProjectileConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        if (_icon != null)
        {
            // When the lookup finds no picture, the sprite already in place stays.
            _icon.Sprite = _sprites("icons/" + config.Icon) ?? _icon.Sprite;
        }

        if (_title != null)
        {
            _title.Text = config.Title;
        }

        // A second listener would raise OnClick twice for one press. The handler reads the field,
        // not the parameter, so a row bound again reports its newer recipe.
        if (_button != null && !_wired)
        {
            _wired = true;
            _button.OnClick.AddListener(() =>
            {
                if (_config != null)
                {
                    OnClick?.Invoke(_config);
                }
            });
        }
    }
}
