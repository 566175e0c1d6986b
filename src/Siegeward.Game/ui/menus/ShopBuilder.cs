/*
 * Assembles the shop's objects in code and hands them to the components that run it. Build
 * registers the card templates first, then lays out the panel, makes a header and a hidden list
 * for each category that has items, and gives the tabs to ShopUI. Cards are not made during Build:
 * each registered template calls Card when it is invoked. The layout uses fixed sizes, so the
 * card, shelf and strip measurements depend on one another. The tab helpers are kept apart from
 * the shop's own tab type, so they work for any TabUI.
 */
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// Builds the shop: its tab headers, one sideways list of cards per category, the card templates the
/// factory makes items from, and the sandbox store's confirmation dialog.
/// </summary>
public static class ShopBuilder
{
    /// <summary>
    /// The three names are the keys the templates are registered under in RegisterTemplates;
    /// whoever creates a card has to ask for it by the same string.
    /// </summary>
    public const string CommonItemTemplate = "CommonShopItem";
    public const string ResourcesItemTemplate = "ResourcesShopItem";
    public const string DonateItemTemplate = "DonateShopItem";

    /// <summary>
    /// Widths inside a card are derived from X, but vertical offsets in Card, CountLine and StatRow
    /// are plain numbers chosen for a height of 640, and StoreNoteStrip counts on that height too.
    /// Changing Y means revisiting them all.
    /// </summary>
    public static readonly Vector2 CardSize = new(390f, 640f);

    // Height of the store's line under the currency packs: the shelf (720) less the viewport's top inset (8), the
    // padding above the cards (20), the cards (640) and a little air; the padding below the cards is empty anyway.
    private const float StoreNoteStrip = 48f;

    /// <summary>
    /// The order here is the order of the headers from left to right, and the index in this array
    /// fixes each header's position.
    /// </summary>
    private static readonly (ItemCategory Category, string Caption)[] _tabs =
    [
        (ItemCategory.Tower, "Towers"),
        (ItemCategory.Defender, "Defenders"),
        (ItemCategory.Resources, "Resources"),
        (ItemCategory.Currency, "Currency"),
    ];

    /// <summary>Whether <see cref="Build"/> makes a shop: the design data is loaded.</summary>
    public static bool InBuild() => AssetsHolder.Instance?.Design != null;

    /// <summary>The shop panel over <paramref name="canvas"/>, hidden until opened; null without design data.</summary>
    public static ShopUI? Build(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        // InBuild tests the same design data; the extra null check on the local lets the compiler
        // treat it as non-null further down.
        var design = AssetsHolder.Instance?.Design;
        if (!InBuild() || design == null)
        {
            return null;
        }

        // Registered before any tab or ShopUI exists, so the templates are in place by the time
        // something asks for a card.
        RegisterTemplates(kit, design, media);
        var root = MenuBuilder.Screen(kit, canvas, "Shop");
        MenuBuilder.Dim(kit, root);
        var panel = kit.Panel(root, "Shop Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1820f, 1000f));
        MenuBuilder.Title(kit, panel, "Shop", top: UiStyle.SpaceS);
        var close = kit.Button(panel, ButtonKind.Close, name: "Close");
        // Offsets grow to the right and downwards, so a part held to the right edge needs a
        // negative X to move inwards, and one held to the bottom a negative Y.
        close.Rect.Place(new Vector2(1f, 0f), close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));
        CurrencyChips(kit, panel, new Vector2(UiStyle.SpaceXl, 60f));

        var frame = kit.Element("Shelf", panel).Stretch(UiStyle.SpaceXl, 232f, UiStyle.SpaceXl, UiStyle.SpaceXl);
        var frameImg = frame.SceneObject.AddComponent<Image>();
        frameImg.FallbackColor = UiStyle.ParchmentShade;
        frameImg.CornerRadius = UiStyle.SmallRadius;
        frameImg.RaycastTarget = false;
        // The lists are added to this same frame later and start inactive, so the hint is what the
        // shelf shows until a tab is opened.
        var hint = kit.Text(frame, "Choose a tab to see what is on sale.", UiStyle.BodySize, UiStyle.InkSoft, name: "Hint");
        hint.Rect.Stretch();

        // The group is only created here; no toggle is joined to it in this method. ShopUI
        // receives both the group and the tabs.
        var group = panel.SceneObject.AddComponent<ToggleGroup>();
        var tabs = new List<TabUI>();
        for (var i = 0; i < _tabs.Length; i++)
        {
            var (category, caption) = _tabs[i];
            // Filtering keeps the order of the design data, so cards can follow the order in which
            // the items are listed there.
            var configs = design.ShopItems.Where(c => c.Category == category).ToArray();
            // A category with nothing to sell gets neither header nor list.
            if (configs.Length == 0)
            {
                continue;
            }

            // Passes the index in _tabs and not the number of tabs made so far, so the other
            // headers keep their places when a category is skipped: without Defenders, Resources
            // still stands in the third slot and the second stays blank.
            tabs.Add(Tab(kit, panel, frame, category, caption, i, configs, media));
        }

        var shop = root.SceneObject.AddComponent(new ShopUI { CloseBtn = close, Tabs = [.. tabs], ToggleGroup = group, ButtonClip = media.ButtonClip });
        // The dialog gets its own root on the canvas instead of sitting inside the shop panel, so
        // hiding the shop does not hide it.
        SandboxDialog(kit, canvas, media);
        return shop;
    }

    /// <summary>The coin and diamond balances at <paramref name="offset"/> from the top left of <paramref name="parent"/>.</summary>
    public static void CurrencyChips(UiKit kit, Component parent, Vector2 offset)
    {
        // The bar is 80 high and is raised by 40, so the Y of the offset marks its vertical middle
        // and not its top: Build passes 60 and the bar covers 20 to 100. The diamond chip starts
        // at 240 and is 200 wide, which exactly fills the bar's 440.
        var bar = kit.Element("Currency", parent, new Vector2(0f, 0f), new Vector2(440f, 80f), offset - new Vector2(0f, 40f));
        var coins = MenuBuilder.Chip(kit, bar, "icon_coin", "Coins", new Vector2(0f, 0f));
        var diamonds = MenuBuilder.Chip(kit, bar, "icon_diamond", "Diamonds", new Vector2(240f, 0f), 200f);
        bar.SceneObject.AddComponent(new CurrencyUI { CoinsText = coins, DiamondsText = diamonds });
    }

    /// <summary>The texts' sheet: sprite 0 the diamond, sprite 1 the coin.</summary>
    public static Sprite?[] PriceSprites(UiKit kit) => [kit.Sprite("icon_diamond"), kit.Sprite("icon_coin")];

    /// <summary>A tab's header switch in the timber look, with its caption, placed at <paramref name="offset"/> from the top left of <paramref name="parent"/>.</summary>
    internal static (RectTransform Header, Toggle Toggle, Label Title) TabHeader(UiKit kit, Component parent, string caption, Vector2 offset)
    {
        var header = kit.Element(caption + " Tab", parent, new Vector2(0f, 0f), new Vector2(330f, 96f), offset);
        var bg = header.SceneObject.AddComponent<Image>();
        bg.Type = ImageType.Sliced;
        bg.CornerRadius = UiStyle.SmallRadius;
        var toggle = header.SceneObject.AddComponent<Toggle>();
        // One image serves both as the background that swaps between the on and off looks and as
        // the graphic that reacts to the pointer.
        toggle.Background = bg;
        toggle.TargetGraphic = bg;
        toggle.OnSprite = kit.Sprite("tab_on");
        toggle.OffSprite = kit.Sprite("tab_off");
        toggle.OnColor = UiStyle.Timber;
        toggle.OffColor = UiStyle.ParchmentShade;
        toggle.PressScale = 0.98f;
        // Has to come after the sprites and colours are set, so that the header has its proper
        // look before the first click.
        toggle.ApplyLook();
        var title = kit.Text(header, caption, UiStyle.ButtonTextSize, UiStyle.Ink, name: "Caption");
        title.Bold = true;
        title.WordWrap = false;
        title.AutoSize = true;
        // The inset of 14 at the top only makes the caption's box 82 high in a header of 96, which
        // puts its middle 7 below the header's middle.
        title.Rect.Stretch(UiStyle.SpaceS, 14f, UiStyle.SpaceS, 0f);
        return (header, toggle, title);
    }

    /// <summary>A tab's horizontal list filling <paramref name="parent"/>: the scroll view and the row its items go in.</summary>
    internal static (ScrollView Scroll, RectTransform Content) TabList(UiKit kit, Component parent, string caption, float spacing, UiPadding padding)
    {
        var scroll = kit.ScrollView(parent, horizontal: true, name: caption + " List");
        scroll.SceneObject.GetComponent<RectTransform>()!.Stretch();
        var content = scroll.Content!;
        // Relies on a horizontal scroll view having this layout group on its content. The
        // exclamation mark only silences the compiler; without the group the next line would
        // throw.
        var layout = content.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        layout.Spacing = spacing;
        layout.Padding = padding;
        return (scroll, content);
    }

    /// <summary>Puts <paramref name="tab"/> on its header with the parts every tab has: switch, caption, list, category and click.</summary>
    internal static T AttachTab<T>(RectTransform header, T tab, Toggle toggle, Label title, ScrollView scroll, RectTransform content, ItemCategory category, MenuArtAndSound media)
        where T : TabUI
    {
        // The parts are filled in before the component is added at the end, so the tab is complete
        // from the moment it is attached.
        tab.Toggle = toggle;
        tab.Title = title;
        tab.ScrollRect = scroll;
        tab.ContentHolder = content;
        tab.ItemCategory = category;
        tab.ActiveTextColor = UiStyle.TextLight;
        tab.InactiveTextColor = UiStyle.Ink;
        tab.ButtonClip = media.ButtonClip;
        // The tab lives on its header and not on its list, so switching the list off leaves the
        // tab itself active and able to open it again.
        return header.SceneObject.AddComponent(tab);
    }

    /// <summary>
    /// Makes one category's header on the panel and its list inside the shelf, then joins them
    /// through a ShopTabUI that holds the category's item configs.
    /// </summary>
    private static ShopTabUI Tab(UiKit kit, Image panel, RectTransform frame, ItemCategory category, string caption, int index, ShopItemConfig[] configs, MenuArtAndSound media)
    {
        // Each header is 330 wide with a gap of 16, so they step by 346: index 2 lies 692 to the
        // right of index 0. The 330 repeats the width in TabHeader and has to change with it.
        var (header, toggle, title) = TabHeader(kit, panel, caption, new Vector2(UiStyle.SpaceXl + 24f + (index * (330f + 16f)), 140f));

        // The vertical padding of 20 is part of the sum behind StoreNoteStrip; a larger value here
        // would leave less room for the note under the cards.
        var (scroll, content) = TabList(kit, frame, caption, 28f, new UiPadding(24f, 20f, 24f, 20f));
        // The same shade as the shelf, so the list blends into it.
        scroll.SceneObject.GetComponent<Image>()!.FallbackColor = UiStyle.ParchmentShade;
        if (category == ItemCategory.Currency)
        {
            StoreNote(kit, scroll);
        }

        // All lists stretch over the same frame, so each starts switched off; otherwise they would
        // lie on top of one another.
        scroll.SceneObject.SetActive(false);
        return AttachTab(header, new ShopTabUI { ItemsConfigs = configs }, toggle, title, scroll, content, category, media);
    }

    /// <summary>One line under the currency packs naming the store they are sold through.</summary>
    private static void StoreNote(UiKit kit, ScrollView scroll)
    {
        // The line takes the strip under the cards; the viewport keeps the whole card height so none is cut.
        scroll.Viewport!.Stretch(UiStyle.SpaceXs, UiStyle.SpaceXs, UiStyle.SpaceXs, StoreNoteStrip);
        // Three cases: no listener at all, a listener with a store controller (packs can be sold,
        // so the line is just the service's description), and a listener without one, where the
        // description is given as the reason. The text is chosen once while building and does not
        // follow later changes of the store.
        var listener = StoreListener.Instance;
        var text = listener == null ? "Diamond packs: the store did not start."
            : listener.StoreController != null ? listener.Service.Description + "."
            : "Diamond packs are not on sale: " + listener.Service.Description + ".";
        var note = kit.Text(scroll, text, UiStyle.SmallSize, UiStyle.InkSoft, name: "Store Note");
        // Bold only when the packs are on sale; with no listener the comparison is false as well.
        note.Bold = listener?.StoreController != null;
        note.WordWrap = false;
        note.AutoSize = true;
        // The line is SpaceXs lower than the strip and raised by half of that, which centres it in
        // the strip.
        note.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1500f, StoreNoteStrip - UiStyle.SpaceXs), new Vector2(0f, -UiStyle.SpaceXs / 2f));
    }

    /// <summary>
    /// Ties each template name to a card kind. The lambdas keep the kit, the media and the ranges
    /// for as long as they stay registered, and build a fresh card at every call. They use the
    /// kit's world and ignore the one passed in.
    /// </summary>
    private static void RegisterTemplates(UiKit kit, DesignData design, MenuArtAndSound media)
    {
        // Worked out once and shared by every card, so the bars of different cards are measured on
        // the same scale.
        var ranges = StatRanges(design);
        kit.World.Templates.Register(CommonItemTemplate, (w, parent) => Card(kit, parent, media, ranges, CardKind.Common).SceneObject);
        kit.World.Templates.Register(ResourcesItemTemplate, (w, parent) => Card(kit, parent, media, ranges, CardKind.Pack).SceneObject);
        kit.World.Templates.Register(DonateItemTemplate, (w, parent) => Card(kit, parent, media, ranges, CardKind.Donate).SceneObject);
    }

    /// <summary>
    /// Chooses the item component and the middle part of a card: Common has three stat bars, Pack a
    /// count with a note, Donate a count with a diamond and a reason line. The member names also
    /// end up in the object names, such as "Pack Card".
    /// </summary>
    private enum CardKind
    {
        Common,
        Pack,
        Donate,
    }

    /// <summary>Slider tops for the unit cards: a little above the strongest of the kind, so the bars compare units.</summary>
    private static Func<ItemCategory, (float Damage, float Health, float Third)> StatRanges(DesignData design)
    {
        // The top is the largest value plus a quarter: a strongest damage of 40 gives 50, so even
        // the best unit leaves a fifth of the bar empty. An empty list counts as a single 1 and
        // gives 1.25, and the floor of 1 keeps the top above zero when all values are 0, so it can
        // be divided by.
        static float Top(IEnumerable<int> values) => MathF.Max(1f, values.DefaultIfEmpty(1).Max() * 1.25f);
        // The third value differs by kind: ability level for towers, shooting distance for
        // defenders.
        var towers = (Top(design.Towers.Select(t => t.Stats.BasicDamage)), Top(design.Towers.Select(t => t.Stats.BasicHealth)), Top(design.Towers.Select(t => t.Stats.BasicAbilityLevel)));
        var defenders = (Top(design.Defenders.Select(d => d.Stats.BasicDamage)), Top(design.Defenders.Select(d => d.Stats.BasicHealth)), Top(design.Defenders.Select(d => d.Stats.BasicShootDistance)));
        // Any category other than Defender gets the tower ranges, so the function has an answer
        // for every input.
        return category => category == ItemCategory.Defender ? defenders : towers;
    }

    /// <summary>
    /// Builds the parts all cards share, then branches by kind. Donate returns first because it has
    /// no "Purchased" caption, then Pack; what remains is the common card with stat bars. Title and
    /// price start empty, and their labels are handed to the item component.
    /// </summary>
    private static ShopItem Card(UiKit kit, SceneObject? parent, MenuArtAndSound media, Func<ItemCategory, (float Damage, float Health, float Third)> ranges, CardKind kind)
    {
        var obj = kit.World.CreateObject(kind + " Card", parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = CardSize;
        var face = obj.AddComponent<Image>();
        face.Sprite = kit.Sprite("shop_card");
        face.Type = ImageType.Sliced;
        face.FallbackShape = FallbackShape.Bevel;
        face.FallbackColor = UiStyle.Parchment;
        face.FallbackRim = UiStyle.Timber;
        face.CornerRadius = 24f;
        face.RaycastTarget = false;
        // Every kind gets the group, but only the donate item receives it, as its Dimmer.
        var group = obj.AddComponent<CanvasGroup>();

        var title = kit.Text(rt, "", UiStyle.ButtonTextSize, UiStyle.TimberDark, name: "Title");
        title.Bold = true;
        title.WordWrap = false;
        // Long titles shrink to fit the one line, but not below the caption size set next.
        title.AutoSize = true;
        title.MinFontSize = UiStyle.CaptionSize;
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(CardSize.X - 60f, 60f), new Vector2(0f, 34f));

        var icon = kit.Icon(rt, "icon_coin", 200f, "Icon");
        icon.Rect.Place(new Vector2(0.5f, 0f), new Vector2(200f, 200f), new Vector2(0f, 98f));

        var price = kit.Text(rt, "", UiStyle.ButtonTextSize, UiStyle.Ink, name: "Price");
        price.Bold = true;
        price.WordWrap = false;
        price.InlineSprites = PriceSprites(kit);
        // Measured from the card's bottom edge. The Buy button covers 32 to 124 above it, so the
        // price at 132 sits 8 higher.
        price.Rect.Place(new Vector2(0.5f, 1f), new Vector2(CardSize.X - 60f, 60f), new Vector2(0f, -132f));

        var buyButton = kit.Button(rt, ButtonKind.Primary, "Buy", name: "Buy");
        buyButton.Rect.Place(new Vector2(0.5f, 1f), new Vector2(300f, 92f), new Vector2(0f, -32f));
        buyButton.DisabledTint = new Color(150, 150, 150, 235);

        if (kind == CardKind.Donate)
        {
            var count = CountLine(kit, rt, "icon_diamond");
            // Lies at 394, just under the count line, which ends at 388. CountLine adds no note of
            // its own when it is given an icon, so the place is free.
            var reason = kit.Text(rt, "", UiStyle.SmallSize, UiStyle.InkSoft, name: "Reason");
            reason.WordWrap = false;
            reason.AutoSize = true;
            reason.MinFontSize = UiStyle.CaptionSize - 4f;
            reason.Rect.Place(new Vector2(0.5f, 0f), new Vector2(CardSize.X - 60f, 44f), new Vector2(0f, 394f));
            // The donate item takes this StoreButton as its PurchaseBtn, while the other kinds
            // take the plain button. Both components sit on the same object.
            var storeButton = buyButton.SceneObject.AddComponent(new StoreButton { Button = buyButton });
            return obj.AddComponent(new DonateShopItem
            {
                ItemIcon = icon,
                CostText = price,
                TitleText = title,
                CountText = count,
                ReasonText = reason,
                PurchaseBtn = storeButton,
                Dimmer = group,
                Sprites = kit.Sprites,
                ButtonClip = media.ButtonClip,
            });
        }

        // Takes exactly the same rectangle as the Buy button, so the two overlap if both are
        // visible. The item gets both and has to show one at a time.
        var purchased = kit.Text(rt, CommonShopItem.PurchasedCaption, UiStyle.ButtonTextSize, UiStyle.PrimaryDark, name: "Purchased");
        purchased.Bold = true;
        purchased.WordWrap = false;
        purchased.Rect.Place(new Vector2(0.5f, 1f), new Vector2(300f, 92f), new Vector2(0f, -32f));

        if (kind == CardKind.Pack)
        {
            // The count line is made with no icon here, which gives it the "in one pack" note; a
            // pack card has no stat bars, so the space is free.
            return obj.AddComponent(new ResourcesShopItem
            {
                ItemIcon = icon,
                CostText = price,
                TitleText = title,
                CountText = CountLine(kit, rt, null),
                PurchasedText = purchased,
                PurchaseBtn = buyButton,
                EnableTextColor = UiStyle.Ink,
                DisableTextColor = UiStyle.Danger,
                Sprites = kit.Sprites,
                ButtonClip = media.ButtonClip,
            });
        }

        // The rows are stacked by their last argument, 44 apart. The third keeps the range icon
        // whatever the unit, although for towers its scale comes from the ability level.
        var damage = StatRow(kit, rt, "icons/perk_damage", UiStyle.Danger, 0);
        var health = StatRow(kit, rt, "icons/perk_health", UiStyle.Primary, 1);
        var third = StatRow(kit, rt, "icons/perk_range", UiStyle.Secondary, 2);
        return obj.AddComponent(new CommonShopItem
        {
            ItemIcon = icon,
            CostText = price,
            TitleText = title,
            PurchasedText = purchased,
            PurchaseBtn = buyButton,
            EnableTextColor = UiStyle.Ink,
            DisableTextColor = UiStyle.Danger,
            DamageSliders = damage,
            HealthSliders = health,
            SpecSliders = third,
            StatRanges = ranges,
            Sprites = kit.Sprites,
            ButtonClip = media.ButtonClip,
        });
    }

    /// <summary>How much one pack gives, large, under the picture; the number alone is the item's count text.</summary>
    private static Label CountLine(UiKit kit, RectTransform card, string? icon)
    {
        // Covers 312 to 388 from the card's top, below the picture, which ends at 298.
        var line = kit.Element("Count Line", card, new Vector2(0.5f, 0f), new Vector2(CardSize.X - 60f, 76f), new Vector2(0f, 312f));
        var count = kit.Text(line, "0", UiStyle.TitleSize - 8f, UiStyle.TimberDark, name: "Count");
        count.Bold = true;
        count.WordWrap = false;
        // With an icon the number's box loses 80 on the right, going from 330 to 250 wide, which
        // shifts it left to make room for the picture.
        count.Rect.Stretch(0f, 0f, icon != null ? 80f : 0f, 0f);
        if (icon != null)
        {
            kit.Icon(line, icon, 64f).Rect.Place(new Vector2(1f, 0.5f), new Vector2(64f, 64f), new Vector2(-60f, 0f));

            // A diamond pack's line under the count is kept for the store's word on it.
            return count;
        }

        // Reached only without an icon. The note begins at 388, right where the count line ends.
        var note = kit.Text(card, "in one pack", UiStyle.SmallSize, UiStyle.InkSoft, name: "Count Note");
        note.WordWrap = false;
        note.Rect.Place(new Vector2(0.5f, 0f), new Vector2(CardSize.X - 60f, 36f), new Vector2(0f, 388f));
        return count;
    }

    /// <summary>
    /// Makes one read-only bar with its icon. The bar runs from 0 to 1, so a stat has to be divided
    /// by its top from StatRanges first: 40 against a top of 50 fills 0.8.
    /// </summary>
    private static Slider StatRow(UiKit kit, RectTransform card, string icon, Color fill, int row)
    {
        // The stat's icon is the bar's child, so hiding the bar hides the whole row.
        var slider = kit.Slider(card, fill, withHandle: false, name: "Stat " + row);
        // The icon sticks out 58 to the left of the bar, so the bar is shifted right by half of
        // that, 29. Icon and bar together then span 35 to 355 on a card 390 wide, with equal
        // margins. The last of the three rows ends at 434, above the price.
        slider.Rect.Place(new Vector2(0.5f, 0f), new Vector2(CardSize.X - 128f, 24f), new Vector2(29f, 322f + (row * 44f)));
        kit.Icon(slider, icon, 42f).Rect.Place(new Vector2(0f, 0.5f), new Vector2(42f, 42f), new Vector2(-58f, 0f));
        // The bar only displays a value. White as the disabled tint keeps its fill colour
        // unchanged although it cannot be used, and a press scale of 1 stops it from shrinking.
        slider.Interactable = false;
        slider.DisabledTint = Color.White;
        slider.PressScale = 1f;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 0f;
        return slider;
    }

    /// <summary>The sandbox store's dialog, made only when that store is in use.</summary>
    private static void SandboxDialog(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        // The pattern fails for null too, so a missing listener, a missing service and any other
        // store all end here without a dialog.
        if (StoreListener.Instance?.Service is not SandboxStore store)
        {
            return;
        }

        var root = MenuBuilder.FullScreen(kit, canvas, "Sandbox Purchase");
        MenuBuilder.Dim(kit, root);
        var panel = kit.Panel(root, "Sandbox Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1100f, 600f));
        var title = MenuBuilder.Title(kit, panel, SandboxStore.ConfirmationText);
        // Adjusts the shared title for this longer text: smaller type that may shrink further, in
        // a box of 820 that leaves 140 free on either side of the panel, clear of the close
        // button.
        title.FontSize = UiStyle.HeadingSize + 4f;
        title.AutoSize = true;
        title.Rect.SizeDelta = new Vector2(820f, 90f);
        var badge = kit.Text(panel, "SANDBOX STORE", UiStyle.SmallSize, UiStyle.Danger, name: "Badge");
        badge.Bold = true;
        badge.Rect.Place(new Vector2(0.5f, 0f), new Vector2(600f, 40f), new Vector2(0f, 116f));
        var icon = kit.Icon(panel, "icon_diamond", 120f, "Diamond");
        icon.Rect.Place(new Vector2(0f, 0f), new Vector2(120f, 120f), new Vector2(UiStyle.SpaceXl + 20f, 232f));
        var body = kit.Text(panel, "", UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft, name: "Body");
        // Starts to the right of the diamond and shares its vertical middle: 207 plus half of 170
        // and 232 plus half of 120 are both 292.
        body.Rect.Place(new Vector2(0f, 0f), new Vector2(820f, 170f), new Vector2(210f, 207f));
        var close = kit.Button(panel, ButtonKind.Close, name: "Close");
        close.Rect.Place(new Vector2(1f, 0f), close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));
        var fail = kit.Button(panel, ButtonKind.Secondary, "Fail purchase", name: "Fail");
        fail.Rect.Place(new Vector2(0f, 1f), new Vector2(420f, 96f), new Vector2(UiStyle.SpaceXl, -UiStyle.SpaceXl));
        var complete = kit.Button(panel, ButtonKind.Primary, "Complete purchase", name: "Complete");
        complete.Rect.Place(new Vector2(1f, 1f), new Vector2(460f, 96f), new Vector2(-UiStyle.SpaceXl, -UiStyle.SpaceXl));
        // Makes completing the purchase the default choice, not failing it.
        complete.IsDefault = true;
        // Store can only be set in an initialiser, so it has to be given here. The component uses
        // it to subscribe to the store's confirmation requests when it initialises.
        root.SceneObject.AddComponent(new SandboxPurchaseUI
        {
            Store = store,
            Body = body,
            CompleteBtn = complete,
            FailBtn = fail,
            CloseBtn = close,
            ButtonClip = media.ButtonClip,
            LerpOnPause = true,
        });
        // The dialog starts hidden and appears when the store asks for a confirmation, through
        // SandboxPurchaseUI's Ask.
        root.SceneObject.SetActive(false);
    }
}
