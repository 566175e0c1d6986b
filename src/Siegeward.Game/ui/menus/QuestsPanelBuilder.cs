/*
 * Assembles the daily quests panel in code and hands the finished widgets to the components that
 * drive them. Build creates the frame, list and footer once and gives DailyQuestsUI a delegate
 * that calls Row for each quest row it wants; Row in turn wires a QuestUI, whose Init fills in the
 * placeholder texts. AddBadge is independent of the panel and attaches a QuestBadge to an existing
 * button. Positions are anchor, size and offset, with y growing downwards, so offsets from a right
 * or bottom edge are negative to move inwards.
 */
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>Builds the daily quests panel, its rows, and the count of claimable quests on the map's button.</summary>
public static class QuestsPanelBuilder
{
    public const string Title = "Daily Quests";
    public const string ClaimText = "Claim";
    public const string BadgeName = "Quests Badge";

    /// <summary>
    /// Row places its parts by fixed offsets chosen for this width, so a narrower row makes them
    /// overlap.
    /// </summary>
    public const float RowWidth = 1300f;
    public const float RowHeight = 136f;

    public static DailyQuestsUI Build(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(media);
        var root = kit.Element("Daily Quests", canvas).Stretch();
        var dim = kit.Element("Dim", root).Stretch().SceneObject.AddComponent<Image>();
        dim.CornerRadius = 0f;
        dim.FallbackColor = UiStyle.Overlay;

        var panel = kit.Panel(root, "Quests Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1440f, 940f));
        var banner = kit.Icon(panel, "quest_scroll", 120f, "Scroll");
        banner.FallbackColor = UiStyle.ParchmentShade;
        banner.Rect.Place(new Vector2(0.5f, 0f), new Vector2(120f, 120f), new Vector2(-300f, 4f));
        var title = kit.Text(panel, Title, UiStyle.TitleSize, UiStyle.TimberDark, name: "Title");
        title.Bold = true;
        title.WordWrap = false;
        // The title spans 560 around +40, so its left edge is at -240 from the centre, just where
        // the 120 wide scroll centred on -300 ends.
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(560f, 90f), new Vector2(40f, UiStyle.SpaceM));
        var close = kit.Button(panel, ButtonKind.Close, name: "Close");
        close.Rect.Place(new Vector2(1f, 0f), close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));

        var scroll = kit.ScrollView(panel, horizontal: false, name: "Quest List");
        // The insets at top and bottom leave 940 - 140 - 130 = 670 for the list, room for four
        // whole rows of 136; a fifth has to be scrolled to.
        scroll.SceneObject.GetComponent<RectTransform>()!.Stretch(UiStyle.SpaceXl, 140f, UiStyle.SpaceXl, 130f);
        var content = scroll.Content!;
        content.SceneObject.GetComponent<VerticalLayoutGroup>()!.Padding = UiPadding.All(UiStyle.SpaceS);

        // Hangs on the scroll view rather than its content, so the rows' layout does not place it
        // and it does not move with them.
        var empty = kit.Text(scroll, DailyQuestsUI.AllClaimedText, UiStyle.BodySize, UiStyle.InkSoft, name: "Empty");
        empty.RaycastTarget = false;
        empty.Rect.Stretch(UiStyle.SpaceXl, 0f, UiStyle.SpaceXl, 0f);

        var footer = kit.Element("Next Batch", panel, new Vector2(0.5f, 1f), new Vector2(760f, 72f), new Vector2(0f, -UiStyle.SpaceXl));
        var pill = footer.SceneObject.AddComponent<Image>();
        pill.FallbackColor = UiStyle.ParchmentShade;
        // Half of the footer's height of 72, which makes the ends fully round.
        pill.CornerRadius = 36f;
        pill.RaycastTarget = false;
        var glass = kit.Icon(footer, "icon_hourglass", 56f, "Hourglass");
        glass.FallbackColor = UiStyle.Timber;
        glass.Rect.Place(new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(UiStyle.SpaceS, 0f));
        var next = kit.Text(footer, "", UiStyle.SmallSize + 4f, UiStyle.Ink, name: "Text");
        next.Bold = true;
        next.WordWrap = false;
        next.Rect.Stretch(80f, 0f, UiStyle.SpaceM, 0f);

        // The order is fixed by QuestUI.RewardFor, which writes index 0 for diamonds and 1 for
        // coins: a reward of 50 coins reads "50<sprite=1>" and draws icon_coin. The rows share
        // this one array.
        var inline = new[] { kit.Sprite("icon_diamond"), kit.Sprite("icon_coin") };
        // The component is handed over with its references already set, so they are there before
        // any of its own methods run.
        return root.SceneObject.AddComponent(new DailyQuestsUI
        {
            CloseBtn = close,
            QuestHolder = content,
            NextBatchText = next,
            EmptyText = empty,
            QuestPrefab = parent => Row(kit, parent, inline, media),
            ButtonClip = media.ButtonClip,
        });
    }

    /// <summary>Puts the count of claimable quests on the corner of the map's Quests button.</summary>
    public static QuestBadge AddBadge(UiKit kit, Button questsButton)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(questsButton);
        // Anchored to the button's top right corner and pushed 22 past the right edge and 28 above
        // the top.
        var badge = kit.Element(BadgeName, questsButton, new Vector2(1f, 0f), new Vector2(76f, 76f), new Vector2(22f, -28f));
        var face = badge.SceneObject.AddComponent<Image>();
        face.Sprite = kit.Sprite("quest_badge");
        face.FallbackShape = FallbackShape.Circle;
        face.FallbackColor = UiStyle.Danger;
        // The badge overlaps the button, so neither its face nor its number may catch presses
        // meant for the button.
        face.RaycastTarget = false;
        var count = kit.Text(badge, "0", UiStyle.BodySize, UiStyle.TextLight, name: "Count");
        count.Bold = true;
        count.WordWrap = false;
        count.RaycastTarget = false;
        count.Rect.Stretch(0f, 0f, 0f, 4f);
        // The component sits on the button, not on the badge: Refresh switches the badge's object
        // off at zero, and the component must stay active to switch it on again.
        return questsButton.SceneObject.AddComponent(new QuestBadge { Badge = badge.SceneObject, CountText = count });
    }

    private static QuestUI Row(UiKit kit, SceneObject parent, Sprite?[] inline, MenuArtAndSound media)
    {
        var obj = kit.World.CreateObject("Quest", parent);
        var rt = obj.AddComponent<RectTransform>();
        // Only the size is set here; the position comes from the list's vertical layout.
        rt.SizeDelta = new Vector2(RowWidth, RowHeight);
        var plaque = Framed(kit, obj, "quest_row", UiStyle.Parchment, UiStyle.ButtonRadius);
        // Slicing keeps the frame's corners undistorted when the picture is stretched to the row's
        // size.
        plaque.Type = ImageType.Sliced;

        var icon = kit.Icon(rt, "quest_kill", 104f, "Icon");
        icon.FallbackColor = UiStyle.Timber;
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(104f, 104f), new Vector2(UiStyle.SpaceM, 0f));

        var title = kit.Text(rt, "", UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft, name: "Title");
        title.Bold = true;
        title.WordWrap = false;
        // With wrapping off, a long title shrinks towards CaptionSize instead of taking a second
        // line.
        title.AutoSize = true;
        title.MinFontSize = UiStyle.CaptionSize;
        title.Rect.Place(new Vector2(0f, 0f), new Vector2(560f, 56f), new Vector2(150f, 16f));

        var (bar, trail) = kit.Bar(rt, UiStyle.Primary, UiStyle.Gold, "Progress");
        // QuestUI drives only the bar itself, so the trail would never follow it.
        trail.SceneObject.SetActive(false);
        bar.Rect.Place(new Vector2(0f, 1f), new Vector2(400f, 40f), new Vector2(150f, -22f));
        bar.Value = 0f;
        var progress = kit.Text(bar, "0 / 0", UiStyle.CaptionSize, UiStyle.TextLight, name: "Progress Text");
        progress.Bold = true;
        progress.WordWrap = false;
        progress.Rect.Stretch();

        // The bar runs from 150 to 550, so the clock at 564 starts 14 after it and ends at 734.
        var clock = kit.Element("Time Left", rt, new Vector2(0f, 1f), new Vector2(170f, 44f), new Vector2(564f, -20f));
        var glass = kit.Icon(clock, "icon_hourglass", 40f, "Hourglass");
        glass.FallbackColor = UiStyle.Timber;
        glass.Rect.Place(new Vector2(0f, 0.5f), new Vector2(40f, 40f));
        var time = kit.Text(clock, "00:00:00", UiStyle.SmallSize, UiStyle.InkSoft, TextAnchor.MiddleLeft, name: "Text");
        time.WordWrap = false;
        time.Rect.Stretch(48f, 0f, 0f, 0f);

        // Measured from the row's centre: 650 + 180 = 830, so the well covers 740 to 920, between
        // the clock and the check box, which starts at 1300 - 284 - 76 = 940.
        var rewardWell = kit.Element("Reward", rt, new Vector2(0.5f, 0.5f), new Vector2(180f, 80f), new Vector2(180f, 0f));
        var well = rewardWell.SceneObject.AddComponent<Image>();
        well.FallbackColor = UiStyle.ParchmentShade;
        well.CornerRadius = 42f;
        well.RaycastTarget = false;
        var reward = kit.Text(rewardWell, "", UiStyle.BodySize + 4f, UiStyle.Ink, name: "Text");
        reward.Bold = true;
        reward.WordWrap = false;
        reward.InlineSprites = inline;
        reward.Rect.Stretch(UiStyle.SpaceS, 0f, UiStyle.SpaceS, 0f);

        var check = CheckBox(kit, rt);
        check.Rect.Place(new Vector2(1f, 0.5f), new Vector2(76f, 76f), new Vector2(-284f, 0f));

        var claim = kit.Button(rt, ButtonKind.Primary, ClaimText, name: "Claim");
        claim.Rect.Place(new Vector2(1f, 0.5f), new Vector2(240f, 88f), new Vector2(-UiStyle.SpaceM, 0f));

        // Until the quest is done the button sits clearly dimmed.
        claim.DisabledTint = new Color(150, 145, 140, 190);

        // RunningSprite remembers the plaque's first picture so that a row can return to it after
        // DoneSprite; if either is null, QuestUI leaves the plaque as it is. Quest types other
        // than Income and Passing get the quest_kill icon.
        return obj.AddComponent(new QuestUI
        {
            Background = plaque,
            Icon = icon,
            TitleText = title,
            ProgressBar = bar,
            ProgressText = progress,
            TimeLeftText = time,
            RewardText = reward,
            Toggle = check,
            GetBtn = claim,
            GetClip = media.ButtonClip,
            RunningSprite = plaque.Sprite,
            DoneSprite = kit.Sprite("quest_row_done"),
            TypeIcons = type => kit.Sprite(type switch
            {
                QuestTypes.Income => "quest_gold",
                QuestTypes.Passing => "quest_levels",
                _ => "quest_kill",
            }),
        });
    }

    /// <summary>A box that shows the check mark when the quest is done; it only shows, it takes no presses.</summary>
    private static Toggle CheckBox(UiKit kit, RectTransform parent)
    {
        // Created without a size, which the caller sets with Place.
        var rt = kit.Element("Done", parent);
        Framed(kit, rt.SceneObject, "quest_check_box", UiStyle.ParchmentShade, UiStyle.SmallRadius);
        var mark = kit.Icon(rt, "check", 76f, "Check");
        mark.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(76f, 76f), new Vector2(4f, -6f));
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.Interactable = false;
        // The toggle is permanently not interactable, so the disabled tint is the one in use;
        // white leaves the art's colours unchanged.
        toggle.DisabledTint = Color.White;
        toggle.Checkmark = mark;
        toggle.OnColor = Color.White;
        toggle.OffColor = Color.White;
        // Comes after the colours and the check mark are set, so the first look is drawn with
        // them.
        toggle.ApplyLook();
        return toggle;
    }

    /// <summary>A picture in a timber frame that takes no presses; without art a bevelled <paramref name="fill"/>.</summary>
    private static Image Framed(UiKit kit, SceneObject obj, string sprite, Color fill, float radius)
    {
        // The image type is left to the caller: Row slices its wide plaque, while the small check
        // box keeps the default.
        var img = obj.AddComponent<Image>();
        img.Sprite = kit.Sprite(sprite);
        img.FallbackShape = FallbackShape.Bevel;
        img.FallbackColor = fill;
        img.FallbackRim = UiStyle.Timber;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }
}
