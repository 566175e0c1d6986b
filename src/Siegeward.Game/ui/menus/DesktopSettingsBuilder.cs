/*
 * Lays out the desktop settings window and hands its controls to a DesktopSettingsUI added to the
 * root object. Build makes the dimmed backdrop, the panel and its buttons, and fills the middle
 * with rows from VolumeRow and ChoiceRow, which both start from Row for the caption and the
 * height. The values written here, such as "100" or "Windowed", are placeholders that
 * DesktopSettingsUI.Refresh replaces with the stored ones. No click is wired here: the component
 * does that in its Init.
 */
using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Menus;

/// <summary>Builds the desktop section of the settings: a window over the settings panel with the volume sliders and display choices.</summary>
public static class DesktopSettingsBuilder
{
    public const string Title = "Volume and display";
    public const string WindowName = "Desktop Settings Window";

    private const float RowHeight = 96f;
    /// <summary>
    /// Rows start at 140 + index * 104 below the top of the panel: 140, 244, 348, 452 and 556. The
    /// last ends at 652 of 800, which leaves 148 for the note and the OK button.
    /// </summary>
    private const float FirstRow = 140f;
    private const float RowStep = 104f;
    private const float StepButtonSize = 80f;

    public static DesktopSettingsUI Build(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        var root = MenuBuilder.FullScreen(kit, canvas, WindowName);
        MenuBuilder.Dim(kit, root);
        var panel = kit.Panel(root, "Desktop Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1240f, 800f));
        MenuBuilder.Title(kit, panel, Title);
        var close = kit.Button(panel, ButtonKind.Close, name: "Close");
        close.Rect.Place(new Vector2(1f, 0f), close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));

        // The last argument is the row's slot from the top, so two rows with the same number would
        // lie over each other.
        var (music, musicValue, musicDown, musicUp) = VolumeRow(kit, panel, "Music volume", 0);
        var (effects, effectsValue, effectsDown, effectsUp) = VolumeRow(kit, panel, "Effects volume", 1);
        var (windowMode, windowState) = ChoiceRow(kit, panel, "Display", DesktopSettingsUI.WindowedText, 2);
        var (vsync, vsyncState) = ChoiceRow(kit, panel, "V-sync", DesktopSettingsUI.OnText, 3);
        var (scale, scaleState) = ChoiceRow(kit, panel, "Interface size", "100 %", 4);

        var note = kit.Text(panel, "The Music and Sound switches in Settings still mute.", UiStyle.SmallSize, UiStyle.InkSoft, TextAnchor.MiddleLeft, name: "Note");
        note.Rect.Place(new Vector2(0f, 1f), new Vector2(780f, 96f), new Vector2(UiStyle.SpaceXl + 22f, -UiStyle.SpaceXl));
        var ok = kit.Button(panel, ButtonKind.Primary, "OK", name: "OK");
        ok.Rect.Place(new Vector2(1f, 1f), new Vector2(300f, 96f), new Vector2(-UiStyle.SpaceXl, -UiStyle.SpaceXl));
        ok.IsDefault = true;
        // The properties are init-only, so the controls have to exist before this point. In the
        // step arrays the minus button must come first, because WireSteps lowers the volume for
        // index 0 and raises it otherwise. Close and OK share one array and so do the same thing.
        return root.SceneObject.AddComponent(new DesktopSettingsUI
        {
            MusicSlider = music,
            MusicValue = musicValue,
            MusicSteps = [musicDown, musicUp],
            EffectsSlider = effects,
            EffectsValue = effectsValue,
            EffectsSteps = [effectsDown, effectsUp],
            WindowModeBtn = windowMode,
            WindowModeState = windowState,
            VSyncBtn = vsync,
            VSyncState = vsyncState,
            InterfaceScaleBtn = scale,
            InterfaceScaleState = scaleState,
            CloseBtn = [close, ok],
            ButtonClip = media.ButtonClip,
        });
    }

    private static RectTransform Row(UiKit kit, Component panel, string caption, int index)
    {
        // Index 2, for example, gives 140 + 2 * 104 = 348.
        var row = kit.Element(caption + " Row", panel, new Vector2(0.5f, 0f), new Vector2(1100f, RowHeight), new Vector2(0f, FirstRow + (index * RowStep)));
        var label = kit.Text(row, caption, UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft, name: "Caption");
        label.Bold = true;
        label.WordWrap = false;
        // The caption fills the first 400 units of the row; the controls of both row kinds start
        // at 400 or later, so a wider caption would run under them.
        label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(400f, 80f));
        return row;
    }

    private static (Slider Slider, Label Value, Button Down, Button Up) VolumeRow(UiKit kit, Component panel, string caption, int index)
    {
        // The − and + buttons step the slider for the keyboard and the pad, which move between buttons.
        var row = Row(kit, panel, caption, index);
        var down = kit.Button(row, ButtonKind.Secondary, "−", name: caption + " Down");
        down.Rect.Place(new Vector2(0f, 0.5f), new Vector2(StepButtonSize, StepButtonSize), new Vector2(400f, 0f));
        var slider = kit.Slider(row, name: caption);
        slider.Rect.Place(new Vector2(0f, 0.5f), new Vector2(380f, 48f), new Vector2(400f + StepButtonSize + UiStyle.SpaceM, 0f));
        var up = kit.Button(row, ButtonKind.Secondary, "+", name: caption + " Up");
        // The plus button starts at 860 + 2 * SpaceM and ends 80 later, while the value takes the
        // last 100 of the 1100 wide row, from 1000 on. They stay apart as long as SpaceM is at
        // most 30.
        up.Rect.Place(new Vector2(0f, 0.5f), new Vector2(StepButtonSize, StepButtonSize), new Vector2(400f + StepButtonSize + 380f + (2f * UiStyle.SpaceM), 0f));
        var value = kit.Text(row, "100", UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleRight, name: "Value");
        value.Bold = true;
        value.WordWrap = false;
        value.Rect.Place(new Vector2(1f, 0.5f), new Vector2(100f, 80f));
        foreach (var step in new[] { down, up })
        {
            // This relies on a button made with a text having a Label below it; without one the
            // next line would throw. AutoSize goes off so that the font size set here is the one
            // used.
            var label = step.SceneObject.GetComponentInChildren<Label>()!;
            label.AutoSize = false;
            label.FontSize = UiStyle.TitleSize;
            label.Rect.Stretch(0f, UiStyle.SpaceS, 0f, 0f);
        }

        return (slider, value, down, up);
    }

    private static (Button Button, Label State) ChoiceRow(UiKit kit, Component panel, string caption, string state, int index)
    {
        var row = Row(kit, panel, caption, index);
        var button = kit.Button(row, ButtonKind.Secondary, name: caption);
        button.Rect.Place(new Vector2(0f, 0.5f), new Vector2(400f, 88f), new Vector2(420f, 0f));
        // The button is made without a text of its own and gets this label instead, because the
        // caller needs the label to change the state shown. Stretch makes it cover the button.
        var label = kit.Text(button, state, UiStyle.ButtonTextSize, UiStyle.TextLight, name: "State");
        label.Bold = true;
        label.WordWrap = false;
        label.Rect.Stretch();
        return (button, label);
    }
}
