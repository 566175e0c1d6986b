/*
 * Creates scene objects with the components, art and fallback colours of the house style, and
 * returns the main component for the caller to place and wire up. Widgets start from Element,
 * which gives a child object its RectTransform; Image, Label or a pressable component is added on
 * top. Art goes through Sprite, which yields null instead of throwing, so a widget is built with
 * or without it. Composite widgets assign their parts first and set the value or call ApplyLook
 * last, because that step draws the state onto the parts.
 */
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>
/// Picks size, art and fallback colours in UiKit.Button. Icon is the default case for art and
/// colours but not for size, so a new kind without cases of its own would get the timber icon look
/// at the wide text-button size.
/// </summary>
public enum ButtonKind
{
    /// <summary>The main action of a panel (Play, Buy, Next): green.</summary>
    Primary,

    /// <summary>Other actions (Restart, Back): blue.</summary>
    Secondary,

    /// <summary>The round red close button at a panel's top-right corner.</summary>
    Close,

    /// <summary>A square timber button holding one icon (pause, settings).</summary>
    Icon,
}

/// <summary>
/// Builds widgets in the house style. Sprites come by art name (the SVG file name without ".svg") from
/// <see cref="Sprites"/>; a missing one leaves the widget drawing its flat fallback look.
/// </summary>
public sealed class UiKit(World world, Func<string, Sprite?>? sprites = null)
{
    public World World { get; } = world;

    /// <summary>
    /// Without a lookup function every name gives null, and widgets use their fallback look.
    /// </summary>
    public Func<string, Sprite?> Sprites { get; } = sprites ?? (static _ => null);

    /// <summary>
    /// A lookup that throws is logged and treated as missing art, so one bad file does not stop a
    /// whole screen from being built. Go through this method rather than calling Sprites directly,
    /// which has no such guard.
    /// </summary>
    public Sprite? Sprite(string name)
    {
        try
        {
            return Sprites(name);
        }
        catch (Exception e)
        {
            Services.Log.Warning($"Sprite lookup for \"{name}\" failed: {e.Message}");
            return null;
        }
    }

    public Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = World.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A world canvas on a child of <paramref name="owner"/>, <paramref name="size"/> in canvas units, raised by <paramref name="offset"/> world units.</summary>
    public Canvas WorldCanvas(string name, SceneObject owner, Vector2 size, Vector2 offset)
    {
        var obj = World.CreateObject(name, owner);
        obj.Transform.LocalPosition = new Vector3(offset, 0);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Rect.SizeDelta = size;
        return canvas;
    }

    /// <summary>
    /// The RectTransform is added before other components, so that a Selectable added later finds
    /// it in OnCreate and does not add its own.
    /// </summary>
    public RectTransform Element(string name, Component parent)
    {
        var obj = World.CreateObject(name, parent.SceneObject);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>
    /// One vector serves as both anchor and pivot: (0, 0.5) pins the element's left middle to the
    /// parent's left middle, and offset moves it from there.
    /// </summary>
    public RectTransform Element(string name, Component parent, Vector2 anchorAndPivot, Vector2 size, Vector2 offset = default) =>
        Element(name, parent).Place(anchorAndPivot, size, offset);

    /// <summary>A nine-slice panel ("panel"), parchment with a timber rim without art.</summary>
    public Image Panel(Component parent, string name = "Panel")
    {
        var rt = Element(name, parent);

        // A panel stays whole on screen at a large interface scale.
        rt.FitInParent = true;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Sprite("panel");
        img.Type = ImageType.Sliced;
        img.FallbackShape = FallbackShape.Bevel;
        img.FallbackColor = UiStyle.Parchment;
        img.FallbackRim = UiStyle.Timber;
        img.CornerRadius = UiStyle.PanelRadius;
        img.RimWidth = 10f;
        return img;
    }

    /// <summary>
    /// Sets no size or position; the caller places the label or stretches it over its parent. A
    /// null colour means UiStyle.Ink.
    /// </summary>
    public Label Text(Component parent, string text, float size = UiStyle.BodySize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Text")
    {
        var rt = Element(name, parent);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? UiStyle.Ink;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>An icon by art name; without art a round token coloured after what it stands for.</summary>
    public Image Icon(Component parent, string spriteName, float size = 64f, string? name = null)
    {
        var rt = Element(name ?? spriteName, parent);
        rt.SizeDelta = new Vector2(size, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Sprite(spriteName);
        img.PreserveAspect = true;
        // Keeps the icon out of pointer hits, so a press on it reaches the button beneath.
        img.RaycastTarget = false;
        img.FallbackShape = FallbackShape.Circle;
        img.FallbackColor = FallbackIconColor(spriteName);
        return img;
    }

    /// <summary>
    /// Keyed by the same art names that Icon is given, so a renamed icon must be renamed here as
    /// well. Unlisted names get the light text colour.
    /// </summary>
    public static Color FallbackIconColor(string spriteName) => spriteName switch
    {
        "icon_coin" or "star" => UiStyle.Gold,
        "icon_diamond" => UiStyle.Diamond,
        "icon_wood" => UiStyle.Timber,
        "icon_iron" => Color.Hex("#8FA3B3"),
        "icon_stone" => Color.Hex("#9C948A"),
        "star_empty" or "lock" => UiStyle.Disabled,
        "check" => UiStyle.Primary,
        "icon_bomb" => UiStyle.Ink,
        _ => UiStyle.TextLight,
    };

    /// <summary>
    /// Builds the background image first, then the Button on the same object, then the optional
    /// icon and label as children. The icon and label are left out when icon is null or text is
    /// empty. The size set here is a default that the caller may change afterwards, but the icon
    /// size and label inset are worked out from it only once.
    /// </summary>
    public Button Button(Component parent, ButtonKind kind, string text = "", string? icon = null, string name = "Button")
    {
        var rt = Element(name, parent);
        var size = kind switch
        {
            ButtonKind.Close => new Vector2(UiStyle.CloseButtonSize, UiStyle.CloseButtonSize),
            ButtonKind.Icon => new Vector2(UiStyle.IconButtonSize, UiStyle.IconButtonSize),
            _ => new Vector2(360f, UiStyle.ButtonHeight),
        };
        rt.SizeDelta = size;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Type = ImageType.Sliced;
        img.Sprite = Sprite(kind switch
        {
            ButtonKind.Primary => "button_primary",
            ButtonKind.Secondary => "button_secondary",
            ButtonKind.Close => "button_close",
            _ => "button_icon",
        });
        (img.FallbackColor, img.FallbackRim) = kind switch
        {
            ButtonKind.Primary => (UiStyle.Primary, UiStyle.PrimaryDark),
            ButtonKind.Secondary => (UiStyle.Secondary, UiStyle.SecondaryDark),
            ButtonKind.Close => (UiStyle.Danger, UiStyle.DangerDark),
            _ => (UiStyle.Timber, UiStyle.TimberDark),
        };
        // The fallback shape and colours are set even when art was found; they matter only while
        // the image has no sprite.
        img.FallbackShape = kind == ButtonKind.Close ? FallbackShape.Circle : FallbackShape.Bevel;
        img.CornerRadius = UiStyle.ButtonRadius;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (kind == ButtonKind.Close)
        {
            button.IsCancel = true;

            // Without art the close button still needs its cross.
            if (img.Sprite == null)
            {
                var x = Text(button, "X", UiStyle.ButtonTextSize, UiStyle.TextLight, name: "Cross");
                x.Bold = true;
                x.Rect.Stretch();
            }
        }

        if (icon != null)
        {
            // An icon-only button gives the icon 60% of its width; beside text it takes 55% of the
            // button's height, so a height of 100 gives an icon of 55.
            var iconSize = kind == ButtonKind.Icon ? size.X * 0.6f : size.Y * 0.55f;
            var ic = Icon(button, icon, iconSize);
            if (text.Length > 0)
            {
                // With a caption the icon moves to the left edge, one SpaceM in and centred
                // vertically. Without one it keeps the position Icon gave it.
                ic.Rect.Place(new Vector2(0f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(UiStyle.SpaceM, 0));
            }
        }

        if (text.Length > 0)
        {
            var label = Text(button, text, UiStyle.ButtonTextSize, UiStyle.TextLight, name: "Label");
            label.Bold = true;
            // A long caption shrinks down to CaptionSize instead of wrapping. WordWrap must stay
            // off for this: the text then stays on one line, and its width is what triggers the
            // shrinking.
            label.AutoSize = true;
            label.MinFontSize = UiStyle.CaptionSize;
            label.WordWrap = false;
            // In the wide kinds the icon starts at SpaceM and is 55% of the height across, so the
            // label begins exactly where the icon ends.
            var left = icon != null ? (size.Y * 0.55f) + UiStyle.SpaceM : UiStyle.SpaceM;
            label.Rect.Stretch(left, UiStyle.SpaceXs, UiStyle.SpaceM, UiStyle.SpaceXs);
        }

        return button;
    }

    /// <summary>A switch: a pill with a sliding knob ("toggle_on"/"toggle_off" replace the whole look).</summary>
    public Toggle Toggle(Component parent, bool isOn = false, string name = "Toggle")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(120f, 64f);
        var bg = rt.SceneObject.AddComponent<Image>();
        // Half the height of 64, which makes the ends fully round.
        bg.CornerRadius = 32f;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.OnSprite = Sprite("toggle_on");
        toggle.OffSprite = Sprite("toggle_off");
        toggle.Background = bg;
        toggle.TargetGraphic = bg;
        toggle.PressScale = 0.97f;
        // Both sprites are needed. Toggle.ApplyLook leaves the background's sprite alone when the
        // one for the new state is null, so with only "toggle_on" the switch would still look on
        // after being turned off. Dropping both gives the knob look for both states.
        if (toggle.OnSprite == null || toggle.OffSprite == null)
        {
            toggle.OnSprite = null;
            toggle.OffSprite = null;
            var knob = Element("Knob", toggle);
            // 52 in a height of 64 leaves 6 above and below, the same gap that Toggle.ApplyLook
            // keeps at the left and right ends.
            knob.SizeDelta = new Vector2(52f, 52f);
            var k = knob.SceneObject.AddComponent<Image>();
            k.FallbackShape = FallbackShape.Circle;
            k.FallbackColor = UiStyle.TextLight;
            k.RaycastTarget = false;
            toggle.Knob = knob;
        }

        toggle.SetIsOnWithoutNotify(isOn);
        // Needed even after the line above: setting false on a new toggle changes nothing and
        // returns early, so the sprites and knob assigned since creation would not be shown.
        toggle.ApplyLook();
        return toggle;
    }

    /// <summary>A tab header: a toggle whose "on" look is the primary colour, with a caption.</summary>
    public Toggle Tab(Component parent, string caption, ToggleGroup group, string name = "Tab")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(240f, 72f);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.CornerRadius = UiStyle.SmallRadius;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.Background = bg;
        toggle.TargetGraphic = bg;
        // The tab that is on turns timber, and the listener below gives it a light caption to
        // stand out against it.
        toggle.OnColor = UiStyle.Timber;
        toggle.OffColor = UiStyle.ParchmentShade;
        var label = Text(toggle, caption, UiStyle.SmallSize, UiStyle.Ink);
        label.Rect.Stretch(UiStyle.SpaceXs, 0, UiStyle.SpaceXs, 0);
        label.AutoSize = true;
        label.WordWrap = false;
        // The caption colour follows only through this event, so SetIsOnWithoutNotify on a tab
        // changes the background but not the caption.
        toggle.OnValueChanged.AddListener(on => label.Color = on ? UiStyle.TextLight : UiStyle.Ink);
        // The order of joining counts: if no tab is on when the group starts and switching off is
        // not allowed, the group turns on the first one registered. That raises OnValueChanged, so
        // the caption is recoloured too.
        toggle.Group = group;
        toggle.ApplyLook();
        return toggle;
    }

    /// <summary>A slider on a track ("slider_track", "slider_knob"), with a fill in <paramref name="fill"/>.</summary>
    public Slider Slider(Component parent, Color? fill = null, bool withHandle = true, string name = "Slider")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(400f, 40f);
        var track = rt.SceneObject.AddComponent<Image>();
        track.Sprite = Sprite("slider_track");
        track.Type = ImageType.Sliced;
        track.FallbackColor = UiStyle.BarBack;
        track.CornerRadius = 20f;
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        // The slider moves the fill by anchors, which are fractions of the parent. This inset area
        // is that parent, so a full bar still stops 4 units short of the track's edges.
        var area = Element("Fill Area", slider).Stretch(4f, 4f, 4f, 4f);
        var fillRt = Element("Fill", area);
        fillRt.AnchorMin = Vector2.Zero;
        fillRt.AnchorMax = Vector2.One;
        // With no extra size the fill covers exactly the span between its anchors, so moving the
        // anchors is enough to show the value.
        fillRt.SizeDelta = Vector2.Zero;
        var fillImg = fillRt.SceneObject.AddComponent<Image>();

        // A tinted bar takes the grey fill: a tint multiplies the art, and red over the green fill is near black.
        fillImg.Sprite = fill != null ? Sprite("bar_fill_tint") ?? Sprite("bar_fill") : Sprite("bar_fill");
        fillImg.Type = ImageType.Sliced;
        fillImg.FallbackColor = fill ?? UiStyle.Primary;
        // The colour is used as a tint only when there is art to multiply. Without art
        // FallbackColor already carries it, and the tint stays white.
        fillImg.Color = fillImg.Sprite != null && fill is { } tint ? tint : Color.White;
        fillImg.CornerRadius = 16f;
        fillImg.RaycastTarget = false;
        slider.FillRect = fillRt;
        if (withHandle)
        {
            // A child of the slider, not of the fill area, so its anchor runs over the full length
            // of the track.
            var handle = Element("Handle", slider);
            handle.SizeDelta = new Vector2(56f, 56f);
            var h = handle.SceneObject.AddComponent<Image>();
            h.Sprite = Sprite("slider_knob");
            h.FallbackShape = FallbackShape.Circle;
            h.FallbackColor = UiStyle.TextLight;
            slider.HandleRect = handle;
        }

        // Set last, because assigning FillRect and HandleRect does not move them. 0.5 differs from
        // the initial 0, and no listener can be attached yet to hear the change.
        slider.Value = 0.5f;
        return slider;
    }

    /// <summary>A scroll view with a masked viewport and content sized to a row (or column) of entries.</summary>
    public ScrollView ScrollView(Component parent, bool horizontal, string name = "Scroll")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(800f, 300f);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.FallbackColor = UiStyle.ParchmentShade;
        bg.CornerRadius = UiStyle.SmallRadius;
        var scroll = rt.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = horizontal;
        // Exactly one axis scrolls, and the layout group and fitter below follow the same choice.
        scroll.Vertical = !horizontal;
        var viewport = Element("Viewport", scroll).Stretch(UiStyle.SpaceXs, UiStyle.SpaceXs, UiStyle.SpaceXs, UiStyle.SpaceXs);
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        scroll.Viewport = viewport;
        // Must be a child of the viewport, so that the mask on the viewport cuts off entries
        // scrolled out of it.
        var content = Element("Content", viewport);
        LinearLayoutGroup group = horizontal
            ? content.SceneObject.AddComponent<HorizontalLayoutGroup>()
            : content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = UiStyle.SpaceS;
        group.Padding = UiPadding.All(UiStyle.SpaceXs);
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        // The content grows with its entries along the scrolling axis only; its size across that
        // axis is left to the caller.
        fitter.HorizontalFit = horizontal ? FitMode.PreferredSize : FitMode.Unconstrained;
        fitter.VerticalFit = horizontal ? FitMode.Unconstrained : FitMode.PreferredSize;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A bar: frame ("bar_frame"), a trailing fill behind and the main fill on top ("bar_fill").</summary>
    public (Slider Main, Image Trail) Bar(Component parent, Color fill, Color trail, string name = "Bar")
    {
        var slider = Slider(parent, fill, withHandle: false, name);
        // Makes it a pure display: SetFromPointer ignores presses and drags while the slider is
        // not interactable.
        slider.Interactable = false;
        // A slider that is not interactable gets DisabledTint every frame, so white is needed to
        // keep the frame's own colours.
        slider.DisabledTint = Color.White;
        slider.PressScale = 1f;
        var frame = slider.SceneObject.GetComponent<Image>()!;
        var framed = Sprite("bar_frame");
        // Without frame art the track sprite or fallback that Slider set stays in place.
        if (framed != null)
        {
            frame.Sprite = framed;
        }

        var fillObj = slider.FillRect!.SceneObject;
        // The trail goes into the same inset area as the fill, so both bars share the same edges.
        var area = fillObj.Transform.Parent!.SceneObject;
        var trailRt = Element("Trail", area.GetComponent<RectTransform>()!).Stretch();
        var trailImg = trailRt.SceneObject.AddComponent<Image>();
        trailImg.Sprite = Sprite("bar_fill_tint") ?? Sprite("bar_fill");
        trailImg.Type = ImageType.Sliced;
        trailImg.FallbackColor = trail;
        trailImg.Color = trailImg.Sprite != null ? trail : Color.White;
        trailImg.CornerRadius = 16f;
        // The trail stays stretched over the whole area and is cut by the image's horizontal fill,
        // unlike the main fill, whose anchors move.
        trailImg.FillMethod = FillMethod.Horizontal;
        trailImg.RaycastTarget = false;

        // The trail sits under the main fill: earlier children are drawn first.
        fillObj.SetParent(null, worldPositionStays: false);
        // Leaving the area and coming back makes the fill its last child, after the trail. Keeping
        // local rather than world placement preserves the fill's layout within the area.
        fillObj.SetParent(area, worldPositionStays: false);
        // Starts full and redraws the fill, replacing the 0.5 that Slider leaves.
        slider.Value = 1f;
        return (slider, trailImg);
    }
}
