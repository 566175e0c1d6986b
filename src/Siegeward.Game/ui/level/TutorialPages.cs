using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// Builds the tutorial and its pages in the house style, on a canvas of their own over the HUD and kept across
/// loads: for each hint a dark overlay with a hole over the control it explains (the weapon, the lever, the
/// archer, the progress bar), a tap target in the hole and a parchment card with the hint.
/// </summary>
public static class TutorialPages
{
    public const string CanvasName = "Tutorial";
    public const int SortOrder = 60;

    /// <summary>The hints' texts, by kind.</summary>
    public static readonly IReadOnlyDictionary<TutorialType, (string Title, string Body)> Texts = new Dictionary<TutorialType, (string, string)>
    {
        [TutorialType.Weapon] = ("Your weapon", "Press and hold the weapon to charge it: the arc shows where the shot will land. Let go to fire.\nTap the weapon (or press Enter) to begin."),
        [TutorialType.Special] = ("The gate lever", "Pull the lever once a level: the gate opens and your tower's fighter charges out at the dead.\nTap the lever to go on."),
        [TutorialType.Defender] = ("Your archer", "The archer on the wall shoots the nearest dead on his own. Keep him alive; a fallen archer can be revived.\nTap the archer to go on."),
        [TutorialType.End] = ("Win the level", "Every kill fills this bar. At 100% the level is won, and the more health the tower keeps, the more stars you earn.\nTap the bar to go on."),
    };

    public static Tutorial Create(World world, Func<string, Sprite?>? sprites = null)
    {
        var kit = new UiKit(world, sprites);
        var canvas = kit.Canvas(CanvasName, SortOrder);
        var pages = new List<TutorialUI>
        {
            Page(kit, canvas, TutorialType.Weapon, () => WorldRect(world, world.FindComponent<Weapon>()?.Collider), new Vector2(0.62f, 0.42f)),
            Page(kit, canvas, TutorialType.Special, () => WorldRect(world, world.FindComponent<Tower.Tower>()?.Lever?.GetComponent<Collider2D>()), new Vector2(0.62f, 0.36f)),
            Page(kit, canvas, TutorialType.Defender, () => WorldRect(world, TowerDefender.Instance?.GetComponent<Collider2D>()), new Vector2(0.62f, 0.42f)),
            Page(kit, canvas, TutorialType.End, () => GameplayUI.Instance?.ProgressBar?.Rect.ScreenRect, new Vector2(0.5f, 0.36f)),
        };
        return canvas.SceneObject.AddComponent(new Tutorial { Tutorials = pages });
    }

    /// <summary>The screen rectangle of a collider in the world, with a little room around it.</summary>
    public static RectF? WorldRect(World world, Collider2D? collider)
    {
        if (collider == null || !collider.IsAlive || Camera.Main(world) is not { } camera)
        {
            return null;
        }

        var b = collider.Bounds;
        var topLeft = camera.WorldToScreen(new Vector2(b.X - 0.25f, b.Bottom + 0.25f));
        var bottomRight = camera.WorldToScreen(new Vector2(b.Right + 0.25f, b.Y - 0.25f));
        return new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    // A gold frame along the hole's edges.
    private static void Frame(UiKit kit, RectTransform hole)
    {
        const float w = 5f;
        (string Name, Vector2 Min, Vector2 Max, Vector2 Size)[] edges =
        [
            ("Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, w)),
            ("Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, w)),
            ("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(w, 0f)),
            ("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(w, 0f)),
        ];
        foreach (var (name, min, max, size) in edges)
        {
            var edge = kit.Element("Frame " + name, hole);
            edge.AnchorMin = min;
            edge.AnchorMax = max;
            edge.Pivot = (min + max) / 2f;
            edge.SizeDelta = size;
            var img = edge.SceneObject.AddComponent<Image>();
            img.FallbackColor = UiStyle.Gold;
            img.FallbackShape = FallbackShape.RoundedRect;
            img.RaycastTarget = false;
        }
    }

    internal static TutorialUI Page(UiKit kit, Canvas canvas, TutorialType type, Func<RectF?> target, Vector2 cardAt)
    {
        var root = kit.Element($"Tutorial {type}", canvas).Stretch();
        var overlay = kit.Element("Overlay", root).Stretch().SceneObject.AddComponent<CutoutMask>();

        // Darker than a panel's dimming: the lit control is the one thing to look at.
        overlay.Color = new Color(12, 8, 4, 190);
        overlay.HolePadding = 0f;
        var hole = kit.Element("Hole", root, Vector2.Zero, new Vector2(200f, 200f));

        // A warm glow marks the hole; the tap target fills it.
        var glow = hole.SceneObject.AddComponent<Image>();
        glow.FallbackColor = UiStyle.Gold.WithAlpha(0.18f);
        glow.FallbackShape = FallbackShape.RoundedRect;
        glow.CornerRadius = UiStyle.SmallRadius;
        glow.RaycastTarget = false;
        Frame(kit, hole);
        var tapArea = kit.Element("Tap Target", hole).Stretch();
        var tapImage = tapArea.SceneObject.AddComponent<Image>();
        tapImage.FallbackColor = new Color(0, 0, 0, 0);

        var (title, body) = Texts[type];
        var card = kit.Panel(root, "Card");
        card.Rect.AnchorMin = card.Rect.AnchorMax = card.Rect.Pivot = cardAt;
        card.Rect.SizeDelta = new Vector2(720f, 300f);
        card.RaycastTarget = false;
        var heading = kit.Text(card, title, UiStyle.HeadingSize, UiStyle.TimberDark, name: "Title");
        heading.Bold = true;
        heading.Rect.Place(new Vector2(0.5f, 0f), new Vector2(660f, 64f), new Vector2(0f, UiStyle.SpaceM));
        var text = kit.Text(card, body, UiStyle.SmallSize, UiStyle.Ink, name: "Body");
        text.Rect.Stretch(UiStyle.SpaceL, 96f, UiStyle.SpaceL, UiStyle.SpaceM);

        var page = root.SceneObject.AddComponent(new TutorialUI { Mask = overlay, Type = type, Hole = hole, Target = target });
        tapArea.SceneObject.AddComponent(new TapTarget { TutorialUI = page });
        root.SceneObject.SetActive(false);
        return page;
    }
}
