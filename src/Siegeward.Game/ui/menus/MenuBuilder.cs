/*
 * Builds the menu scene's object tree in code. Build makes one canvas, registers the map's
 * templates, makes the start menu, settings and small pop-ups at once, and wraps the heavier
 * screens in MenuPanel objects whose factories run later; a MenuSwitcher receives them all. Each
 * panel method follows one pattern: lay out the widgets with the UiKit, then add the panel's
 * component with references to them. Links between panels are set in Build, because the panels are
 * made at different times. Placement uses an anchor with y growing downwards, so (0.5, 0) is the
 * top centre and (1, 1) the bottom right corner.
 */
using System.Numerics;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>What the menus are built with: art by name, the click and tap sounds, and the panels made by later parts.</summary>
public sealed class MenuArtAndSound
{
    /// <summary>Art by name: interface names ("panel", "lock") and path names ("map/stage_fields", "menu/title").</summary>
    public Func<string, Sprite?>? Sprites { get; init; }

    /// <summary>
    /// Handed to the panels as they are built; null when no click sound is supplied.
    /// </summary>
    public AudioClip? ButtonClip { get; init; }

    /// <summary>
    /// Goes only to the TapEffect made in Build, not to the panels.
    /// </summary>
    public AudioClip? TapClip { get; init; }

    /// <summary>The forge's crafting sounds; one is picked per craft.</summary>
    public AudioClip[] CraftClips { get; init; } = [];
}

/// <summary>
/// Builds the menu scene's interface: the navigator and every panel it knows, the map's level templates
/// and the tap feedback. Panels of parts that are not in this build are left out; their buttons show disabled.
/// </summary>
public static class MenuBuilder
{
    /// <summary>
    /// Height of the scrolled content in the map. The view around it is taller by twice SpaceXs, so
    /// the strip has a small margin above and below.
    /// </summary>
    public const float StripHeight = 720f;

    /// <summary>
    /// Makes the whole menu and returns its navigator. The order of the calls matters, since a
    /// panel made or given its slot later comes later in the canvas, and the pop-ups must come
    /// after the screens they cover.
    /// </summary>
    public static MenuSwitcher Build(World world, MenuArtAndSound? media = null, SceneObject? parent = null)
    {
        // Without media the menus are still built, with no sprite lookup, no sounds and an empty
        // list of craft clips.
        media ??= new MenuArtAndSound();
        var kit = new UiKit(world, media.Sprites);
        var canvas = kit.Canvas("Menus", sortOrder: 0);
        if (parent != null)
        {
            canvas.SceneObject.SetParent(parent, worldPositionStays: false);
        }

        // Templates are found by name, so they have to be registered before the map's stages ask
        // for them.
        RegisterMapTemplates(world, kit);

        // The screens the start menu does not show are made when first opened (or on a later idle frame), with
        // their art: the first frame waits neither for their objects nor for their pictures. Each keeps its place
        // in the canvas's order through its slot.
        static CanvasGroupUI? Hidden(CanvasGroupUI? panel)
        {
            // Switched off before it is handed back, so a panel made on an idle frame does not
            // appear by itself. A builder that returns null passes through unchanged.
            panel?.SceneObject.SetActive(false);
            return panel;
        }

        var character = new MenuPanel(kit, canvas, "Character Screen", CharacterBuilder.InBuild, () => Hidden(CharacterBuilder.Build(kit, canvas, media)));
        var start = StartMenu(kit, canvas, media);
        // Declared ahead of the map because its factory captures these variables, not their
        // present values. They are filled in further down, and the factory must not run before
        // that or the map would get null links.
        NoAdsUI? noAds = null;
        RateGameUI? rate = null;
        var map = new MenuPanel(kit, canvas, "Map", static () => true, () =>
        {
            var made = Map(kit, canvas, media);
            made.NoAdsUI = noAds;
            made.RateUI = rate;
            // The link runs both ways: the map opens the pop-up, and the pop-up knows its map. The
            // second half can only be set here, once the map exists.
            if (noAds != null)
            {
                noAds.Map = made;
            }

            return Hidden(made);
        });
        var settings = Settings(kit, canvas, media, out var windows);
        noAds = NoAds(kit, canvas, media);
        rate = Rate(kit, canvas, media);
        var quit = QuitPrompt(kit, canvas, media);
        var shortage = new MenuPanel(kit, canvas, "Projectiles Shortage", static () => true, () => Hidden(Shortage(kit, canvas, media)));
        var shop = new MenuPanel(kit, canvas, "Shop", ShopBuilder.InBuild, () => Hidden(ShopBuilder.Build(kit, canvas, media)));
        var forge = new MenuPanel(kit, canvas, "Forge", ForgeBuilder.InBuild, () => Hidden(ForgeBuilder.Build(kit, canvas, media)));
        var quests = new MenuPanel(kit, canvas, "Daily Quests", static () => true, () => Hidden(QuestsPanelBuilder.Build(kit, canvas, media)));
        // The prompt is made after the start menu, so the menu's reference to it is filled in here
        // rather than in StartMenu.
        start.QuitPrompt = quit;

        // Covers the panels made at once; those made later are switched off by Hidden. The start
        // menu is switched off as well, so Build itself leaves no screen showing.
        foreach (var panel in new CanvasGroupUI[] { start, settings, noAds, rate, quit }.Concat(windows))
        {
            panel.SceneObject.SetActive(false);
        }

        // Pop-ups keep the keys to themselves while they show.
        foreach (var popUp in new CanvasGroupUI[] { noAds, rate, quit }.Concat(windows))
        {
            // Settings and the start menu are left out on purpose: the windows opened from
            // Settings are modal, Settings itself is not.
            popUp.Group.IsModal = true;
        }

        // Taps sparkle over every panel, on a canvas of their own that takes no presses.
        var tapCanvas = kit.Canvas("Taps", sortOrder: 500);
        // Sort order 500 against the menus' 0 puts this canvas on top, while making it a child of
        // the menu canvas keeps the whole menu under one root object.
        tapCanvas.SceneObject.SetParent(canvas.SceneObject, worldPositionStays: false);
        var tapLayer = kit.Element("Tap Layer", tapCanvas).Stretch();
        var tap = world.CreateObject("Tap Effect", canvas.SceneObject);
        // Takes the rating panel's object itself, which is one reason that panel is built at once
        // instead of on first opening.
        tap.AddComponent(new TapEffect { TapClip = media.TapClip, RateGameObj = rate.SceneObject, TargetTransform = tapLayer.SceneObject });

        var switcherObj = world.CreateObject("Menu Switcher", canvas.SceneObject);
        // Only the two screens that already exist are set as components; the rest follow as
        // MenuPanel objects.
        var switcher = switcherObj.AddComponent(new MenuSwitcher
        {
            StartUI = start,
            SettingsUI = settings,
        });
        // All six arguments have the same type, so the compiler would not notice two of them
        // swapped.
        switcher.MakeWhenNeeded(map, shop, forge, character, shortage, quests);
        return switcher;
    }

    /// <summary>The templates the map's stages and level buttons are made from.</summary>
    public static void RegisterMapTemplates(World world, UiKit kit)
    {
        // Both level templates use the same builder and differ only in the boss flag. The button
        // is made in the kit's world, so the kit must belong to the world passed in.
        world.Templates.Register(StageFactory.NormalLevelTemplate, (w, parent) => LevelButton(kit, parent, boss: false));
        world.Templates.Register(StageFactory.BossLevelTemplate, (w, parent) => LevelButton(kit, parent, boss: true));
        world.Templates.Register(StagesInitializer.StageTemplate, (w, parent) =>
        {
            var obj = w.CreateObject("Stage", parent);
            obj.AddComponent<RectTransform>();
            var bg = obj.AddComponent<Image>();
            bg.FallbackColor = new Color(120, 150, 90);
            bg.CornerRadius = 0f;
            // The background takes no presses, leaving them to what lies on or behind it.
            bg.RaycastTarget = false;
            // Passes the lookup itself rather than one picture, so the loader can ask for art by
            // name later.
            obj.AddComponent(new StageLoader { Background = bg, Sprites = kit.Sprite });
            return obj;
        });
    }

    /// <summary>
    /// Gives the stars to show on a level button: 0 without a level, a config or a completed
    /// status. A completed level shows at least one, so a stored best of 0 gives 1 and a best of 3
    /// gives 3.
    /// </summary>
    private static int MapStars(SceneObject button) =>
        button.GetComponent<Game.Level.Level>()?.Config is { Status: Save.LevelStatus.Completed } c
            ? Math.Max(1, LevelStars.For(button.World).Best(c.StageIndex, c.Number))
            : 0;

    /// <summary>
    /// Makes one round level button with its marks. The marks are created first, then regrouped
    /// under a shared holder, and the Level component comes last because it needs references to
    /// them all.
    /// </summary>
    private static SceneObject LevelButton(UiKit kit, SceneObject? parent, bool boss)
    {
        var size = boss ? 136f : 112f;
        var obj = kit.World.CreateObject(boss ? "Boss Level" : "Level", parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size, size);
        var img = obj.AddComponent<Image>();
        img.FallbackShape = FallbackShape.Circle;
        img.PreserveAspect = true;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = img;

        if (boss)
        {
            var badge = kit.Icon(button, "map/boss_badge", 72f, "Boss badge");
            badge.FallbackColor = UiStyle.Danger;
            // Raised 44 above the button's top edge, the 72 high badge still overlaps the button
            // by 28.
            badge.Rect.Place(new Vector2(0.5f, 0f), new Vector2(72f, 72f), new Vector2(0f, -44f));
        }

        // The "1" only fills the label until the level's own number is written. The text takes no
        // presses, so a press on the figure still belongs to the button.
        var number = kit.Text(button, "1", boss ? UiStyle.HeadingSize : UiStyle.BodySize + 8f, UiStyle.TextLight, name: "Number");
        number.Bold = true;
        number.WordWrap = false;
        number.RaycastTarget = false;
        number.Rect.Stretch();

        var lockMark = kit.Icon(button, "lock", 56f, "Lock");
        // The offset of 10 pushes the mark a little outside the bottom right corner, leaving the
        // number clear.
        lockMark.Rect.Place(new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(10f, 10f));
        var check = kit.Icon(button, "check", 56f, "Check");
        check.Rect.Place(new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(12f, 12f));
        var stars = kit.Element("Stars", button, new Vector2(0.5f, 1f), new Vector2(120f, 40f), new Vector2(0f, 34f));
        var starIcons = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            starIcons.Add(kit.Icon(stars, "star", 38f, "Star " + i));
            // The anchors come out as 0, 0.5 and 1, placing the stars left, centre and right.
            // Three stars of 38 fill 114 of the 120 units, which leaves two gaps of 3. Dividing by
            // 2 instead of 2f would give 0, 0 and 1.
            starIcons[i].Rect.Place(new Vector2(i / 2f, 0.5f), new Vector2(38f, 38f));
        }

        // The best stars of the level; a level won before stars were counted shows one.
        stars.SceneObject.AddComponent(new StarRow { Stars = starIcons, Sprites = kit.Sprite, Earned = () => MapStars(obj) });

        // One holder for the check and the stars, so the level can show or hide both as a single
        // object. It stretches over the button, so after the move their anchors still refer to the
        // same rectangle and they stay where they were placed.
        var completed = kit.Element("Completed", button).Stretch();
        check.SceneObject.SetParent(completed.SceneObject, worldPositionStays: false);
        stars.SceneObject.SetParent(completed.SceneObject, worldPositionStays: false);

        // Added after the StarRow above, whose Earned function looks this component up each time
        // it is called; until it is there, MapStars answers 0.
        obj.AddComponent(new Game.Level.Level
        {
            Button = button,
            Background = img,
            Number = number,
            LockMark = lockMark.SceneObject,
            CompletedMark = completed.SceneObject,
            ClosedIcon = kit.Sprite(boss ? "map/boss_closed" : "map/level_closed"),
            OpenedIcon = kit.Sprite(boss ? "map/boss_open" : "map/level_open"),
            CompletedIcon = kit.Sprite(boss ? "map/boss_done" : "map/level_done"),
        });
        return obj;
    }

    /// <summary>
    /// The bare root the pop-ups use directly. The start menu and the map go through Screen
    /// instead, which adds the fixed layout.
    /// </summary>
    internal static RectTransform FullScreen(UiKit kit, Component parent, string name) => kit.Element(name, parent).Stretch();

    /// <summary>A whole screen laid out for the reference: at a larger interface scale it keeps its layout (its pop-ups grow).</summary>
    internal static RectTransform Screen(UiKit kit, Component parent, string name)
    {
        var root = FullScreen(kit, parent, name);
        root.KeepsReferenceLayout = true;
        return root;
    }

    /// <summary>
    /// A tint over the whole parent. Callers add it before their panel, because a later sibling is
    /// drawn on top and the panel would otherwise be dimmed too.
    /// </summary>
    internal static Image Dim(UiKit kit, Component parent)
    {
        var dim = kit.Element("Dim", parent).Stretch().SceneObject.AddComponent<Image>();
        dim.CornerRadius = 0f;
        dim.FallbackColor = UiStyle.Overlay;
        return dim;
    }

    /// <summary>
    /// A single bold line at the top centre; top is its distance below the parent's upper edge.
    /// </summary>
    internal static Label Title(UiKit kit, Component parent, string text, float top = UiStyle.SpaceM)
    {
        var title = kit.Text(parent, text, UiStyle.TitleSize, UiStyle.TimberDark, name: "Title");
        title.Bold = true;
        title.WordWrap = false;
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 90f), new Vector2(0f, top));
        return title;
    }

    /// <summary>
    /// Object name of the strip made by SaveNotice. The object exists only when there is something
    /// to report, so a search by this name may find nothing.
    /// </summary>
    public const string SaveNoticeName = "Save Notice";

    /// <summary>Where the start menu's title and buttons centre, in reference units from the left: the middle of the room right of the display tower.</summary>
    public const float StartMenuCentre = 1260f;

    private static StartMenuUI StartMenu(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        var root = Screen(kit, canvas, "Start Menu");

        // The selected tower stands on the left hill, up to about x 600 with its weapon; the title and the
        // buttons centre in the room to its right, so no tower's weapon or flag is drawn behind them.
        var across = StartMenuCentre - (Canvas.ReferenceSize.X / 2f);
        // The horizontal offset is measured from the canvas centre, not from its left edge. On a
        // reference 1920 wide, a centre of 1260 gives 1260 - 960 = 300. The buttons below use the
        // same value, which keeps them in line with the title.
        var title = kit.Element("Game Title", root, new Vector2(0.5f, 0f), new Vector2(1100f, 367f), new Vector2(across, 90f));
        var titleImg = title.SceneObject.AddComponent<Image>();
        titleImg.Sprite = kit.Sprite("menu/title");
        titleImg.PreserveAspect = true;
        titleImg.RaycastTarget = false;
        if (titleImg.Sprite == null)
        {
            // Without the title picture the image is made fully transparent, so no plain box is
            // drawn behind the text that takes its place.
            titleImg.FallbackColor = new Color(0, 0, 0, 0);
            var text = kit.Text(title, Scenes.MenuScene.Title, 150f, UiStyle.Gold, name: "Title Text");
            text.Bold = true;
            text.Rect.Stretch();
        }

        var play = kit.Button(root, ButtonKind.Primary, "Play", name: "Play");
        play.Rect.Place(new Vector2(0.5f, 0f), new Vector2(440f, 112f), new Vector2(across, 600f));
        play.IsDefault = true;
        var settings = kit.Button(root, ButtonKind.Secondary, "Settings", name: "Settings");
        settings.Rect.Place(new Vector2(0.5f, 0f), new Vector2(440f, 96f), new Vector2(across, 740f));
        var quit = kit.Button(root, ButtonKind.Secondary, "Quit", name: "Quit");
        quit.Rect.Place(new Vector2(0.5f, 0f), new Vector2(440f, 96f), new Vector2(across, 860f));
        quit.IsCancel = true;
        SaveNotice(kit, root);

        // Sways the title alone, not the whole screen. The start menu receives it as its Animator.
        var sway = root.SceneObject.AddComponent(new TitleSway { Target = title });
        return root.SceneObject.AddComponent(new StartMenuUI
        {
            PlayBtn = play,
            SettingsBtn = settings,
            QuitBtn = quit,
            Animator = sway,
            ButtonClip = media.ButtonClip,
        });
    }

    /// <summary>
    /// When the stored progress could not be read or came from the backup, one line at the foot of the start menu
    /// says so and where the old save was kept, so the player is never left wondering where their levels went.
    /// </summary>
    private static void SaveNotice(UiKit kit, RectTransform root)
    {
        // The store speaks first: its backup or a newer build explains why the save below looks as it does.
        var notices = new[] { kit.World.Settings.LoadNotice, Save.SaveLoadSystem.Instance?.LoadNotice }.Where(n => n != null);
        var notice = string.Join(" ", notices);
        // Missing notices were filtered out before joining, so with neither present the string is
        // empty and no strip is made. With both present they read as one line, the store's first.
        if (notice.Length == 0)
        {
            return;
        }

        // Anchored to the bottom centre; the negative offset lifts it off the edge.
        var strip = kit.Element(SaveNoticeName, root, new Vector2(0.5f, 1f), new Vector2(1700f, 96f), new Vector2(0f, -UiStyle.SpaceM));
        var back = strip.SceneObject.AddComponent<Image>();
        back.FallbackColor = new Color(30, 18, 40, 200);
        back.CornerRadius = 24f;
        back.RaycastTarget = false;
        var text = kit.Text(strip, notice, UiStyle.CaptionSize, UiStyle.TextLight, name: "Text");
        text.Rect.Stretch(UiStyle.SpaceM, 0f, UiStyle.SpaceM, 0f);
        // Two joined notices can be long, so the text may shrink to fit the strip's fixed size.
        text.AutoSize = true;
    }

    /// <summary>
    /// The two buttons stand in opposite bottom corners. Stay is the cancel button, so backing out
    /// of the prompt keeps the player in the game, while Quit is the default one.
    /// </summary>
    private static QuitPromptUI QuitPrompt(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        var root = FullScreen(kit, canvas, "Quit Prompt");
        Dim(kit, root);
        var panel = kit.Panel(root, "Quit Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 440f));
        Title(kit, panel, "Leave the game?");
        var note = kit.Text(panel, "Your progress is saved.", UiStyle.BodySize, UiStyle.InkSoft, name: "Note");
        note.Rect.Place(new Vector2(0.5f, 0f), new Vector2(800f, 60f), new Vector2(0f, 150f));
        var stay = kit.Button(panel, ButtonKind.Secondary, "Stay", name: "Stay");
        stay.Rect.Place(new Vector2(0f, 1f), new Vector2(360f, 96f), new Vector2(UiStyle.SpaceXl, -UiStyle.SpaceXl));
        stay.IsCancel = true;
        var quit = kit.Button(panel, ButtonKind.Primary, "Quit", name: "Quit");
        quit.Rect.Place(new Vector2(1f, 1f), new Vector2(360f, 96f), new Vector2(-UiStyle.SpaceXl, -UiStyle.SpaceXl));
        quit.IsDefault = true;
        return root.SceneObject.AddComponent(new QuitPromptUI { QuitBtn = quit, StayBtn = stay, ButtonClip = media.ButtonClip });
    }

    /// <summary>
    /// Builds a pill with an icon and an amount, and returns only the amount's label, which is what
    /// the caller has to update. The radius of 36 is half the height of 72, which rounds the ends
    /// fully. The 60 wide icon starts at 6 and ends at 66, so the text margin of 76 leaves 10
    /// between them.
    /// </summary>
    internal static Label Chip(UiKit kit, Component parent, string icon, string name, Vector2 offset, float width = 220f)
    {
        var chip = kit.Element(name, parent, new Vector2(0f, 0.5f), new Vector2(width, 72f), offset);
        var bg = chip.SceneObject.AddComponent<Image>();
        bg.FallbackColor = UiStyle.ParchmentShade;
        bg.CornerRadius = 36f;
        bg.RaycastTarget = false;
        kit.Icon(chip, icon, 60f).Rect.Place(new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(6f, 0f));
        var text = kit.Text(chip, "0", UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft, name: "Amount");
        text.Bold = true;
        text.WordWrap = false;
        text.AutoSize = true;
        text.Rect.Stretch(76f, 0f, 12f, 0f);
        return text;
    }

    /// <summary>
    /// Lays out the map: the strip of stages in the middle, a bar above and a bar below. The pop-up
    /// links are not set here, since the factory in Build adds them to the finished screen.
    /// </summary>
    private static MapUI Map(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        var root = Screen(kit, canvas, "Map");
        var face = root.SceneObject.AddComponent<Image>();
        face.CornerRadius = 0f;
        face.FallbackColor = UiStyle.TimberDark;
        face.Sprite = kit.Sprite("map/map_frame");

        // The strip of stages, scrolled sideways.
        var scroll = kit.ScrollView(root, horizontal: true, name: "Stages");
        // Starts 150 from the top, just below the top bar, which is 140 high.
        scroll.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(1920f, StripHeight + (2 * UiStyle.SpaceXs)), new Vector2(0f, 150f));
        var content = scroll.Content!;
        // Removes the automatic layout the scroll view's content comes with, as it would rearrange
        // the stages and override the size set below. ToArray takes a copy first, because
        // destroying components would change the list during the loop.
        foreach (var c in content.SceneObject.Components.ToArray())
        {
            if (c is LinearLayoutGroup or ContentSizeFitter)
            {
                c.DestroySelf();
            }
        }

        // One screen wide to begin with; the content is also given to the StagesInitializer as its
        // holder.
        content.SizeDelta = new Vector2(1920f, StripHeight);
        var stages = content.SceneObject.AddComponent(new StagesInitializer { ContentHolder = content, Scroll = scroll });

        // Top bar: back, currencies, projectiles.
        var top = kit.Element("Top Bar", root, new Vector2(0.5f, 0f), new Vector2(1920f, 140f));
        var back = kit.Button(top, ButtonKind.Icon, icon: "icon_back", name: "Back");
        // Keeps the size the kit gave this kind of button and changes only its position.
        back.Rect.Place(new Vector2(0f, 0.5f), back.Rect.SizeDelta, new Vector2(UiStyle.SpaceXl, 0f));
        back.IsCancel = true;
        var mapTitle = kit.Text(top, "Map", UiStyle.TitleSize, UiStyle.TextLight, name: "Title");
        mapTitle.Bold = true;
        mapTitle.WordWrap = false;
        mapTitle.AutoSize = true;
        mapTitle.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(540f, 90f));

        // The title names the stage in the middle of the view as the strip scrolls.
        stages.TitleText = mapTitle;
        // The chips and the plus button are packed tightly: coins cover 180 to 400, diamonds 420
        // to 600 and the button 612 to 684. The centred title begins at 960 - 270 = 690, so
        // widening any of them means moving the others.
        var coins = Chip(kit, top, "icon_coin", "Coins", new Vector2(180f, 0f));
        var diamonds = Chip(kit, top, "icon_diamond", "Diamonds", new Vector2(420f, 0f), 180f);
        var buyCurrency = kit.Button(top, ButtonKind.Primary, "+", name: "Buy Currency");
        buyCurrency.Rect.Place(new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(612f, 0f));
        top.SceneObject.AddComponent(new CurrencyUI { CoinsText = coins, DiamondsText = diamonds });

        // Made without a caption because it carries its own icon and figure. Both are only
        // starting values: MapUI.UpdateProjectilesCount replaces them with the selected tower's
        // projectile and its stock.
        var projectiles = kit.Button(top, ButtonKind.Secondary, name: "Projectiles");
        projectiles.Rect.Place(new Vector2(1f, 0.5f), new Vector2(260f, 96f), new Vector2(-UiStyle.SpaceXl, 0f));
        var projectileIcon = kit.Icon(projectiles, "icon_arrow", 72f, "Projectile Icon");
        projectileIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(UiStyle.SpaceM, 0f));
        var projectileCount = kit.Text(projectiles, "0", UiStyle.ButtonTextSize, UiStyle.TextLight, TextAnchor.MiddleLeft, name: "Count");
        projectileCount.Bold = true;
        projectileCount.WordWrap = false;
        projectileCount.Rect.Stretch(112f, 0f, UiStyle.SpaceM, 0f);

        // Bottom bar: the other screens.
        var bottom = kit.Element("Bottom Bar", root, new Vector2(0.5f, 1f), new Vector2(1920f, 180f));
        var forge = kit.Button(bottom, ButtonKind.Secondary, "Forge", name: "Forge");
        var shop = kit.Button(bottom, ButtonKind.Secondary, "Shop", name: "Shop");
        var character = kit.Button(bottom, ButtonKind.Secondary, "Heroes", name: "Character");
        var quests = kit.Button(bottom, ButtonKind.Secondary, "Quests", name: "Daily Quests");
        var noAds = kit.Button(bottom, ButtonKind.Primary, "No ads", name: "No Ads");
        // Left edge of the next button; each step adds the button's width of 320 and one gap.
        // Another screen's button only needs adding to the array, as long as the row stays clear
        // of the one on the right.
        var x = UiStyle.SpaceXl;
        foreach (var b in new[] { forge, shop, character, quests })
        {
            b.Rect.Place(new Vector2(0f, 0.5f), new Vector2(320f, 96f), new Vector2(x, 0f));
            x += 320f + UiStyle.SpaceM;
        }

        // Anchored to the right edge, outside the row, so the others do not need to move when
        // MapUI.Show hides it.
        noAds.Rect.Place(new Vector2(1f, 0.5f), new Vector2(300f, 96f), new Vector2(-UiStyle.SpaceXl, 0f));
        QuestsPanelBuilder.AddBadge(kit, quests);

        return root.SceneObject.AddComponent(new MapUI
        {
            BackBtn = back,
            ForgeBtn = forge,
            ProjectilesBtn = projectiles,
            ShopBtn = shop,
            CharacterBtn = character,
            DailyQuestsBtn = quests,
            NoAdsBtn = noAds,
            BuyCurrencyBtn = buyCurrency,
            ProjectilesImage = projectileIcon,
            ProjectileCountText = projectileCount,
            Sprites = kit.Sprite,
            ButtonClip = media.ButtonClip,
        });
    }

    /// <summary>
    /// Makes one caption with its switch, y units below the panel's top. It returns the button and
    /// its state label together, because SettingsUI needs both. In the 640 wide row the caption
    /// takes 220 and the button 360, leaving 60 between them.
    /// </summary>
    private static (Button Button, Label State) SwitchRow(UiKit kit, Component parent, string caption, float y)
    {
        var row = kit.Element(caption + " Row", parent, new Vector2(0f, 0f), new Vector2(640f, 96f), new Vector2(UiStyle.SpaceXl, y));
        var label = kit.Text(row, caption, UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft, name: "Caption");
        label.Bold = true;
        label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(220f, 80f));
        var button = kit.Button(row, ButtonKind.Secondary, name: caption);
        button.Rect.Place(new Vector2(1f, 0.5f), new Vector2(360f, 88f));

        // A switch on a plain well rather than a blue button: green with the knob right when on, grey when off.
        if (button.TargetGraphic is Image face)
        {
            // The sprite has to be cleared for the fallback shape and colour to be drawn. The
            // radius of 44 is half the button's height of 88, so the ends are round.
            face.Sprite = null;
            face.FallbackShape = FallbackShape.RoundedRect;
            face.FallbackColor = UiStyle.ParchmentShade;
            face.CornerRadius = 44f;
        }

        SwitchLook.Build(kit, button);
        // The enabled wording is only the starting text; the label is returned so that SettingsUI
        // can change it.
        var state = kit.Text(button, SettingsUI.EnabledState, UiStyle.ButtonTextSize, UiStyle.Ink, TextAnchor.MiddleLeft, name: "State");
        state.Bold = true;
        state.WordWrap = false;
        // The left margin keeps the wording clear of the switch track, with one SpaceS on either
        // side of the track.
        state.Rect.Stretch(SwitchLook.TrackWidth + (2 * UiStyle.SpaceS), 0f, UiStyle.SpaceS, 0f);
        return (button, state);
    }

    /// <summary>
    /// Builds the settings panel and the four windows it opens. The windows are returned apart
    /// through the out list so that Build can hide them and make them modal.
    /// </summary>
    private static SettingsUI Settings(UiKit kit, Canvas canvas, MenuArtAndSound media, out List<CanvasGroupUI> windows)
    {
        var root = FullScreen(kit, canvas, "Settings");
        Dim(kit, root);
        var panel = kit.Panel(root, "Settings Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1500f, 900f));
        Title(kit, panel, "Settings");
        var exit = kit.Button(panel, ButtonKind.Close, name: "Exit");
        exit.Rect.Place(new Vector2(1f, 0f), exit.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));
        var back = kit.Button(panel, ButtonKind.Icon, icon: "icon_back", name: "Back");
        back.Rect.Place(new Vector2(0f, 0f), back.Rect.SizeDelta, new Vector2(UiStyle.SpaceM, UiStyle.SpaceM));

        // The rows are 96 high and start 120 apart, which leaves 24 between them.
        var music = SwitchRow(kit, panel, "Music", 170f);
        var sound = SwitchRow(kit, panel, "Sound", 290f);
        var vibration = SwitchRow(kit, panel, "Vibration", 410f);

        // Adds a button to the right-hand column, y units below the panel's top. The calls below
        // step by 100 for buttons 88 high; the last one ends at 538, above the caption at 570.
        Button Side(string text, float y, ButtonKind kind = ButtonKind.Secondary)
        {
            var b = kit.Button(panel, kind, text, name: text);
            b.Rect.Place(new Vector2(1f, 0f), new Vector2(560f, 88f), new Vector2(-UiStyle.SpaceXl, y));
            return b;
        }

        var help = Side(MenuTexts.HelpTitle, 150f);
        var terms = Side(MenuTexts.TermsTitle, 250f);
        var confidentiality = Side(MenuTexts.ConfidentialityTitle, 350f);
        var desktop = Side(DesktopSettingsBuilder.Title, 450f);

        var pagesCaption = kit.Text(panel, "Our pages and sign-in", UiStyle.HeadingSize, UiStyle.TimberDark, name: "Pages Caption");
        pagesCaption.Bold = true;
        pagesCaption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1200f, 70f), new Vector2(0f, 570f));
        Button Bottom(string text, int i)
        {
            var b = kit.Button(panel, ButtonKind.Secondary, text, name: text);
            // The row of four is centred in the panel.
            var left = (1500f - ((4 * 320f) + (3 * 24f))) / 2f;
            // Four buttons and three gaps take 1352 of the 1500 units, so left is 74. Button 3
            // starts at 74 + 3 * 344 = 1106 and ends at 1426, again 74 from the edge. A fifth
            // button would need the 4 and the 3 changed. The extra 60 leaves room under the row
            // for the notice.
            b.Rect.Place(new Vector2(0f, 1f), new Vector2(320f, 88f), new Vector2(left + (i * (320f + 24f)), -UiStyle.SpaceXl - 60f));
            return b;
        }

        var facebook = Bottom("Facebook", 0);
        var instagram = Bottom("Instagram", 1);
        var fbLogin = Bottom("FB sign-in", 2);
        var gpLogin = Bottom("Play sign-in", 3);

        // Says in the window what the sign-in buttons cannot do in this build.
        var noticeBox = kit.Element("Notice", panel, new Vector2(0.5f, 1f), new Vector2(1000f, 64f), new Vector2(0f, -UiStyle.SpaceS));
        var noticeBack = noticeBox.SceneObject.AddComponent<Image>();
        noticeBack.FallbackColor = new Color(43, 33, 24, 220);
        noticeBack.CornerRadius = 32f;
        noticeBack.RaycastTarget = false;
        var noticeText = kit.Text(noticeBox, "", UiStyle.SmallSize, UiStyle.TextLight, name: "Text");
        noticeText.Bold = true;
        noticeText.Rect.Stretch(UiStyle.SpaceM, 0f, UiStyle.SpaceM, 0f);
        var notice = noticeBox.SceneObject.AddComponent(new MenuNotice { Text = noticeText, Group = noticeBox.SceneObject.AddComponent<CanvasGroup>() });
        // Starts hidden and empty; SettingsUI holds the MenuNotice to show it.
        noticeBox.SceneObject.SetActive(false);

        windows = [];
        // Made after the settings root and directly on the canvas, not inside the settings panel,
        // so the windows cover all of it.
        var helpWindow = Window(kit, canvas, media, MenuTexts.HelpTitle, MenuTexts.Help);
        var termsWindow = Window(kit, canvas, media, MenuTexts.TermsTitle, MenuTexts.Terms);
        // The body is empty here. SettingsUI receives this label and the text for it separately,
        // as ConfidentialityText and ConfidentialityTextAsset.
        var confidentialityWindow = Window(kit, canvas, media, MenuTexts.ConfidentialityTitle, "");
        var desktopWindow = DesktopSettingsBuilder.Build(kit, canvas, media);
        // A new window must be added to this list as well, or Build will neither switch it off nor
        // make it modal.
        windows.AddRange([helpWindow, termsWindow, confidentialityWindow, desktopWindow]);

        return root.SceneObject.AddComponent(new SettingsUI
        {
            MusicBtn = music.Button,
            MusicState = music.State,
            SoundBtn = sound.Button,
            SoundState = sound.State,
            VibrationBtn = vibration.Button,
            VibrationState = vibration.State,
            HelpBtn = help,
            TermsOfUseBtn = terms,
            ConfidentialityBtn = confidentiality,
            HelpWindow = helpWindow,
            TermsOfUseWindow = termsWindow,
            ConfidentialityWindow = confidentialityWindow,
            DesktopBtn = desktop,
            DesktopWindow = desktopWindow,
            ConfidentialityText = confidentialityWindow.Body,
            ConfidentialityTextAsset = MenuTexts.ConfidentialityFor(kit.World.DataFolder),
            FacebookSN = facebook,
            InstaSN = instagram,
            FacebookLogin = fbLogin,
            GoogleLogin = gpLogin,
            Notice = notice,
            ExitBtn = exit,
            BackBtn = back,
            ButtonClip = media.ButtonClip,
        });
    }

    /// <summary>
    /// Makes a titled reading window. The title also names the root object, so titles should differ
    /// if the windows are to be told apart by name.
    /// </summary>
    private static DocumentationUI Window(UiKit kit, Canvas canvas, MenuArtAndSound media, string title, string body)
    {
        var root = FullScreen(kit, canvas, title + " Window");
        Dim(kit, root);
        var panel = kit.Panel(root, "Window Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1180f, 720f));
        Title(kit, panel, title);
        var close = kit.Button(panel, ButtonKind.Close, name: "Close");
        close.Rect.Place(new Vector2(1f, 0f), close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));
        // The margins of 130 and 170 keep the text area clear of the title above and the OK button
        // below.
        var well = kit.Element("Well", panel).Stretch(UiStyle.SpaceXl, 130f, UiStyle.SpaceXl, 170f);
        var wellImg = well.SceneObject.AddComponent<Image>();
        wellImg.FallbackColor = UiStyle.ParchmentShade;
        wellImg.CornerRadius = UiStyle.SmallRadius;
        wellImg.RaycastTarget = false;
        var text = kit.Text(well, body, UiStyle.BodySize - 2f, UiStyle.Ink, TextAnchor.UpperLeft, name: "Body");
        // Shows angle brackets in the text as they are written, instead of reading them as tags.
        text.RichText = false;
        text.AutoSize = true;
        // Long texts shrink to fit the well, but not below caption size.
        text.MinFontSize = UiStyle.CaptionSize;
        text.Rect.Stretch(UiStyle.SpaceM, UiStyle.SpaceM, UiStyle.SpaceM, UiStyle.SpaceM);
        var ok = kit.Button(panel, ButtonKind.Primary, "OK", name: "OK");
        ok.Rect.Place(new Vector2(1f, 1f), new Vector2(300f, 96f), new Vector2(-UiStyle.SpaceXl, -UiStyle.SpaceXl));
        ok.IsDefault = true;
        // Either button closes the window, so both go into the one list.
        return root.SceneObject.AddComponent(new DocumentationUI { CloseBtn = [close, ok], Body = text, ButtonClip = media.ButtonClip });
    }

    private static NoAdsUI NoAds(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        var root = FullScreen(kit, canvas, "No Ads");
        Dim(kit, root);
        var panel = kit.Panel(root, "No Ads Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 560f));
        Title(kit, panel, "No more adverts");
        // The wording is chosen once, from the store listener as it is when the menus are built;
        // nothing here updates it afterwards.
        var note = kit.Text(panel, NoAdsUI.NoteFor(Services.StoreListener.Instance), UiStyle.BodySize, UiStyle.Ink, name: "Note");
        note.AutoSize = true;
        note.Rect.Place(new Vector2(0.5f, 0f), new Vector2(860f, 200f), new Vector2(0f, 130f));
        var close = kit.Button(panel, ButtonKind.Close, name: "Close");
        close.Rect.Place(new Vector2(1f, 0f), close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));
        var buy = kit.Button(panel, ButtonKind.Primary, "Diamonds", icon: "icon_diamond", name: "Buy Diamonds");
        buy.Rect.Place(new Vector2(1f, 1f), new Vector2(400f, 96f), new Vector2(-UiStyle.SpaceXl, -UiStyle.SpaceXl));
        buy.IsDefault = true;
        // The pop-up's Map is set by the factory in Build, once the map has been made.
        return root.SceneObject.AddComponent(new NoAdsUI { CloseBtn = close, BuyDiamondsBtn = buy, ButtonClip = media.ButtonClip });
    }

    /// <summary>The map's ammunition offer: the same panel as the level's, in its menu variant (forge or towers).</summary>
    private static ProjectilesShortageUI Shortage(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        // The layout is shared with the level's own panel, so a change to it in LevelHud shows in
        // both places. The builder is not given the media, which is why the click sound is set
        // afterwards.
        var shortage = LevelHud.BuildShortage(kit, canvas, inMenu: true);
        shortage.ButtonClip = media.ButtonClip;
        return shortage;
    }

    /// <summary>
    /// The same panel serves two users: MapUI shows it on the second launch, and the TapEffect in
    /// Build refers to its object.
    /// </summary>
    private static RateGameUI Rate(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        var root = FullScreen(kit, canvas, "Rate Game");
        Dim(kit, root);
        var panel = kit.Panel(root, "Rate Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 520f));
        Title(kit, panel, "Enjoying Siegeward?");
        var stars = kit.Element("Stars", panel, new Vector2(0.5f, 0f), new Vector2(420f, 90f), new Vector2(0f, 150f));
        for (var i = 0; i < 5; i++)
        {
            // The anchors run 0, 0.25, 0.5, 0.75 and 1. Five stars of 80 take 400 of the 420
            // units, leaving four gaps of 5. They are pictures only; the choice is made with the
            // two buttons below.
            kit.Icon(stars, "star", 80f, "Star " + i).Rect.Place(new Vector2(i / 4f, 0.5f), new Vector2(80f, 80f));
        }

        var note = kit.Text(panel, "A rating on the game's page helps other players find it.", UiStyle.BodySize, UiStyle.InkSoft, name: "Note");
        note.Rect.Place(new Vector2(0.5f, 0f), new Vector2(860f, 60f), new Vector2(0f, 255f));

        var cancel = kit.Button(panel, ButtonKind.Secondary, "Later", name: "Later");
        cancel.Rect.Place(new Vector2(0f, 1f), new Vector2(360f, 96f), new Vector2(UiStyle.SpaceXl, -UiStyle.SpaceXl));
        cancel.IsCancel = true;
        var rate = kit.Button(panel, ButtonKind.Primary, "Rate", name: "Rate");
        rate.Rect.Place(new Vector2(1f, 1f), new Vector2(360f, 96f), new Vector2(-UiStyle.SpaceXl, -UiStyle.SpaceXl));
        rate.IsDefault = true;
        return root.SceneObject.AddComponent(new RateGameUI { CancelBtn = cancel, RateBtn = rate, ButtonClip = media.ButtonClip });
    }
}
