/*
 * Builds the in-level canvas in code and keeps no state of its own, only constants, so each call
 * makes a fresh object tree. Build lays out the HUD parts through one UiKit, then makes the
 * pop-ups, and hands the references it needs to a single GameplayUI component, which drives them
 * from then on. The pop-ups share one path: PopUp makes the frame, Action places the buttons, a
 * panel component goes on the root, and Finish hides it. Siblings draw in order, so the order of
 * creation and re-parenting matters. Offsets run right and down: anchor (0, 0) is the top left and
 * (1, 1) the bottom right.
 */
using System.Globalization;
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// Builds the level's interface in the house style: the HUD along the top, the pause panel, the win and
/// lose screens, the level-skip offer and the ammunition offer. The panels start hidden.
/// </summary>
public static class LevelHud
{
    public const string CanvasName = "Level HUD";
    public const int SortOrder = 20;
    /// <summary>
    /// Price in diamonds handed to SkipLevelUI; the pay button's label starts empty, so no second
    /// copy of the number has to be kept in step here.
    /// </summary>
    public const int SkipLevelCost = 10;
    public const int ShortageCost = 5;
    /// <summary>
    /// Used both in the offer's text and as the count given to ProjectilesShortageUI, so the
    /// promise and the amount cannot drift apart.
    /// </summary>
    public const int ShortageStack = 25;

    /// <summary>Room kept on each side of the progress bar for the chips at the left and the buttons at the right.</summary>
    public const float ProgressLaneInset = 496f;

    /// <summary>
    /// Width the progress block needs; Build compares it with the free space between the corners to
    /// choose the bar's row.
    /// </summary>
    private const float ProgressWidth = 760f;
    /// <summary>
    /// Top of a second row: the chips start SpaceM down and are 84 high, and SpaceS is the gap
    /// below them. Change it together with the chip size in Chip.
    /// </summary>
    private const float ChipRowBottom = UiStyle.SpaceM + 84f + UiStyle.SpaceS;

    /// <summary>
    /// Creates the HUD first and the pop-ups after it, so that the pop-ups draw over it. GameplayUI
    /// is added last because its references are set only at construction and need the parts to
    /// exist.
    /// </summary>
    public static GameplayUI Build(World world, Func<string, Sprite?>? sprites = null)
    {
        var kit = new UiKit(world, sprites);
        var canvas = kit.Canvas(CanvasName, SortOrder);
        var hudRoot = kit.Element("HUD", canvas).Stretch();
        // The position in this array is the index used by the inline tags: <sprite=0> draws the
        // diamond and <sprite=1> the coin. Reordering it would change the currency shown in the
        // prices.
        var inline = new[] { kit.Sprite(HudArt.Diamond), kit.Sprite(HudArt.Coin) };

        // Progress: the level's name over a bar with the percentage on it.
        // Between the corner chips and buttons; at a large interface scale there is no room there, so it
        // goes under the chips across the whole width (the HUD is built anew for each level, after any change).
        var canvasWidth = Canvas.ReferenceSize.X / UiSystem.For(world).InterfaceScale;
        // The bar fits between the corners when the canvas is at least 2 × 496 + 760 = 1752 units
        // wide. A width of 1920 leaves 928, so it stays in the top row; a width of 1600 leaves
        // 608, so it moves under the chips.
        var below = canvasWidth - (2f * ProgressLaneInset) < ProgressWidth;
        var inset = below ? UiStyle.SpaceM : ProgressLaneInset;
        var lane = kit.Element("Progress Lane", hudRoot);
        lane.AnchorMin = Vector2.Zero;
        lane.AnchorMax = new Vector2(1f, 0f);
        lane.Pivot = new Vector2(0.5f, 0f);
        // The anchors span the parent's width, so the negative size is a deduction: the lane is
        // the parent's width less the inset on both sides, for example 1920 - 992 = 928.
        lane.SizeDelta = new Vector2(-2f * inset, 140f);
        lane.AnchoredPosition = new Vector2(0f, below ? ChipRowBottom : UiStyle.SpaceM);
        var top = kit.Element("Progress", lane, new Vector2(0.5f, 0f), new Vector2(ProgressWidth, 140f));
        top.FitInParent = true;
        // When the bar takes the second row, the revive button has to start below that 140-high
        // lane, or the two would overlap at the left.
        var reviveTop = below ? ChipRowBottom + 140f : 128f;
        var levelName = kit.Text(top, "", UiStyle.SmallSize, UiStyle.TextLight, name: "Level Name");
        levelName.Bold = true;
        levelName.Rect.Place(new Vector2(0.5f, 0f), new Vector2(760f, 44f));
        // Called before the bar is added, while the level name is the block's only child; Plate
        // moves the name to the end of its siblings.
        Plate(kit, levelName.Rect, new Vector2(360f, 44f));
        var (bar, trail) = kit.Bar(top, UiStyle.Primary, UiStyle.Gold, "Progress Bar");

        // Progress only grows: no trail of lost value behind the fill.
        trail.SceneObject.SetActive(false);
        // The name takes the first 44 units of the block, so a bar starting at 56 leaves a gap of
        // 12 and ends at 112, inside the block's 140.
        bar.Rect.Place(new Vector2(0.5f, 0f), new Vector2(720f, 56f), new Vector2(0f, 56f));
        bar.Value = 0f;
        // GameplayUI.OnKilled reads the first run of digits back from this label to continue a
        // running count, so the shown number must stay readable there. A text without digits
        // counts as 0.
        var progress = kit.Text(bar, "0%", UiStyle.BodySize, UiStyle.TextLight, name: "Progress Text");
        progress.Bold = true;
        progress.Rect.Stretch();

        // Tower health and ammunition at the top left.
        var health = Chip(kit, hudRoot, "Tower Health", "hud/icon_tower", new Vector2(UiStyle.SpaceM, UiStyle.SpaceM));
        // The first chip is 220 wide, so a shift of 236 leaves 16 between the two. The arrow and
        // the zero hold only until GameplayUI.BindTower sets the tower's own icon and stock.
        var ammo = Chip(kit, hudRoot, "Ammunition", "icon_arrow", new Vector2(UiStyle.SpaceM + 236f, UiStyle.SpaceM));

        var pauseBtn = kit.Button(hudRoot, ButtonKind.Icon, icon: "icon_pause", name: "Pause Button");
        // Anchored to the right edge, so the horizontal offset is negative; passing the button's
        // own SizeDelta keeps the size the kit gave it.
        pauseBtn.Rect.Place(new Vector2(1f, 0f), pauseBtn.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));
        BuildSpeed(kit, hudRoot);

        // The defender's resurrection, under the tower's chips.
        var revive = kit.Button(hudRoot, ButtonKind.Primary, "Revive archer  1<sprite=0>", "hud/icon_revive", "Ressurect Defender");
        revive.Rect.Place(new Vector2(0f, 0f), new Vector2(440f, UiStyle.ButtonHeight), new Vector2(UiStyle.SpaceM, reviveTop));
        // The label's <sprite=0> tag needs these sprites to draw the diamond.
        SetInline(revive, inline);

        // Built before the lose screen because BuildLose takes the finished offer as an argument.
        var skip = BuildSkip(kit, canvas, inline);
        var pause = BuildPause(kit, canvas);
        var win = BuildWin(kit, canvas);
        var lose = BuildLose(kit, canvas, skip);
        var shortage = BuildShortage(kit, canvas, inMenu: false);

        // Later siblings draw on top: the offers lie over the end screens.
        skip.SceneObject.SetParent(null, worldPositionStays: false);
        // Detaching and adding again makes the offer the canvas's last child. Without it the offer
        // would lie under the lose screen, which was created after it.
        skip.SceneObject.SetParent(canvas.SceneObject, worldPositionStays: false);
        shortage.SceneObject.SetParent(null, worldPositionStays: false);
        // Moved after the skip offer for the same reason, which leaves the ammunition offer
        // topmost.
        shortage.SceneObject.SetParent(canvas.SceneObject, worldPositionStays: false);

        // The component sits on the HUD root and not on the canvas, so the pop-ups, being siblings
        // of that root, can show or hide independently of it.
        return hudRoot.SceneObject.AddComponent(new GameplayUI
        {
            WinUI = win,
            LoseUI = lose,
            PauseUI = pause,
            ProjectileShortageUI = shortage,
            PauseButton = pauseBtn,
            RessurectTowerDefenderObj = revive.SceneObject,
            RessurectTowerDefenderButton = revive,
            ProjectileIcon = ammo.Icon,
            ProjectileCountText = ammo.Text,
            TowerHealthText = health.Text,
            ProgressText = progress,
            LevelNameText = levelName,
            ProgressBar = bar,
            Sprites = kit.Sprite,
        });
    }

    /// <summary>The speed button left of the pause button: "×1", "×2" or "×4".</summary>
    private static GameSpeed BuildSpeed(UiKit kit, RectTransform hudRoot)
    {
        // The button's text creates the label that is fetched below; with no text there would be
        // no label to hand to GameSpeed.
        var button = kit.Button(hudRoot, ButtonKind.Icon, "×1", name: "Speed Button");
        // Steps left from the edge past the margin, the pause button's width and a small gap.
        button.Rect.Place(new Vector2(1f, 0f), button.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM - UiStyle.IconButtonSize - UiStyle.SpaceS, UiStyle.SpaceM));

        // Dark on the round gold button, as the pause icon beside it is drawn.
        var label = button.SceneObject.GetComponentInChildren<Label>()!;
        label.Color = UiStyle.Ink;
        label.Rect.Stretch(UiStyle.SpaceXs, UiStyle.SpaceXs, UiStyle.SpaceXs, UiStyle.SpaceS);
        return button.SceneObject.AddComponent(new GameSpeed { Button = button, Label = label });
    }

    /// <summary>
    /// Makes a pill with an icon at the left and a count beside it, and returns both so that
    /// GameplayUI can update them. The offset is measured from the parent's top left corner.
    /// </summary>
    private static (Image Icon, Label Text) Chip(UiKit kit, Component parent, string name, string icon, Vector2 offset)
    {
        var chip = kit.Element(name, parent, Vector2.Zero, new Vector2(220f, 84f), offset);
        var bg = chip.SceneObject.AddComponent<Image>();
        bg.Type = ImageType.Sliced;
        bg.FallbackColor = UiStyle.Parchment;
        bg.FallbackRim = UiStyle.Timber;
        bg.FallbackShape = FallbackShape.Bevel;
        // Half the chip's height of 84, which gives fully round ends.
        bg.CornerRadius = 42f;
        // The chip only displays, so it is kept out of pointer hits.
        bg.RaycastTarget = false;
        var img = kit.Icon(chip, icon, 64f, "Icon");
        img.Rect.Place(new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(14f, -2f));
        var text = kit.Text(chip, "0", UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft, "Count");
        text.Bold = true;
        // The icon covers 14 to 78, so text starting at 92 leaves the same 14 units as the icon's
        // left margin.
        text.Rect.Stretch(92f, 0f, 12f, 6f);
        return (img, text);
    }

    /// <summary>
    /// Puts a dark, half-transparent plate behind a label. It suits only a label anchored at its
    /// parent's top centre with no offset, because the plate is placed there without reading the
    /// label's position.
    /// </summary>
    private static void Plate(UiKit kit, RectTransform under, Vector2 size)
    {
        var plate = kit.Element("Plate", under, new Vector2(0.5f, 0.5f), size);
        var img = plate.SceneObject.AddComponent<Image>();
        img.FallbackColor = new Color(43, 33, 24, 170);
        img.CornerRadius = 22f;
        img.RaycastTarget = false;

        // The plate belongs behind the text: drawn as the first child of the text's parent.
        var parent = under.Transform.Parent!.SceneObject;
        plate.SceneObject.SetParent(parent, worldPositionStays: true);
        // Adding the label again puts it after the plate among the siblings, so the text draws on
        // top.
        under.SceneObject.SetParent(null, worldPositionStays: false);
        under.SceneObject.SetParent(parent, worldPositionStays: false);
        // Sets the plate's position anew, since its anchors were first chosen relative to the
        // label and now apply to the label's parent.
        plate.Place(new Vector2(0.5f, 0f), size);
    }

    /// <summary>
    /// Gives the sprites to the labels found under the button, because the kit makes them itself
    /// and returns only the button.
    /// </summary>
    private static void SetInline(Button button, Sprite?[] inline)
    {
        var labels = new List<Label>();
        button.SceneObject.GetComponentsInChildren(labels);
        foreach (var label in labels)
        {
            label.InlineSprites = inline;
        }
    }

    /// <summary>A hidden pop-up root over the whole canvas with a dimmed backdrop and a centred panel.</summary>
    private static (SceneObject Root, Image Panel) PopUp(UiKit kit, Canvas canvas, string name, Vector2 size, string title)
    {
        var root = kit.Element(name, canvas).Stretch();
        // Created before the panel, so the dimming covers what lies beneath the pop-up but not the
        // panel itself.
        var dim = kit.Element("Dim", root).Stretch().SceneObject.AddComponent<Image>();
        dim.CornerRadius = 0f;
        dim.FallbackColor = UiStyle.Overlay;
        var panel = kit.Panel(root, "Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), size);
        var t = kit.Text(panel, title, UiStyle.TitleSize, UiStyle.TimberDark, name: "Title");
        t.Bold = true;
        // Leaves 100 units free on each side, so a 900-wide panel gets a 700-wide title; the close
        // button of the offers uses that corner.
        t.Rect.Place(new Vector2(0.5f, 0f), new Vector2(size.X - 200f, 90f), new Vector2(0f, UiStyle.SpaceM));
        return (root.SceneObject, panel);
    }

    /// <summary>
    /// Last step of each pop-up: takes the component already added to the root, sets its shared
    /// behaviour, hides the root and returns the component.
    /// </summary>
    private static T Finish<T>(SceneObject root, T panel, bool realTime = true)
        where T : CanvasGroupUI
    {
        // GameplayUI sets Time.TimeScale to 0 before it shows an end screen, so a transition
        // driven by scaled time would not advance there.
        panel.LerpOnPause = realTime;

        // Each pop-up keeps the keys to itself while it shows; the HUD beneath waits.
        panel.Group.IsModal = true;
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Places a button along the panel's bottom edge, SpaceXl above it. The distance is from the
    /// panel's right edge to the button's right edge, so callers build a row from right to left by
    /// adding 360 and a gap for each button.
    /// </summary>
    private static Button Action(UiKit kit, Image panel, ButtonKind kind, string text, string name, float fromRight, float width = 360f, string? icon = null)
    {
        var b = kit.Button(panel, kind, text, icon, name);
        b.Rect.Place(new Vector2(1f, 1f), new Vector2(width, UiStyle.ButtonHeight), new Vector2(-fromRight, -UiStyle.SpaceXl));
        return b;
    }

    /// <summary>
    /// Builds the pause pop-up. GameplayUI also clicks its Resume button when P is pressed while
    /// the panel is showing, so the button has to remain the way to continue.
    /// </summary>
    private static PauseUI BuildPause(UiKit kit, Canvas canvas)
    {
        var (root, panel) = PopUp(kit, canvas, "Pause Panel", new Vector2(900f, 520f), "Paused");
        var body = kit.Text(panel, "The battle waits for you.", UiStyle.BodySize, UiStyle.InkSoft, name: "Body");
        body.Rect.Place(new Vector2(0.5f, 0f), new Vector2(780f, 120f), new Vector2(0f, 150f));
        var exit = Action(kit, panel, ButtonKind.Secondary, "Exit to map", "Exit", UiStyle.SpaceXl + 360f + UiStyle.SpaceM);
        var resume = Action(kit, panel, ButtonKind.Primary, "Resume", "Resume", UiStyle.SpaceXl);
        resume.IsDefault = true;
        // Cancel resumes as well, so backing out of the panel does not leave the level.
        resume.IsCancel = true;
        return Finish(root, root.AddComponent(new PauseUI { ResumeButton = resume, ExitButton = exit }));
    }

    private static WinUI BuildWin(UiKit kit, Canvas canvas)
    {
        // Just tall enough that the buttons sit under the rewards, with no empty band between.
        var (root, panel) = PopUp(kit, canvas, "Win Screen", new Vector2(1100f, 560f), "Victory!");
        var stars = kit.Element("Stars", panel, new Vector2(0.5f, 0f), new Vector2(300f, 90f), new Vector2(0f, 112f));
        var starIcons = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            var s = kit.Icon(stars, "star", i == 1 ? 90f : 72f, "Star");
            // The offsets come to -96, 0 and 96. The middle star is larger, 90 against 72, and
            // sits 12 units higher than its neighbours.
            s.Rect.Place(new Vector2(0.5f, 0.5f), s.Rect.SizeDelta, new Vector2((i - 1) * 96f, i == 1 ? -8f : 4f));
            starIcons.Add(s);
        }

        // Earned is a function because the screen is built before the level is played; the stars
        // have to be read when asked for, not now.
        stars.SceneObject.AddComponent(new StarRow { Stars = starIcons, Sprites = kit.Sprite, Earned = () => Game.Level.LevelStars.For(kit.World).LastEarned });

        var well = kit.Element("Rewards", panel, new Vector2(0.5f, 0f), new Vector2(900f, 150f), new Vector2(0f, 220f));
        var wellBg = well.SceneObject.AddComponent<Image>();
        wellBg.FallbackColor = UiStyle.ParchmentShade;
        wellBg.CornerRadius = UiStyle.SmallRadius;
        var caption = kit.Text(well, "Rewards", UiStyle.SmallSize, UiStyle.InkSoft, name: "Caption");
        caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(400f, 36f), new Vector2(0f, UiStyle.SpaceXs));
        // The top inset of 44 keeps the reward rows clear of the 36-high caption.
        var rows = kit.Element("Rows", well).Stretch(UiStyle.SpaceS, 44f, UiStyle.SpaceS, UiStyle.SpaceS);
        var layout = rows.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = UiStyle.SpaceM;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        // Centred under the rewards, as a pair.
        var half = (1100f - (2 * 360f) - UiStyle.SpaceM) / 2f;
        // The margin comes to 190 - SpaceM / 2, and the same amount remains left of this button,
        // which centres the pair. The 1100 and 360 must match the panel's width above and the
        // default width in Action.
        var exit = Action(kit, panel, ButtonKind.Secondary, "Exit to map", "Exit", half + 360f + UiStyle.SpaceM);
        var next = Action(kit, panel, ButtonKind.Primary, "Next level", "Next Level", half);
        next.IsDefault = true;
        exit.IsCancel = true;
        return Finish(root, root.AddComponent(new WinUI
        {
            RewardsHolder = rows,
            RewardTemplate = parent => RewardRow(kit, parent),
            Sprites = kit.Sprite,
            NextLevelButton = next,
            ExitButton = exit,
        }));
    }

    /// <summary>The reward row template: a round icon and a bold count in a pill.</summary>
    public static RewardUI RewardRow(UiKit kit, RectTransform parent)
    {
        var row = kit.Element("Reward", parent, Vector2.Zero, new Vector2(190f, 80f));
        var bg = row.SceneObject.AddComponent<Image>();
        bg.FallbackColor = UiStyle.Parchment;
        bg.FallbackRim = UiStyle.Timber;
        bg.FallbackShape = FallbackShape.Bevel;
        bg.CornerRadius = 40f;
        bg.RimWidth = 3f;
        var icon = kit.Icon(row, "icon_coin", 60f, "Icon");
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(12f, 0f));
        var text = kit.Text(row, "0", UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft, "Count");
        text.Bold = true;
        text.Rect.Stretch(84f, 0f, 10f, 4f);
        return row.SceneObject.AddComponent(new RewardUI { Icon = icon, Text = text });
    }

    /// <summary>
    /// Takes the skip offer so that LoseUI holds a reference to it; the offer itself stays a
    /// separate pop-up on the canvas.
    /// </summary>
    private static LoseUI BuildLose(UiKit kit, Canvas canvas, SkipLevelUI skip)
    {
        var (root, panel) = PopUp(kit, canvas, "Lose Screen", new Vector2(1200f, 560f), "The tower has fallen");
        var body = kit.Text(panel, "The enemies broke through. Continue where you fell, try again, or go back to the map.",
            UiStyle.BodySize, UiStyle.Ink, name: "Body");
        body.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 140f), new Vector2(0f, 140f));
        var step = 360f + UiStyle.SpaceM;
        // Three places counted from the right: Continue at SpaceXl, Restart one step further and
        // Exit two steps, where a step is a button and its gap.
        var exit = Action(kit, panel, ButtonKind.Secondary, "Exit to map", "Exit", UiStyle.SpaceXl + (2 * step));
        var restart = Action(kit, panel, ButtonKind.Secondary, "Restart", "Restart", UiStyle.SpaceXl + step);
        var cont = Action(kit, panel, ButtonKind.Primary, "Continue", "Skip", UiStyle.SpaceXl);
        cont.IsDefault = true;
        exit.IsCancel = true;
        return Finish(root, root.AddComponent(new LoseUI { SkipLevelUI = skip, SkipButton = cont, RestartButton = restart, ExitButton = exit }));
    }

    /// <summary>
    /// Builds the offer to continue a lost level, for an advert or for diamonds. The sprite list
    /// comes from Build so that the price can draw the diamond.
    /// </summary>
    private static SkipLevelUI BuildSkip(UiKit kit, Canvas canvas, Sprite?[] inline)
    {
        var (root, panel) = PopUp(kit, canvas, "Skip Offer", new Vector2(1000f, 600f), "Continue the level?");
        var close = kit.Button(panel, ButtonKind.Close, name: "Close");
        close.Rect.Place(new Vector2(1f, 0f), close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));
        var art = kit.Icon(panel, "hud/icon_revive", 120f, "Art");
        art.Rect.Place(new Vector2(0.5f, 0f), new Vector2(120f, 120f), new Vector2(0f, 120f));
        var body = kit.Text(panel, "Your tower and archer stand again with full health, and the battle goes on from where it stopped.",
            UiStyle.BodySize, UiStyle.Ink, name: "Body");
        body.Rect.Place(new Vector2(0.5f, 0f), new Vector2(860f, 120f), new Vector2(0f, 250f));
        var ad = Action(kit, panel, ButtonKind.Secondary, "Watch advert", "View Ad", UiStyle.SpaceXl + 360f + UiStyle.SpaceM, icon: "hud/icon_advert");
        // The button gets no text of its own; the price label added below is handed to the
        // component as DiamondCostText.
        var pay = Action(kit, panel, ButtonKind.Primary, "", "Diamond Pay", UiStyle.SpaceXl);
        pay.IsDefault = true;
        var price = kit.Text(pay, "", UiStyle.ButtonTextSize, UiStyle.TextLight, name: "Label");
        price.Bold = true;
        price.Rect.Stretch();
        price.InlineSprites = inline;
        var component = root.AddComponent(new SkipLevelUI
        {
            DiamondsPayCost = SkipLevelCost,
            CloseButton = close,
            ViewAdButton = ad,
            DiamondPayButton = pay,
            DiamondCostText = price,
            PriceSuffix = "<sprite=0>",
        });
        return Finish(root, component);
    }

    /// <summary>The ammunition offer, hidden: the level variant sells a stack, the menu variant leads to the forge or the character screen.</summary>
    public static ProjectilesShortageUI BuildShortage(UiKit kit, Canvas canvas, bool inMenu)
    {
        // Made again here rather than passed in, because this method is public and can be called
        // without Build.
        var inline = new[] { kit.Sprite(HudArt.Diamond), kit.Sprite(HudArt.Coin) };
        var (root, panel) = PopUp(kit, canvas, "Projectiles Shortage", new Vector2(1000f, 620f), "Out of ammunition");
        var close = kit.Button(panel, ButtonKind.Close, name: "Close");
        close.Rect.Place(new Vector2(1f, 0f), close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));
        var holder = kit.Element("Stock", panel, new Vector2(0.5f, 0f), new Vector2(300f, 130f), new Vector2(0f, 120f));
        var icon = kit.Icon(holder, "icon_arrow", 120f, "Projectile Icon");
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(120f, 120f));
        var count = kit.Text(holder, "0", UiStyle.HeadingSize, UiStyle.Ink, TextAnchor.MiddleLeft, "Count");
        count.Bold = true;
        count.Rect.Stretch(140f, 0f, 0f, 0f);
        var body = kit.Text(panel, inMenu ? "Craft projectiles in the forge, or choose a tower that has some." : $"Get {ShortageStack} more projectiles and keep shooting.",
            UiStyle.BodySize, UiStyle.Ink, name: "Body");
        body.Rect.Place(new Vector2(0.5f, 0f), new Vector2(860f, 80f), new Vector2(0f, 270f));
        var ad = Action(kit, panel, ButtonKind.Secondary, "Watch advert", "View Ad", UiStyle.SpaceXl + 360f + UiStyle.SpaceM, icon: "hud/icon_advert");
        var pay = Action(kit, panel, ButtonKind.Primary, "", "Diamonds Pay", UiStyle.SpaceXl);
        pay.IsDefault = true;
        var price = kit.Text(pay, "", UiStyle.ButtonTextSize, UiStyle.TextLight, name: "Label");
        price.Bold = true;
        price.Rect.Stretch();
        price.InlineSprites = inline;
        // These two buttons take exactly the places of the advert and pay buttons, so only one
        // pair can be on view at a time. InMenu tells the component which variant it is.
        var characters = Action(kit, panel, ButtonKind.Secondary, "Characters", "Character Settings", UiStyle.SpaceXl + 360f + UiStyle.SpaceM);
        var forge = Action(kit, panel, ButtonKind.Primary, "Forge", "Forge", UiStyle.SpaceXl);
        // Finds the label PopUp created, which it does not return. The title must stay a direct
        // child of the panel under the name "Title", or First throws; children without a label
        // give null and are passed over.
        var title = panel.SceneObject.Transform.Children.Select(c => c.SceneObject.GetComponent<Label>()).First(l => l?.Name == "Title")!;
        var component = root.AddComponent(new ProjectilesShortageUI
        {
            Title = "Out of ammunition",
            ProjectileIcon = icon,
            CountText = count,
            TitleText = title,
            DiamondsPayText = price,
            PriceSuffix = "<sprite=0>",
            CloseButton = close,
            DiamondsPayButton = pay,
            ViewAdButton = ad,
            ForgeButton = forge,
            CharacterSettingsButton = characters,
            ProjectileCount = ShortageStack,
            DiamondsPayCost = ShortageCost,
            InMenu = inMenu,
            Sprites = kit.Sprite,
        });
        return Finish(root, component);
    }
}
