/*
 * Assembles the forge screen and hands its widgets to a ForgeUI on the root object. Build first
 * registers Row as the template for recipe rows, then lays out the panel, the scrolling list and
 * the hearth; most positions count from the top left corner of the parent. The widgets of the
 * ingredient cells go into three parallel arrays in which one index means the same cell.
 * Dissolving and Figure make the repeated pictures and numbers. The design data must be loaded
 * first, because the recipes are read from it.
 */
using System.Numerics;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// Builds the forge: the list of recipes on the left, and on the right the hearth with the anvil, the chosen
/// projectile, its ingredient cells with the player's stock beside each, the cost and the craft button.
/// </summary>
public static class ForgeBuilder
{
    /// <summary>
    /// The template is registered under this name and ForgeUI receives the same name as its
    /// RecipePrefab, so the two must stay equal.
    /// </summary>
    public const string RecipeTemplate = "Projectile Recipe";
    /// <summary>
    /// Three cells fill the hearth: the last spans 878 to 1028 of its 1060 width, and a fourth
    /// would start at 1042 and stick out.
    /// </summary>
    public const int CellCount = 3;

    /// <summary>
    /// The width also sets the list and the hearth beside it: the scroll view is 640 wide, its
    /// content 624, and the hearth starts 40 after the view.
    /// </summary>
    public static readonly Vector2 RowSize = new(560f, 150f);

    /// <summary>Whether <see cref="Build"/> makes a forge: the design data is loaded.</summary>
    public static bool InBuild() => AssetsHolder.Instance != null;

    /// <summary>The forge panel over <paramref name="canvas"/>, hidden until opened; null without design data.</summary>
    public static ForgeUI? Build(UiKit kit, Canvas canvas, MenuArtAndSound media)
    {
        var assets = AssetsHolder.Instance;
        // The return comes before anything is registered or created, so a call without design data
        // leaves no trace. InBuild tests the same instance; the second test covers the local that
        // is used below.
        if (!InBuild() || assets == null)
        {
            return null;
        }

        // The factory runs when a row is asked for, not here. It ignores the world it is given,
        // since Row creates its object in the kit's world.
        kit.World.Templates.Register(RecipeTemplate, (w, parent) => Row(kit, parent).SceneObject);

        var root = MenuBuilder.Screen(kit, canvas, "Forge");
        MenuBuilder.Dim(kit, root);
        var panel = kit.Panel(root, "Forge Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1820f, 1000f));
        MenuBuilder.Title(kit, panel, "Forge", top: UiStyle.SpaceS);
        var back = kit.Button(panel, ButtonKind.Icon, icon: "icon_back", name: "Back");
        back.Rect.Place(new Vector2(0f, 0f), back.Rect.SizeDelta, new Vector2(UiStyle.SpaceM, UiStyle.SpaceM));
        back.IsCancel = true;
        ShopBuilder.CurrencyChips(kit, panel, new Vector2(1820f - 440f - UiStyle.SpaceXl, 64f));

        // The recipes, top to bottom.
        var scroll = kit.ScrollView(panel, horizontal: false, name: "Recipes");
        scroll.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(RowSize.X + 80f, 800f), new Vector2(UiStyle.SpaceXl, 150f));
        var content = scroll.Content!;
        // A ContentSizeFitter would replace the size set below, so it is removed. The loop walks a
        // copy because DestroySelf can change the component list.
        foreach (var c in content.SceneObject.Components.ToArray())
        {
            if (c is ContentSizeFitter)
            {
                c.DestroySelf();
            }
        }

        content.SizeDelta = new Vector2(RowSize.X + 64f, 800f);

        // The hearth: anvil with the projectile, the ingredient cells, cost and craft.
        var hearth = kit.Element("Hearth", panel, new Vector2(0f, 0f), new Vector2(1060f, 800f), new Vector2(UiStyle.SpaceXl + RowSize.X + 80f + 40f, 150f));
        var hearthImg = hearth.SceneObject.AddComponent<Image>();
        hearthImg.Sprite = kit.Sprite("forge_hearth");
        hearthImg.Type = ImageType.Sliced;
        hearthImg.FallbackColor = Color(0x3B, 0x30, 0x39);
        hearthImg.CornerRadius = UiStyle.PanelRadius;
        hearthImg.RaycastTarget = false;

        // The icon is made square at 480, then Place flattens it to 480 by 277.
        var anvil = kit.Icon(hearth, "forge_anvil", 480f, "Anvil");
        anvil.Sprite = kit.Sprite("forge_anvil");
        anvil.FallbackShape = FallbackShape.RoundedRect;
        anvil.FallbackColor = Color(0x5B, 0x66, 0x73);
        anvil.Rect.Place(new Vector2(0f, 0f), new Vector2(480f, 277f), new Vector2(30f, 340f));
        // The projectile is centred on the anvil: 145 + 125 and 30 + 240 are both 270. It reaches
        // down to 110 + 250 = 360, which is 20 below the anvil's top at 340, so it seems to rest
        // on it. Moving one means moving the other.
        var projectile = Dissolving(kit, hearth, "Projectile", 250f, new Vector2(145f, 110f));

        var stockCaption = kit.Text(hearth, "In stock", UiStyle.SmallSize, UiStyle.ParchmentShade, name: "Stock Caption");
        stockCaption.Rect.Place(new Vector2(0f, 0f), new Vector2(480f, 40f), new Vector2(30f, 640f));
        var stockLine = kit.Element("Projectile Stock", hearth, new Vector2(0f, 0f), new Vector2(480f, 80f), new Vector2(30f, 684f));
        // The icon ends at 150 + 72 = 222, and the figure starts at 240.
        var stockIcon = Dissolving(kit, stockLine, "Stock Icon", 72f, new Vector2(150f, 4f));
        var stockText = Figure(kit, stockLine, UiStyle.HeadingSize, TextAnchor.MiddleLeft);
        stockText.Rect.Place(new Vector2(0f, 0f), new Vector2(200f, 80f), new Vector2(240f, 0f));

        var ingredients = kit.Text(hearth, "Ingredients", UiStyle.ButtonTextSize, UiStyle.Gold, name: "Ingredients Caption");
        ingredients.Bold = true;
        ingredients.Rect.Place(new Vector2(0f, 0f), new Vector2(480f, 56f), new Vector2(550f, 36f));
        // Index i means the same cell in these three arrays, and ForgeUI receives them side by
        // side, so they must keep one length and order.
        var cells = new DissolveImage[CellCount];
        var cellStockIcons = new DissolveImage[CellCount];
        var cellStockTexts = new Label[CellCount];
        for (var i = 0; i < CellCount; i++)
        {
            // Cells start at 550, 714 and 878; each is 150 wide, which leaves a gap of 14.
            var x = 550f + (i * 164f);
            var cellBack = kit.Icon(hearth, "forge_cell", 150f, "Cell " + i);
            cellBack.Sprite = kit.Sprite("forge_cell");
            cellBack.FallbackColor = Color(0x26, 0x1D, 0x15);
            cellBack.Rect.Place(new Vector2(0f, 0f), new Vector2(150f, 150f), new Vector2(x, 104f));
            // A 120 picture in a 150 cell needs an offset of 15 on both axes to sit in the middle.
            cells[i] = Dissolving(kit, cellBack, "Ingredient", 120f, new Vector2(15f, 15f));
            var line = kit.Element("Cell Stock " + i, hearth, new Vector2(0f, 0f), new Vector2(150f, 56f), new Vector2(x, 268f));
            cellStockIcons[i] = Dissolving(kit, line, "Stock Icon", 48f, new Vector2(8f, 4f));
            cellStockTexts[i] = Figure(kit, line, UiStyle.BodySize, TextAnchor.MiddleLeft);
            cellStockTexts[i].Rect.Place(new Vector2(0f, 0f), new Vector2(90f, 56f), new Vector2(62f, 0f));
        }

        var costCaption = kit.Text(hearth, "Cost", UiStyle.SmallSize, UiStyle.ParchmentShade, name: "Cost Caption");
        costCaption.Rect.Place(new Vector2(0f, 0f), new Vector2(480f, 40f), new Vector2(550f, 360f));
        var cost = Figure(kit, hearth, UiStyle.TitleSize, TextAnchor.MiddleCenter);
        cost.Text = "0";
        // The cost label gets the shop's price sprites so that its text can carry them inline.
        cost.InlineSprites = ShopBuilder.PriceSprites(kit);
        cost.Rect.Place(new Vector2(0f, 0f), new Vector2(480f, 90f), new Vector2(550f, 400f));
        // Starts empty and goes to ForgeUI as its CountNote.
        var makes = kit.Text(hearth, "", UiStyle.SmallSize, UiStyle.ParchmentShade, name: "Makes");
        makes.Rect.Place(new Vector2(0f, 0f), new Vector2(480f, 40f), new Vector2(550f, 500f));
        var craft = kit.Button(hearth, ButtonKind.Primary, "Craft", name: "Craft");
        // The button is narrower than the 480 wide column above it but shares its centre: 580 +
        // 210 and 550 + 240 are both 790.
        craft.Rect.Place(new Vector2(0f, 0f), new Vector2(420f, 110f), new Vector2(580f, 580f));
        craft.IsDefault = true;

        // The recipes are sorted by their Index, so the list does not depend on the order in the
        // design data. The scroll content is passed twice, as the parent of the rows and as the
        // content to scroll.
        var forge = root.SceneObject.AddComponent(new ForgeUI
        {
            CraftClips = media.CraftClips,
            RecipeConfigs = [.. assets.ProjectileConfigs.OrderBy(p => p.Index)],
            RecipePrefab = RecipeTemplate,
            RecipesHandler = content,
            ScrollContent = content,
            Spacing = 24,
            ProjectileIcon = projectile,
            ResourceIcons = cells,
            CostText = cost,
            RecipeSprite = kit.Sprite("forge_cell"),
            ProjectileCountIcon = stockIcon,
            ProjectileCountText = stockText,
            ResourceCountIcons = cellStockIcons,
            ResourceCountText = cellStockTexts,
            CountNote = makes,
            CraftBtn = craft,
            BackBtn = back,
            Sprites = kit.Sprites,
            ButtonClip = media.ButtonClip,
        });
        return forge;
    }

    private static Engine.Rendering.Color Color(byte r, byte g, byte b) => new(r, g, b);

    /// <summary>
    /// A bold one-line number that reads "0" until its owner sets it.
    /// </summary>
    private static Label Figure(UiKit kit, Engine.Scenes.Component parent, float size, TextAnchor anchor)
    {
        var label = kit.Text(parent, "0", size, UiStyle.TextLight, anchor, name: "Figure");
        label.Bold = true;
        label.WordWrap = false;
        return label;
    }

    /// <summary>
    /// Makes a square picture that changes through a dissolve. Each call creates its own template
    /// material, which DissolveImage clones on the first change.
    /// </summary>
    private static DissolveImage Dissolving(UiKit kit, Engine.Scenes.Component parent, string name, float size, Vector2 offset)
    {
        var image = kit.Icon(parent, "icon_arrow", size, name);
        // The icon name just gets the image made; the sprite is cleared again and the fallback
        // colour is fully transparent, so nothing is drawn before the first SetSprite.
        image.Sprite = null;
        image.FallbackColor = new Engine.Rendering.Color(0, 0, 0, 0);
        image.Rect.Place(new Vector2(0f, 0f), new Vector2(size, size), offset);
        return image.SceneObject.AddComponent(new DissolveImage { Image = image, DissolveMaterial = DissolveImage.CreateMaterial() });
    }

    /// <summary>
    /// Builds one recipe row under the given parent, or without a parent when it is null. Icon and
    /// title start out without recipe content; the ProjectileRecipeUI added at the end holds the
    /// references needed to fill them.
    /// </summary>
    private static ProjectileRecipeUI Row(UiKit kit, Engine.Scenes.SceneObject? parent)
    {
        var obj = kit.World.CreateObject("Recipe", parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = RowSize;
        var bg = obj.AddComponent<Image>();
        bg.Sprite = kit.Sprite("forge_row");
        bg.Type = ImageType.Sliced;
        bg.FallbackShape = FallbackShape.Bevel;
        bg.FallbackColor = UiStyle.Timber;
        bg.FallbackRim = UiStyle.TimberDark;
        var button = obj.AddComponent<Button>();
        // The row's background is the button's graphic, so the whole row acts as the button.
        button.TargetGraphic = bg;
        button.PressScale = 0.98f;
        var icon = kit.Icon(rt, "icon_arrow", 110f, "Icon");
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(UiStyle.SpaceM + 6f, 0f));
        var title = kit.Text(rt, "", UiStyle.ButtonTextSize, UiStyle.TextLight, TextAnchor.MiddleLeft, name: "Title");
        title.Bold = true;
        title.WordWrap = false;
        // With wrapping off, a long title is fitted to the space on one line.
        title.AutoSize = true;
        // The left inset of 160 clears the icon, which ends at SpaceM + 116.
        title.Rect.Stretch(160f, 0f, UiStyle.SpaceM, 0f);
        // A gold rim round the chosen row.
        var mark = kit.Element("Chosen", rt).Stretch(-10f, -10f, -10f, -10f).SceneObject.AddComponent<Image>();
        mark.Sprite = kit.Sprite("forge_row_chosen");
        mark.Type = ImageType.Sliced;
        mark.FallbackColor = UiStyle.Gold with { A = 90 };
        mark.CornerRadius = 26f;
        // The rim covers the whole row and 10 units beyond it on each side, so as a raycast target
        // it would catch the clicks meant for the button.
        mark.RaycastTarget = false;
        // Hidden until the row is chosen; the row component receives it as ChosenMark.
        mark.SceneObject.SetActive(false);
        return obj.AddComponent(new ProjectileRecipeUI { Icon = icon, Title = title, Button = button, ChosenMark = mark, Sprites = kit.Sprites });
    }
}
