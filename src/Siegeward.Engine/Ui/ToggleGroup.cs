using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>
/// Makes its toggles exclusive (shop tabs). Unless <see cref="AllowSwitchOff"/>, one of them is always on once
/// the group starts; <see cref="SetAllTogglesOff"/> may still switch all off on purpose.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
            {
                if (t.IsOn && t.IsActiveAndEnabled)
                {
                    return t;
                }
            }

            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle != null;

    /// <summary>Switches every toggle off; with <paramref name="sendCallback"/> each one that was on is told.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            t.Set(false, sendCallback);
        }
    }

    /// <summary>Switches the first toggle on when none is and switching off is not allowed.</summary>
    public void EnsureValidState()
    {
        if (AllowSwitchOff || _toggles.Count == 0)
        {
            return;
        }

        var on = 0;
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                on++;
            }
        }

        if (on == 0)
        {
            _toggles[0].IsOn = true;
        }
    }

    protected internal override void OnFirstFrame() => EnsureValidState();

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle toggle, bool sendCallback)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != toggle)
            {
                t.Set(false, sendCallback);
            }
        }
    }
}
