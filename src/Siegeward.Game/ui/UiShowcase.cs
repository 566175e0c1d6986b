/*
 * Lays out a sample menu with fixed data on its own canvas and returns that canvas. Build makes
 * the backdrop and the panel, then hands the panel to one helper per region; each helper hangs its
 * widgets under it at hand-set positions, so moving or resizing one region means checking its
 * neighbours. Only a few controls have handlers: the first tab shows and hides the shop list, the
 * close button hides the whole canvas, and the Hit button drives a small damage target whose event
 * reports its health as a fraction.
 */
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;

namespace Siegeward.Game.Ui;

/// <summary>
/// One panel with every widget kind in the house style, for screenshots and for checking the art:
/// works with any sprite lookup (or none, showing the flat fallbacks).
/// </summary>
public static class UiShowcase
{
    /// <summary>Builds the showcase on its own overlay canvas and returns it.</summary>
    public static Canvas Build(World world, Func<string, Sprite?>? sprites = null)
    {
        var kit = new UiKit(world, sprites);
        var canvas = kit.Canvas("UI showcase", sortOrder: 10);

        // The rounded shape with a radius of 0 gives a plain rectangle, so the tint reaches the
        // corners of the canvas.
        var dim = kit.Element("Dim", canvas).Stretch().SceneObject.AddComponent<Image>();
        dim.FallbackShape = FallbackShape.RoundedRect;
        dim.CornerRadius = 0;
        dim.FallbackColor = UiStyle.Overlay;

        var panel = kit.Panel(canvas, "Showcase panel");
        // Anchors run from the top left, (0, 0), to the bottom right, (1, 1), and offsets grow
        // right and down. That is why everything placed against a right or bottom edge below has a
        // negative offset on that axis.
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1560, 920));
        panel.SceneObject.AddComponent<CanvasGroup>();

        var title = kit.Text(panel, "Armoury", UiStyle.TitleSize, UiStyle.TimberDark, name: "Title");
        title.Bold = true;
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(800, 90), new Vector2(0, UiStyle.SpaceM));

        var close = kit.Button(panel, ButtonKind.Close, name: "Close");
        close.Rect.Place(new Vector2(1f, 0f), close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));

        Currencies(kit, panel);
        var tabs = Tabs(kit, panel);
        var list = ShopList(kit, panel);
        // List visibility follows the first tab alone; the other two have no content of their own.
        // ShopList must run before this line, as the handler captures its result. The first tab
        // was switched on inside Tabs, before this listener existed, so the handler sees later
        // changes only.
        tabs[0].OnValueChanged.AddListener(on => list.SceneObject.SetActive(on));
        Settings(kit, panel);
        Actions(kit, panel, close);
        Dummy(kit, panel);
        return canvas;
    }

    private static void Currencies(UiKit kit, Component panel)
    {
        // The left side is stacked by hand from the panel's top: this row covers 130 to 194, the
        // tabs 220 to 292 and the shop list 300 to 630. A taller row here must push the others
        // down.
        var row = kit.Element("Currencies", panel, new Vector2(0f, 0f), new Vector2(900, 64), new Vector2(UiStyle.SpaceXl, 130));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = UiStyle.SpaceM;
        group.ChildAlignment = TextAnchor.MiddleLeft;
        (string Icon, string Amount)[] items = [("icon_coin", "1 250"), ("icon_diamond", "35"), ("icon_wood", "80"), ("icon_iron", "42"), ("icon_stone", "17")];
        foreach (var (icon, amount) in items)
        {
            var chip = kit.Element(icon + " chip", row, Vector2.Zero, new Vector2(160, 64));
            var bg = chip.SceneObject.AddComponent<Image>();
            bg.FallbackColor = UiStyle.ParchmentShade;
            // Half the chip's height of 64, which makes its ends fully round.
            bg.CornerRadius = 32f;
            kit.Icon(chip, icon, 52f).Rect.Place(new Vector2(0f, 0.5f), new Vector2(52, 52), new Vector2(6, 0));
            var text = kit.Text(chip, amount, UiStyle.SmallSize, UiStyle.Ink, TextAnchor.MiddleLeft);
            text.Bold = true;
            // The icon starts at 6 and is 52 wide, so it ends at 58; a left inset of 66 leaves a
            // gap of 8, matching the inset on the right. With wrapping off, a long amount has to
            // shrink to fit.
            text.Rect.Stretch(66, 0, 8, 0);
            text.AutoSize = true;
            text.WordWrap = false;
        }
    }

    private static List<Toggle> Tabs(UiKit kit, Component panel)
    {
        var row = kit.Element("Tabs", panel, new Vector2(0f, 0f), new Vector2(800, 72), new Vector2(UiStyle.SpaceXl, 220));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = UiStyle.SpaceXs;
        var group = row.SceneObject.AddComponent<ToggleGroup>();
        var tabs = new List<Toggle>();
        foreach (var caption in new[] { "Towers", "Defenders", "Resources" })
        {
            tabs.Add(kit.Tab(row, caption, group, caption + " tab"));
        }

        // Selected only after all the tabs have joined the group, so the row opens with one
        // chosen. Build relies on this being the tab that goes with the shop list.
        tabs[0].IsOn = true;
        return tabs;
    }

    private static ScrollView ShopList(UiKit kit, Component panel)
    {
        var scroll = kit.ScrollView(panel, horizontal: true, name: "Shop list");
        scroll.SceneObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(960, 330), new Vector2(UiStyle.SpaceXl, 300));
        (string Name, string Icon, string Price, int Stars, bool Owned, bool Locked)[] cards =
        [
            ("Oak keep", "icon_arrow", "Owned", 2, true, false),
            ("Iron bastion", "icon_bomb", "1 200<sprite=1>", 3, false, false),
            ("Stone spire", "icon_arrow", "<color=#3E7CB1>45</color><sprite=0>", 1, false, false),
            ("Sky citadel", "icon_bomb", "<b>Stage 3</b>", 0, false, true),
            ("Ash tower", "icon_arrow", "800<sprite=1>", 2, false, false),
        ];
        // Order matters: the number in a price's sprite tag is an index into this array, so 0
        // draws the diamond and 1 the coin. Swapping the entries would change the currency shown
        // on every priced card.
        var inline = new[] { kit.Sprite("icon_diamond"), kit.Sprite("icon_coin") };
        foreach (var c in cards)
        {
            var card = kit.Panel(scroll.Content!, c.Name);
            // The card's contents are stacked by hand within its height of 300: name 14 to 54,
            // icon 60 to 170, stars 178 to 222, and the price 234 to 284, measured up from the
            // bottom edge.
            card.Rect.SizeDelta = new Vector2(280, 300);
            card.CornerRadius = UiStyle.ButtonRadius;
            var name = kit.Text(card, c.Name, UiStyle.SmallSize, UiStyle.Ink);
            name.Bold = true;
            name.Rect.Place(new Vector2(0.5f, 0f), new Vector2(250, 40), new Vector2(0, 14));
            var icon = kit.Icon(card, c.Icon, 110f);
            icon.Rect.Place(new Vector2(0.5f, 0f), new Vector2(110, 110), new Vector2(0, 60));
            if (c.Locked)
            {
                // Alpha 110 of 255 leaves the icon at about 43%, so the lock stands out over it.
                // The lock's offset of 84 puts its middle at 116, against 115 for the icon
                // beneath.
                icon.Color = new Color(255, 255, 255, 110);
                kit.Icon(card, "lock", 64f).Rect.Place(new Vector2(0.5f, 0f), new Vector2(64, 64), new Vector2(0, 84));
            }

            var stars = kit.Element("Stars", card, new Vector2(0.5f, 0f), new Vector2(150, 44), new Vector2(0, 178));
            var starRow = stars.SceneObject.AddComponent<HorizontalLayoutGroup>();
            starRow.Spacing = 6;
            starRow.ChildAlignment = TextAnchor.MiddleCenter;
            for (var s = 0; s < 3; s++)
            {
                // Earned stars come first: with 2 stars, s = 0 and 1 draw "star" and s = 2 draws
                // "star_empty". A card with 0 still gets three empty ones, so the row keeps its
                // width.
                kit.Icon(stars, s < c.Stars ? "star" : "star_empty", 44f);
            }

            var price = kit.Text(card, c.Price, UiStyle.SmallSize, UiStyle.Ink);
            price.InlineSprites = inline;
            price.Bold = true;
            price.Rect.Place(new Vector2(0.5f, 1f), new Vector2(250, 50), new Vector2(0, -16));
            if (c.Owned)
            {
                kit.Icon(card, "check", 44f).Rect.Place(new Vector2(1f, 0f), new Vector2(44, 44), new Vector2(-10, 10));
            }
        }

        return scroll;
    }

    private static void Settings(UiKit kit, Component panel)
    {
        var column = kit.Element("Settings", panel, new Vector2(1f, 0f), new Vector2(470, 420), new Vector2(-UiStyle.SpaceXl, 130));
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = UiStyle.SpaceS;
        // Children of this column are given a width of 0 and only a height; their width comes from
        // the layout through this setting. Without it the rows would have no width to place their
        // captions and controls in.
        layout.ControlCrossSize = true;

        var heading = kit.Text(column, "Settings", UiStyle.HeadingSize, UiStyle.TimberDark, TextAnchor.MiddleLeft);
        heading.Bold = true;
        heading.Rect.SizeDelta = new Vector2(0, 64);

        foreach (var (caption, on) in new[] { ("Music", true), ("Vibration", false) })
        {
            var line = kit.Element(caption, column, Vector2.Zero, new Vector2(0, 64));
            // The right inset of 140 keeps the caption clear of the toggle, which is 120 wide. The
            // rows below do the same with 300 for a slider of 280.
            kit.Text(line, caption, UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft).Rect.Stretch(0, 0, 140, 0);
            kit.Toggle(line, on).Rect.Place(new Vector2(1f, 0.5f), new Vector2(120, 64));
        }

        var volume = kit.Element("Volume", column, Vector2.Zero, new Vector2(0, 64));
        kit.Text(volume, "Sound", UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft).Rect.Stretch(0, 0, 300, 0);
        var slider = kit.Slider(volume);
        slider.Rect.Place(new Vector2(1f, 0.5f), new Vector2(280, 40));
        slider.Value = 0.7f;

        // The two shader materials: a half-dissolved bomb and a glowing word.
        var effects = kit.Element("Effects", column, Vector2.Zero, new Vector2(0, 64));
        kit.Text(effects, "Effects", UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft).Rect.Stretch(0, 0, 300, 0);
        var dissolving = kit.Icon(effects, "icon_bomb", 60f, "Dissolving");
        // Measured from the row's right edge, the bomb covers 200 to 260 and the glowing word 0 to
        // 160, so the two effects stay 40 apart.
        dissolving.Rect.Place(new Vector2(1f, 0.5f), new Vector2(60, 60), new Vector2(-200, 0));
        // Each effect gets a Material of its own, so the amount set on it does not touch other
        // widgets.
        dissolving.Material = new Material("Dissolve");
        dissolving.Material.SetFloat("_DissolveAmount", 0.4f);
        var glowing = kit.Text(effects, "Glow", UiStyle.BodySize, UiStyle.TimberDark, TextAnchor.MiddleRight, "Glowing");
        glowing.Bold = true;
        glowing.Rect.Place(new Vector2(1f, 0.5f), new Vector2(160, 64));
        glowing.Material = new Material("Glow");
        glowing.Material.SetFloat("_GlowPower", 0.9f);

        var note = kit.Text(column,
            "Hold on the weapon to charge, release to fire. <color=#C8463D><b>Boss</b></color> waves pay <b>double</b> <sprite=1>.",
            UiStyle.SmallSize, UiStyle.InkSoft, TextAnchor.UpperLeft);
        // Same order as the shop's price sprites, so index 1 in the text is the coin here too.
        note.InlineSprites = [kit.Sprite("icon_diamond"), kit.Sprite("icon_coin")];
        note.AutoSize = true;
        note.MinFontSize = UiStyle.CaptionSize - 4;
        note.Rect.SizeDelta = new Vector2(0, 120);
    }

    private static void Actions(UiKit kit, Component panel, Button close)
    {
        var icons = kit.Element("Icon buttons", panel, new Vector2(0f, 1f), new Vector2(560, 96), new Vector2(UiStyle.SpaceXl, -UiStyle.SpaceXl));
        var grid = icons.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(UiStyle.IconButtonSize, UiStyle.IconButtonSize);
        grid.Spacing = new Vector2(UiStyle.SpaceS, UiStyle.SpaceS);
        foreach (var icon in new[] { "icon_back", "icon_pause", "icon_settings" })
        {
            kit.Button(icons, ButtonKind.Icon, icon: icon, name: icon + " button");
        }

        // A cool-down dial: a radial fill over the bomb icon.
        var dial = kit.Element("Cooldown", icons);
        var back = dial.SceneObject.AddComponent<Image>();
        back.FallbackShape = FallbackShape.Circle;
        back.FallbackColor = UiStyle.BarBack;
        kit.Icon(dial, "icon_bomb", 64f).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64));
        // Created after the icon so that it lies over it; the gold is translucent to keep the bomb
        // visible, and the fill stops at 65% of the circle.
        var sweep = kit.Element("Sweep", dial).Stretch().SceneObject.AddComponent<Image>();
        sweep.FallbackShape = FallbackShape.Circle;
        sweep.FallbackColor = UiStyle.Gold.WithAlpha(0.45f);
        sweep.FillMethod = FillMethod.Radial;
        sweep.FillAmount = 0.65f;
        sweep.RaycastTarget = false;

        var restart = kit.Button(panel, ButtonKind.Secondary, "Restart", name: "Restart");
        // Restart's right edge is 380 from the panel's, and Play takes up the first 320 plus
        // SpaceXl. The gap between them is therefore 60 less SpaceXl; widening Play means moving
        // this too.
        restart.Rect.Place(new Vector2(1f, 1f), new Vector2(300, UiStyle.ButtonHeight), new Vector2(-380, -UiStyle.SpaceXl));
        var play = kit.Button(panel, ButtonKind.Primary, "Play", "icon_arrow", name: "Play");
        play.Rect.Place(new Vector2(1f, 1f), new Vector2(320, UiStyle.ButtonHeight), new Vector2(-UiStyle.SpaceXl, -UiStyle.SpaceXl));
        play.IsDefault = true;
        // The panel's parent is the canvas, so closing hides the backdrop as well. Objects are
        // only deactivated, not destroyed, and the caller can show them again through the canvas
        // that Build returned.
        close.OnClick.AddListener(() => panel.SceneObject.Transform.Parent?.SceneObject.SetActive(false));
    }

    private static void Dummy(UiKit kit, Component panel)
    {
        var holder = kit.Element("Training dummy", panel, new Vector2(0f, 1f), new Vector2(960, 80), new Vector2(UiStyle.SpaceXl, -170));
        // Added to the holder before the health bar is built beneath it. HealthBar.Build receives
        // only the bar's own holder, not this dummy, so keep the dummy on an object above the bar.
        var dummy = holder.SceneObject.AddComponent<TrainingDummy>();
        var caption = kit.Text(holder, "Training dummy", UiStyle.SmallSize, UiStyle.Ink, TextAnchor.MiddleLeft);
        caption.Rect.Place(new Vector2(0f, 0.5f), new Vector2(240, 60));
        var barHolder = kit.Element("Health bar", holder, new Vector2(0f, 0.5f), new Vector2(420, 48), new Vector2(250, 0));
        HealthBar.Build(kit, barHolder);
        var hit = kit.Button(holder, ButtonKind.Secondary, "Hit", name: "Hit");
        hit.Rect.Place(new Vector2(1f, 0.5f), new Vector2(200, 72));
        hit.OnClick.AddListener(() =>
        {
            if (dummy.IsDead)
            {
                dummy.Revive();
            }
            else
            {
                // From 100 the health goes 75, 50, 25, 0; the fifth press finds the dummy dead and
                // revives it instead.
                dummy.TakeDamage(25);
            }
        });
    }

    /// <summary>A target for the showcase's health bar: four hits and it falls, the next one stands it up again.</summary>
    public sealed class TrainingDummy : Component, IDamageTaker
    {
        private const int MaxHealth = 100;
        /// <summary>
        /// Stays within 0 to MaxHealth: damage is floored at 0 and so is the result, and Revive
        /// sets it back to the top.
        /// </summary>
        private int _health = MaxHealth;

        /// <summary>
        /// Carries the remaining health as a fraction from 0 to 1, not as points. It is raised
        /// after the field is updated, so a handler that reads IsDead gets the new state.
        /// </summary>
        public event Action<IDamageTaker, float>? HealthChanged;

        public bool IsDead => _health <= 0;

        /// <summary>
        /// Returns whether the dummy is dead after the call, not whether this hit killed it: a hit
        /// on a fallen dummy also returns true, but changes nothing and raises no event.
        /// </summary>
        public bool TakeDamage(int damage)
        {
            if (_health <= 0)
            {
                return true;
            }

            // The inner Max turns negative damage into 0, so a hit cannot heal; the outer one
            // stops overkill at 0, as when 30 damage meets 25 health.
            _health = Math.Max(0, _health - Math.Max(0, damage));
            // The cast comes before the division; in whole numbers 75 / 100 would give 0 rather
            // than 0.75. A hit of 0 still raises the event.
            HealthChanged?.Invoke(this, (float)_health / MaxHealth);
            return _health <= 0;
        }

        // Nothing sticks in a dummy: it has no arrows to drop when it falls.
        public bool TakeDamage(int damage, Siegeward.Game.Tower.Projectile projectile) => TakeDamage(damage);

        /// <summary>
        /// Restores full health whether or not the dummy has fallen, and reports it through the
        /// same event as damage, so listeners need no separate signal for standing up.
        /// </summary>
        public void Revive()
        {
            _health = MaxHealth;
            HealthChanged?.Invoke(this, 1f);
        }
    }
}
