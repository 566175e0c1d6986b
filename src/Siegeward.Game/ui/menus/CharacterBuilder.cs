/*
 * Builds the character screen's whole element tree in code and hands the finished parts to the
 * components that run it. Build is the entry: it checks the design data, registers the templates
 * for stat rows, perk icons and unit cards, then lays out the panel, shelf, unit column, stats
 * window and tabs. The private helpers each make one region and return the controls that
 * CharacterSettingsUI or StatsWindowUI needs. Nothing is kept here between calls; the templates go
 * into the world's registry, and later behaviour belongs to the attached components. Layout is in
 * fixed canvas units, so several positions depend on the size constants.
 */
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// Builds the character screen: a panel on the right of the screen (the selected tower stands in the menu
/// scene on the left), its two tabs with their lists, the shown unit's texts and buttons, and the stats window
/// with the templates of its rows and perk slots.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>
    /// The shelf's bottom inset is worked out from this height, but the unit column below it has a
    /// fixed top, so a change here means checking both.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1200f, 1020f);
    public static readonly Vector2 ItemSize = new(190f, 200f);
    /// <summary>
    /// Beside the 480-wide unit column this makes 1080 of the panel's 1200 units, leaving 120 for
    /// the two side margins and the gap between them.
    /// </summary>
    public static readonly Vector2 StatsSize = new(600f, 560f);
    /// <summary>
    /// Three rows with the 6-unit spacing take 3 * 88 + 2 * 6 = 276 units, which fits the 280-unit
    /// stats area; a fourth would not.
    /// </summary>
    public const float RowHeight = 88f;

    /// <summary>What the screen reads before a tab is chosen.</summary>
    public const string ChooseHint = "Choose a tab to see your towers or your defenders.";

    /// <summary>
    /// The order here is the order of the headers from left to right, since the array index sets
    /// each header's position.
    /// </summary>
    private static readonly (ItemCategory Category, string Caption)[] _tabs =
    [
        (ItemCategory.Tower, "Towers"),
        (ItemCategory.Defender, "Defenders"),
    ];

    /// <summary>Whether <see cref="Build"/> makes a character screen: the design data has towers and defenders.</summary>
    public static bool InBuild() => AssetsHolder.Instance is { TowerConfigs.Count: > 0, DefenderConfigs.Count: > 0 };

    /// <summary>The character screen over <paramref name="canvas"/>, hidden until opened; null without design data.</summary>
    public static CharacterSettingsUI? Build(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        var assets = AssetsHolder.Instance;
        // InBuild already fails on a missing holder; the second test lets the compiler treat
        // assets as non-null below.
        if (!InBuild() || assets == null)
        {
            // Returns before any template is registered or element made, so a refused build leaves
            // nothing behind; the caller has to accept null.
            return null;
        }

        // Registered ahead of the components that refer to these templates by key, so a request
        // for a row, perk or card finds its maker.
        RegisterTemplates(kit, media);
        var root = MenuBuilder.Screen(kit, canvas, "Character Screen");

        // Only the right of the screen: the selected pair stands in the scene on the left.
        var panel = kit.Panel(root, "Character Panel");
        // Offsets count from the anchor with y downwards, so an element held to a right or bottom
        // edge needs a negative offset to move inwards.
        panel.Rect.Place(new Vector2(1f, 0.5f), PanelSize, new Vector2(-UiStyle.SpaceM, 0f));
        var close = kit.Button(panel, ButtonKind.Close, name: "Close");
        close.Rect.Place(new Vector2(1f, 0f), close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));
        ShopCoins(kit, panel);

        // The bottom inset leaves a strip one card high plus 40 units: 1020 - 150 - 200 - 40 =
        // 630, so the shelf runs from 150 to 390, just above the unit column at 396.
        var shelf = kit.Element("Shelf", panel).Stretch(UiStyle.SpaceXl, 150f, UiStyle.SpaceXl, PanelSize.Y - 150f - ItemSize.Y - 40f);
        var shelfImg = shelf.SceneObject.AddComponent<Image>();
        shelfImg.FallbackColor = UiStyle.ParchmentShade;
        shelfImg.CornerRadius = UiStyle.SmallRadius;
        shelfImg.RaycastTarget = false;
        var hint = kit.Text(shelf, ChooseHint, UiStyle.BodySize, UiStyle.InkSoft, name: "Hint");
        hint.Rect.Stretch();

        var (title, description, portrait, prev, next, select) = UnitColumn(kit, panel);
        var stats = StatsWindow(kit, panel, media);

        // The group comes before the panel's component, so its own first-frame check runs before the panel switches every tab off.
        var group = panel.SceneObject.AddComponent<ToggleGroup>();
        var tabs = new List<CharacterSettingsTabUI>();
        for (var i = 0; i < _tabs.Length; i++)
        {
            var (category, caption) = _tabs[i];
            // Copies the design list into a new array, so configs added to the holder later do not
            // reach a tab already built. Any category other than Tower gets the defenders, so a
            // third tab needs its own case here.
            UnitBasicConfig[] configs = category == ItemCategory.Tower ? [.. assets.TowerConfigs] : [.. assets.DefenderConfigs];
            tabs.Add(Tab(kit, panel, shelf, category, caption, i, configs, media));
        }

        // Attached last because it takes the controls made above as init-only parts. Portraits are
        // looked up when asked for, by adding the unit's id to the "icons/portrait_" prefix.
        return root.SceneObject.AddComponent(new CharacterSettingsUI
        {
            CloseBtn = close,
            ScrollView = shelf,
            ToggleGroup = group,
            Tabs = [.. tabs],
            PrevItemBtn = prev,
            NextItemBtn = next,
            SelectBtn = select,
            TitleText = title,
            DescriptionText = description,
            Portrait = portrait,
            PortraitSprites = id => kit.Sprite("icons/portrait_" + id),
            StatsWindowUI = stats,
            ButtonClip = media.ButtonClip,
        });
    }

    /// <summary>
    /// The chip is set 140 units in from the panel's right edge to leave the corner to the close
    /// button.
    /// </summary>
    private static void ShopCoins(UiKit kit, Image panel)
    {
        var bar = kit.Element("Currency", panel, new Vector2(1f, 0f), new Vector2(240f, 80f), new Vector2(-140f, 36f));
        var coins = MenuBuilder.Chip(kit, bar, "icon_coin", "Coins", Vector2.Zero, 240f);
        bar.SceneObject.AddComponent(new CurrencyUI { CoinsText = coins });
    }

    /// <summary>
    /// Makes the header on the panel and the card list on the shelf, then joins them with one tab
    /// component. All the tabs' lists share the same shelf.
    /// </summary>
    private static CharacterSettingsTabUI Tab(UiKit kit, Image panel, RectTransform shelf, ItemCategory category, string caption, int index, UnitBasicConfig[] configs, MenuArtAndSound media)
    {
        // Each header takes 330 units plus a 16-unit gap, so the second starts 346 units to the
        // right of the first.
        var (header, toggle, title) = ShopBuilder.TabHeader(kit, panel, caption, new Vector2(UiStyle.SpaceXl + (index * (330f + 16f)), 54f));

        // The 12-unit padding above and below leaves 240 - 24 = 216 units of the shelf's height,
        // enough for a 200-unit card.
        var (scroll, content) = ShopBuilder.TabList(kit, shelf, caption, 24f, new UiPadding(20f, 12f, 20f, 12f));
        // Lists start hidden, so the shelf shows only its hint until a tab is chosen.
        scroll.SceneObject.SetActive(false);
        return ShopBuilder.AttachTab(header, new CharacterSettingsTabUI { ItemsConfigs = configs }, toggle, title, scroll, content, category, media);
    }

    /// <summary>
    /// Stacks the title (0 to 64), portrait (66 to 256) and description (266 to 386) from the
    /// column's top and holds the three buttons to its bottom. The texts start empty, as no unit is
    /// shown yet.
    /// </summary>
    private static (Label Title, Label Description, Image Portrait, Button Prev, Button Next, Button Select) UnitColumn(UiKit kit, Image panel)
    {
        // Six units below the shelf's lower edge at 390. It does not follow PanelSize or ItemSize,
        // so a taller card needs a new value here.
        const float top = 396f;
        var column = kit.Element("Shown Unit", panel, new Vector2(0f, 0f), new Vector2(480f, 576f), new Vector2(UiStyle.SpaceXl, top));
        var title = kit.Text(column, "", UiStyle.HeadingSize, UiStyle.TimberDark, name: "Unit Title");
        title.Bold = true;
        title.WordWrap = false;
        // With wrapping off, a long name shrinks to stay on one line, down to SmallSize and no
        // further.
        title.AutoSize = true;
        title.MinFontSize = UiStyle.SmallSize;
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(480f, 64f), new Vector2(0f, 0f));
        var portrait = kit.Element("Portrait", column, new Vector2(0.5f, 0f), new Vector2(190f, 190f), new Vector2(0f, 66f)).SceneObject.AddComponent<Image>();
        portrait.PreserveAspect = true;
        portrait.RaycastTarget = false;
        portrait.FallbackShape = FallbackShape.Bevel;
        portrait.FallbackColor = UiStyle.ParchmentShade;
        // Hidden until there is a unit to show, or its fallback shape would stand as an empty
        // tile.
        portrait.SceneObject.SetActive(false);
        var description = kit.Text(column, "", UiStyle.BodySize - 4f, UiStyle.InkSoft, TextAnchor.UpperCenter, name: "Unit Description");
        description.AutoSize = true;
        description.MinFontSize = UiStyle.CaptionSize;
        description.Rect.Place(new Vector2(0.5f, 0f), new Vector2(470f, 120f), new Vector2(0f, 266f));

        var prev = kit.Button(column, ButtonKind.Icon, icon: "icon_prev", name: "Previous");
        prev.Rect.Place(new Vector2(0f, 1f), prev.Rect.SizeDelta, new Vector2(0f, 0f));
        var next = kit.Button(column, ButtonKind.Icon, icon: "icon_next", name: "Next");
        next.Rect.Place(new Vector2(1f, 1f), next.Rect.SizeDelta, new Vector2(0f, 0f));
        var select = kit.Button(column, ButtonKind.Primary, "Select", name: "Select");
        select.Rect.Place(new Vector2(0.5f, 1f), new Vector2(240f, UiStyle.ButtonHeight), new Vector2(0f, 0f));
        select.IsDefault = true;
        return (title, description, portrait, prev, next, select);
    }

    /// <summary>
    /// Lays out the level badge and bar at the top, the stat rows in the middle and the upgrade
    /// controls at the bottom. The perk and stat groups are left empty, to be filled from the
    /// registered templates.
    /// </summary>
    private static StatsWindowUI StatsWindow(UiKit kit, Image panel, MenuArtAndSound media)
    {
        var frame = kit.Element("Stats Window", panel, new Vector2(1f, 1f), StatsSize, new Vector2(-UiStyle.SpaceXl, -UiStyle.SpaceXl));
        var face = frame.SceneObject.AddComponent<Image>();
        face.Sprite = kit.Sprite("stats_window");
        face.Type = ImageType.Sliced;
        face.FallbackShape = FallbackShape.Bevel;
        face.FallbackColor = UiStyle.ParchmentShade;
        face.FallbackRim = UiStyle.Timber;
        face.CornerRadius = 24f;
        face.RaycastTarget = false;

        // Level seal and the bar towards the next level.
        var badge = kit.Icon(frame, "level_badge", 112f, "Level Badge");
        badge.FallbackColor = UiStyle.Secondary;
        badge.Rect.Place(new Vector2(0f, 0f), new Vector2(112f, 112f), new Vector2(28f, 24f));
        var level = kit.Text(badge, "1", UiStyle.HeadingSize, UiStyle.TextLight, name: "Level");
        level.Bold = true;
        level.WordWrap = false;
        level.Rect.Stretch();
        var caption = kit.Text(frame, "Level", UiStyle.SmallSize, UiStyle.InkSoft, TextAnchor.MiddleLeft, name: "Level Caption");
        caption.Bold = true;
        caption.Rect.Place(new Vector2(0f, 0f), new Vector2(200f, 36f), new Vector2(156f, 30f));
        var bar = kit.Slider(frame, UiStyle.Gold, withHandle: false, "Level Progress");
        // The slider only displays progress: it takes no input, and the white disabled tint keeps
        // its colours from dimming.
        bar.Interactable = false;
        bar.DisabledTint = Color.White;
        bar.PressScale = 1f;
        bar.Rect.Place(new Vector2(0f, 0f), new Vector2(250f, 40f), new Vector2(152f, 72f));
        bar.Value = 0f;

        var percs = kit.Element("Perks", frame, new Vector2(1f, 0f), new Vector2(180f, 96f), new Vector2(-28f, 32f));
        var percLayout = percs.SceneObject.AddComponent<HorizontalLayoutGroup>();
        percLayout.Spacing = UiStyle.SpaceS;

        // Starts at 146, under the 112-unit badge that ends at 136. The width of 600 - 56 = 544
        // must match the one StatRow gives its rows.
        var rows = kit.Element("Stats", frame, new Vector2(0.5f, 0f), new Vector2(StatsSize.X - 56f, 280f), new Vector2(0f, 146f));
        var rowsLayout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        rowsLayout.Spacing = 6f;

        var upgrade = kit.Button(frame, ButtonKind.Primary, "Upgrade", name: "Upgrade");
        upgrade.Rect.Place(new Vector2(0f, 1f), new Vector2(300f, UiStyle.ButtonHeight), new Vector2(28f, -24f));
        var cost = MenuBuilder.Chip(kit, frame, "icon_coin", "Upgrade Cost", Vector2.Zero, 230f);
        cost.FontSize = UiStyle.ButtonTextSize;
        // Chip returns the label, so the element to move is its parent. This relies on the label
        // being a direct child of the chip's own element. At 230 wide the chip spans 342 to 572,
        // clear of the upgrade button's right edge at 328.
        cost.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(230f, 72f), new Vector2(-28f, -36f));

        // Spans the strip that the upgrade button and its cost also use, so it starts hidden. It
        // is a notice in a button's shape: not interactable, but drawn in full colour.
        var max = kit.Button(frame, ButtonKind.Secondary, "Level max", icon: "level_max", name: "Level Max");
        max.Rect.Place(new Vector2(0.5f, 1f), new Vector2(StatsSize.X - 56f, UiStyle.ButtonHeight), new Vector2(0f, -24f));
        max.Interactable = false;
        max.DisabledTint = Color.White;
        max.SceneObject.SetActive(false);
        upgrade.SceneObject.SetActive(false);
        frame.SceneObject.SetActive(false);

        return frame.SceneObject.AddComponent(new StatsWindowUI
        {
            DamagStatSprite = kit.Sprite("stat_damage"),
            HealthStatSprite = kit.Sprite("stat_health"),
            DistanceStatSprite = kit.Sprite("stat_distance"),
            TowerAbilityStatSprite = kit.Sprite("stat_ability"),
            PercSprites = name => kit.Sprite("icons/" + name),
            PercsGroup = percs,
            StatsGroup = rows,
            ProgressSlider = bar,
            ProgressLevelText = level,
            UpgradeBtn = upgrade,
            LvlMaxBtn = max,
            UpgradeCostText = cost,
            ButtonClip = media.ButtonClip,
        });
    }

    /// <summary>
    /// The registered functions capture the kit and run later, once for each object requested, so
    /// the kit has to stay usable as long as the world's templates do.
    /// </summary>
    private static void RegisterTemplates(UiKit kit, MenuArtAndSound media)
    {
        var t = kit.World.Templates;
        t.Register(StatsWindowUI.StatTemplate, (w, parent) => StatRow(kit, parent, media));
        t.Register(StatsWindowUI.PercTemplate, (w, parent) =>
        {
            // The parent must exist and carry a RectTransform, as the icon is built directly under
            // it; a null parent throws here, whereas the other two templates pass it on to
            // CreateObject.
            var icon = kit.Icon(parent!.GetComponent<RectTransform>()!, "perk_health", 88f, "Perk");
            return icon.SceneObject.AddComponent(new PercUI { Icon = icon }).SceneObject;
        });
        t.Register(CharacterSettingsFactory.ItemTemplate, (w, parent) => Item(kit, parent));
    }

    /// <summary>
    /// Across its 544 units a row holds the icon (12 to 84), the name from 100, the value ending at
    /// 426 and the upgrade button (456 to 532). StatUI receives these parts to work with.
    /// </summary>
    private static SceneObject StatRow(UiKit kit, SceneObject? parent, MenuArtAndSound media)
    {
        var obj = kit.World.CreateObject("Stat Row", parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(StatsSize.X - 56f, RowHeight);
        var bg = obj.AddComponent<Image>();
        // An alpha of 150 out of 255 lets the window's face show through the row.
        bg.FallbackColor = new Color(255, 248, 236, 150);
        bg.CornerRadius = UiStyle.SmallRadius;
        bg.RaycastTarget = false;
        var icon = kit.Icon(rt, "stat_damage", 72f, "Icon");
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(12f, 0f));
        var name = kit.Text(rt, "", UiStyle.BodySize, UiStyle.InkSoft, TextAnchor.MiddleLeft, name: "Name");
        name.Bold = true;
        name.Rect.Place(new Vector2(0f, 0.5f), new Vector2(200f, 60f), new Vector2(100f, 0f));
        var value = kit.Text(rt, "0", UiStyle.HeadingSize, UiStyle.Ink, TextAnchor.MiddleRight, name: "Value");
        value.Bold = true;
        value.WordWrap = false;
        value.Rect.Place(new Vector2(1f, 0.5f), new Vector2(170f, 70f), new Vector2(-118f, 0f));
        var plus = kit.World.CreateObject("Upgrade", obj);
        plus.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(76f, 76f), new Vector2(-12f, 0f));
        var plusImg = plus.AddComponent<Image>();
        plusImg.Sprite = kit.Sprite("stat_upgrade");
        plusImg.PreserveAspect = true;
        plusImg.FallbackShape = FallbackShape.Circle;
        plusImg.FallbackColor = UiStyle.Primary;
        var button = plus.AddComponent<Button>();
        button.TargetGraphic = plusImg;
        // Keeps the upgrade icon in its normal colours while the button is disabled.
        button.DisabledTint = Color.White;
        obj.AddComponent(new StatUI { Icon = icon, NameText = name, UpgradeBtn = button, ValueText = value, ButtonClip = media.ButtonClip });
        return obj;
    }

    /// <summary>
    /// Makes a bare card; it has no unit until CSItem.Init gives it a config, sets its icon and
    /// status and connects the button.
    /// </summary>
    private static SceneObject Item(UiKit kit, SceneObject? parent)
    {
        var obj = kit.World.CreateObject("Unit Item", parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = ItemSize;
        var face = obj.AddComponent<Image>();
        face.Sprite = kit.Sprite("unit_card");
        face.Type = ImageType.Sliced;
        face.FallbackShape = FallbackShape.Bevel;
        face.FallbackColor = UiStyle.Parchment;
        face.FallbackRim = UiStyle.Timber;
        face.CornerRadius = 24f;
        var button = obj.AddComponent<Button>();
        // The whole card is the button, so a press anywhere on its face counts as a press on the
        // purchase button.
        button.TargetGraphic = face;
        // CSItem makes the button non-interactable for an owned unit; without the white tint,
        // owned cards would take on the disabled look.
        button.DisabledTint = Color.White;
        button.PressScale = 0.97f;
        var icon = kit.Icon(rt, "icon_coin", 130f, "Icon");
        icon.Rect.Place(new Vector2(0.5f, 0f), new Vector2(130f, 130f), new Vector2(0f, 14f));
        var status = kit.Text(rt, CSItem.BuyNowText, UiStyle.SmallSize, UiStyle.PrimaryDark, name: "Status");
        status.Bold = true;
        status.WordWrap = false;
        status.AutoSize = true;
        status.MinFontSize = UiStyle.CaptionSize;
        // At 44 units high and 10 above the bottom, the status covers 146 to 190 of the card's
        // 200, just below the icon that ends at 144.
        status.Rect.Place(new Vector2(0.5f, 1f), new Vector2(ItemSize.X - 20f, 44f), new Vector2(0f, -10f));
        return obj.AddComponent(new CSItem
        {
            Icon = icon,
            StatusText = status,
            PurchaseBtn = button,
            Sprites = name => kit.Sprite("icons/" + name),
        }).SceneObject;
    }
}
