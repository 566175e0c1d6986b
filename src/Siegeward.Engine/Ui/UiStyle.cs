using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Ui;

/// <summary>
/// The house style of every screen (docs/ui-style.md explains it): palette, type sizes at the 1080p reference,
/// spacing and corner radii. Widgets without art draw themselves in these colours.
/// </summary>
public static class UiStyle
{
    // Palette: warm parchment and timber panels, saturated buttons, dark ink.
    public static readonly Color Ink = Color.Hex("#2B2118");
    public static readonly Color InkSoft = Color.Hex("#6B5744");
    public static readonly Color TextLight = Color.Hex("#FFF8EC");
    public static readonly Color Parchment = Color.Hex("#F4E6C8");
    public static readonly Color ParchmentShade = Color.Hex("#E2CDA4");
    public static readonly Color Timber = Color.Hex("#8A5A2B");
    public static readonly Color TimberDark = Color.Hex("#5C3A1C");
    public static readonly Color Primary = Color.Hex("#4E9A3F");
    public static readonly Color PrimaryDark = Color.Hex("#356E2B");
    public static readonly Color Secondary = Color.Hex("#3E7CB1");
    public static readonly Color SecondaryDark = Color.Hex("#2A5780");
    public static readonly Color Danger = Color.Hex("#C8463D");
    public static readonly Color DangerDark = Color.Hex("#8E2B25");
    public static readonly Color Gold = Color.Hex("#F2C14E");
    public static readonly Color Diamond = Color.Hex("#5AC8E8");
    public static readonly Color Health = Color.Hex("#D9463B");
    public static readonly Color HealthTrail = Color.Hex("#F2C14E");
    public static readonly Color BarBack = Color.Hex("#3A2E26");
    public static readonly Color Disabled = Color.Hex("#A89F94");
    public static readonly Color Overlay = Color.Hex("#000000A0");

    // Type sizes in reference pixels (1920×1080).
    public const float TitleSize = 64f;
    public const float HeadingSize = 48f;
    public const float ButtonTextSize = 40f;
    public const float BodySize = 32f;
    public const float SmallSize = 26f;
    public const float CaptionSize = 22f;

    /// <summary>No text is drawn smaller than this many screen pixels, whatever the window size or a label's shrink-to-fit.</summary>
    public const float MinScreenTextPixels = 15f;

    // Spacing on an 8-unit grid.
    public const float SpaceXs = 8f;
    public const float SpaceS = 16f;
    public const float SpaceM = 24f;
    public const float SpaceL = 32f;
    public const float SpaceXl = 48f;

    // Corner radii.
    public const float PanelRadius = 28f;
    public const float ButtonRadius = 20f;
    public const float SmallRadius = 12f;

    // Button heights.
    public const float ButtonHeight = 96f;
    public const float IconButtonSize = 96f;
    public const float CloseButtonSize = 80f;

    /// <summary>Tints of a pressable thing: multiplied into its graphic.</summary>
    public static readonly Color TintNormal = Color.White;
    public static readonly Color TintHover = new(255, 250, 235);
    public static readonly Color TintPressed = new(210, 200, 185);
    public static readonly Color TintDisabled = new(170, 165, 160, 200);
}
