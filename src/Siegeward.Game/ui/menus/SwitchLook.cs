using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// Draws a settings button as an on/off switch: a pill track, green when on and grey when off, with its knob
/// at that end. The settings panel tells it the stored state; it decides nothing.
/// </summary>
public sealed class SwitchLook : Component
{
    public const float TrackWidth = 132f;
    public const float TrackHeight = 64f;
    private const float KnobSize = 52f;

    public Image? Track { get; set; }

    public Image? Knob { get; set; }

    public bool IsOn { get; private set; }

    /// <summary>Adds the track and knob inside <paramref name="button"/>, at its left end.</summary>
    public static SwitchLook Build(UiKit kit, Button button)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(button);
        var track = kit.Element("Track", button, new Vector2(0f, 0.5f), new Vector2(TrackWidth, TrackHeight), new Vector2(UiStyle.SpaceS, 0f))
            .SceneObject.AddComponent<Image>();
        track.FallbackShape = FallbackShape.Bevel;
        track.CornerRadius = TrackHeight / 2f;
        track.RimWidth = 3f;
        track.RaycastTarget = false;
        var knob = kit.Element("Knob", track.Rect, new Vector2(0f, 0.5f), new Vector2(KnobSize, KnobSize))
            .SceneObject.AddComponent<Image>();
        knob.FallbackShape = FallbackShape.Circle;
        knob.FallbackColor = UiStyle.TextLight;
        knob.RaycastTarget = false;
        var look = button.SceneObject.AddComponent(new SwitchLook { Track = track, Knob = knob });
        look.Show(true);
        return look;
    }

    public void Show(bool on)
    {
        IsOn = on;
        if (Track != null)
        {
            Track.FallbackColor = on ? UiStyle.Primary : UiStyle.Disabled;
            Track.FallbackRim = on ? UiStyle.PrimaryDark : Color.Hex("#7D756B");
        }

        if (Knob != null)
        {
            var inset = (TrackHeight - KnobSize) / 2f;
            Knob.Rect.Place(new Vector2(on ? 1f : 0f, 0.5f), new Vector2(KnobSize, KnobSize), new Vector2(on ? -inset : inset, 0f));
        }
    }
}
