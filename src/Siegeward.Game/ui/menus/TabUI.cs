using Siegeward.Engine.Audio;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// One tab of a tabbed panel (the shop, the character screen): a header switch in a toggle group and a
/// scrolling list shown only while the tab is on.
/// </summary>
public abstract class TabUI : Component
{
    /// <summary>Seconds of game time a scroll to an entry takes.</summary>
    public const float ScrollTime = 0.2f;

    private Toggle? _toggle;
    private Label? _title;
    private ScrollView? _scrollRect;
    private RectTransform? _contentHolder;
    private Color _activeTextColor = UiStyle.TextLight;
    private Color _inactiveTextColor = UiStyle.Ink;
    private ItemCategory _itemCategory;
    private AudioClip? _buttonClip;
    private bool _isInitialized;

    /// <summary>The tab's header switch.</summary>
    public Toggle? Toggle { get => _toggle; set => _toggle = value; }

    /// <summary>The header's caption.</summary>
    public Label? Title { get => _title; set => _title = value; }

    /// <summary>The tab's list; shown only while the tab is on.</summary>
    public ScrollView? ScrollRect { get => _scrollRect; set => _scrollRect = value; }

    /// <summary>Parent of the list's entries.</summary>
    public RectTransform? ContentHolder { get => _contentHolder; set => _contentHolder = value; }

    public Color ActiveTextColor { get => _activeTextColor; set => _activeTextColor = value; }

    public Color InactiveTextColor { get => _inactiveTextColor; set => _inactiveTextColor = value; }

    public ItemCategory ItemCategory { get => _itemCategory; set => _itemCategory = value; }

    public AudioClip? ButtonClip { get => _buttonClip; set => _buttonClip = value; }

    public bool IsInitialized => _isInitialized;

    /// <summary>True while the tab's switch is on.</summary>
    public bool IsActive => _toggle?.IsOn ?? false;

    /// <summary>Once: listens to the switch, puts it into <paramref name="group"/> and sorts the entries.</summary>
    public virtual void Init(ToggleGroup group)
    {
        if (_isInitialized)
        {
            return;
        }

        if (_toggle != null)
        {
            _toggle.OnValueChanged.AddListener(ToggleTab);
            _toggle.Group = group;
        }

        SortAscendingConfigs();
        _isInitialized = true;
    }

    /// <summary>Shows or hides the list and colours the caption; plays the click.</summary>
    public virtual void ToggleTab(bool active)
    {
        MenuClick.Play(this, _buttonClip);
        _scrollRect?.SceneObject.SetActive(active);
        if (_title != null)
        {
            _title.Color = active ? _activeTextColor : _inactiveTextColor;
        }
    }

    /// <summary>Scrolls the list to position <paramref name="itemIndex"/> of its entries.</summary>
    public abstract void ScrollTo(int itemIndex);

    /// <summary>Puts the tab's entries into their fixed order.</summary>
    protected abstract void SortAscendingConfigs();

    /// <summary>Switches the tab on; the group switches the others off.</summary>
    public void ActivateTab()
    {
        if (_toggle != null)
        {
            _toggle.IsOn = true;
        }
    }

    /// <summary>
    /// Moves <paramref name="scroll"/> to the horizontal position <paramref name="offset"/> (0 left end, 1 right end):
    /// over <see cref="ScrollTime"/> while the tab is shown, at once otherwise.
    /// </summary>
    protected void ScrollTo(ScrollView scroll, float offset)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        if (SceneObject.ActiveInHierarchy)
        {
            StopAllRoutines();
            RoutineTemplate.LerpRoutine(this, ScrollTime, scroll.HorizontalNormalizedPosition, offset, x => scroll.HorizontalNormalizedPosition = x);
            return;
        }

        scroll.HorizontalNormalizedPosition = offset;
    }
}
