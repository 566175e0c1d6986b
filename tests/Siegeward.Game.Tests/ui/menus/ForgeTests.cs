/*
 * Drives the forge screen inside a running game fixture, covering the recipe cells, payment for a
 * craft, the save it writes, navigation and the dissolve between pictures. The constructor swaps
 * the screen's sprite lookup for Art, so pictures can be compared by name or by reference. Tests
 * open the screen with OpenForge, choose a recipe, where needed set the exact price with Afford,
 * and then craft by click or by a direct call. Game data and menus are reached through statics, so
 * the fixture has to exist before they are read.
 */
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

public sealed class ForgeTests : IDisposable
{
    /// <summary>
    /// Shared by the sprites that Art makes; tests compare sprites by name or reference, so its
    /// pixels play no part.
    /// </summary>
    private static readonly Texture _texture = new("test", 8, 8);
    private readonly Dictionary<string, Sprite> _sprites = [];
    /// <summary>
    /// Built by the field initializer, so it is ready when the constructor body reaches the forge
    /// through Menus. xUnit creates a new instance for each test case, which gives each its own
    /// fixture.
    /// </summary>
    private readonly GameFixture _f = new();

    public ForgeTests()
    {
        Forge.Sprites = Art;
        Forge.RecipeSprite = Art("empty_cell");
    }

    private ForgeUI Forge => (ForgeUI)Menus.ForgeUI!;

    private static GameData Game => SLS.Data.Game;

    private static ProjectileConfig Arrows => AssetsHolder.Instance!.ProjectileConfigs[0];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Units of one kind must stand together, because the test groups them by kind: Wood, Iron,
    /// Wood would become two Wood and then one Iron. The expected names cover three cells, since
    /// the whole sequence is compared.
    /// </summary>
    public static TheoryData<ResourceTypes[], string[]> Recipes => new()
    {
        { [ResourceTypes.Wood, ResourceTypes.Wood], ["icons/res_wood_forge", "icons/res_wood_forge", "empty_cell"] },
        { [ResourceTypes.Wood, ResourceTypes.Iron, ResourceTypes.Stone], ["icons/res_wood_forge", "icons/res_iron_forge", "icons/res_stone_forge"] },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Each_unit_of_a_recipe_fills_one_cell_and_the_rest_show_the_empty_cell(ResourceTypes[] units, string[] cells)
    {
        // Turns single units into counted resources, so Wood, Wood becomes one Resource of count
        // 2. GroupBy keeps the order in which kinds first appear, and the expected cells depend on
        // that.
        var recipe = Recipe(units.GroupBy(u => u).Select(g => new Resource(g.Key, g.Count())).ToArray());
        OpenForge();

        Forge.ChooseRecipe(recipe);
        _f.Host.Step(40);

        Assert.Equal(cells, Forge.ResourceIcons.Select(c => c.Image!.Sprite?.Name));
    }

    [Fact]
    public void A_recipe_of_more_units_than_cells_fails_with_its_message()
    {
        OpenForge();
        var e = Assert.Throws<InvalidOperationException>(() => Forge.ChooseRecipe(Recipe([new Resource(ResourceTypes.Wood, 4)])));
        Assert.Equal("Attempts to fill more cells with resources than there are", e.Message);
    }

    [Fact]
    public void With_exactly_enough_the_craft_pays_everything_adds_the_stack_and_disables_the_button()
    {
        OpenForge();
        Forge.ChooseRecipe(Arrows);
        Afford(Arrows);
        // Read before the click, because the craft changes this count. Afford has set exactly the
        // price, so the zeros below show that the payment was taken in full and once.
        var stock = Game.ProjectilesCount.Value[Arrows.Index];
        Assert.True(Forge.CraftBtn!.IsInteractable);

        Click(_f.Host, Forge.CraftBtn);

        Assert.Equal(0, Game.Coins.Value);
        Assert.All(Game.Resources.Value, r => Assert.Equal(0, r.Count));
        Assert.Equal(stock + Arrows.Recipe.Count, Game.ProjectilesCount.Value[Arrows.Index]);
        Assert.False(Forge.CraftBtn.IsInteractable);
        Assert.Equal((stock + Arrows.Recipe.Count).ToString(System.Globalization.CultureInfo.InvariantCulture), Forge.ProjectileCountText!.Text);
    }

    /// <summary>
    /// None stands for one coin short; the other cases leave the coins whole and take one unit of
    /// that kind.
    /// </summary>
    [Theory]
    [InlineData(ResourceTypes.None)]
    [InlineData(ResourceTypes.Wood)]
    [InlineData(ResourceTypes.Iron)]
    public void One_coin_or_one_unit_short_disables_craft_and_a_craft_anyway_changes_nothing(ResourceTypes shortOf)
    {
        OpenForge();
        Forge.ChooseRecipe(Arrows);
        Afford(Arrows);
        if (shortOf == ResourceTypes.None)
        {
            Game.Coins.Value -= 1;
        }
        else
        {
            var stock = Game.Resources.Value;
            stock[Array.FindIndex(stock, r => r.Type == shortOf)].Count -= 1;
            // Assigning the array back runs the setter, which changing an element in place does
            // not do; the button has to learn of the new stock this way.
            Game.Resources.Value = stock;
        }

        var before = SaveText();
        Assert.False(Forge.CraftBtn!.IsInteractable);

        // Called directly to get past the disabled button, so Craft itself must refuse. No frame
        // runs between the two readings of the save, so a difference could only come from this
        // call.
        Forge.Craft();

        Assert.Equal(before, SaveText());
        Assert.True(Game.Coins.Value >= 0);
    }

    [Fact]
    public void After_a_craft_each_ingredient_figure_shows_the_stock_of_its_own_cell()
    {
        OpenForge();
        Forge.ChooseRecipe(Arrows);
        _f.Host.Step(40);
        Click(_f.Host, Forge.CraftBtn!);
        _f.Host.Step(40);

        // Before, the figures after a change followed the recipe's kinds, not its cells: two wood and one iron
        // showed wood, iron, iron, so the second wood cell read the iron stock.
        var cells = Arrows.Recipe.Resources.SelectMany(r => Enumerable.Repeat(r.Type, r.Count));
        // Looks up the stock by the kind in each cell, so a recipe of two wood and one iron
        // expects wood, wood, iron.
        var expected = cells.Select(t => Game.Resources.Value.First(r => r.Type == t).Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, Forge.ResourceCountText.Take(3).Select(l => l.Text));
    }

    [Fact]
    public void Two_crafts_in_one_frame_with_enough_for_one_pay_once()
    {
        OpenForge();
        Forge.ChooseRecipe(Arrows);
        Afford(Arrows);
        var stock = Game.ProjectilesCount.Value[Arrows.Index];

        // Before, the second press paid again and drove coins and resources below zero.
        Forge.Craft();
        // No frame runs between the calls. The first one brings the coins from the exact cost to
        // 0, so this one must see the new balance at once and leave the stack one Recipe.Count
        // higher, not two.
        Forge.Craft();

        Assert.Equal(0, Game.Coins.Value);
        Assert.All(Game.Resources.Value, r => Assert.Equal(0, r.Count));
        Assert.Equal(stock + Arrows.Recipe.Count, Game.ProjectilesCount.Value[Arrows.Index]);
    }

    [Fact]
    public void A_craft_reaches_the_store_as_one_write_with_stack_coins_and_resources()
    {
        OpenForge();
        Forge.ChooseRecipe(Arrows);
        Afford(Arrows);
        // Lets the writes caused by opening, choosing and Afford finish, so that what the store
        // holds after the craft comes from the craft alone.
        _f.Host.Step(300);
        Assert.False(SaveLoadSystem.Instance!.HasPendingWrite);

        Forge.Craft();

        // Before, the stack was written at once and the payment waited for the end of the write hold.
        var saved = SaveJsonReader.Read(SaveText()).Data.Game;
        Assert.Equal(0, saved.Coins.Value);
        Assert.All(saved.Resources.Value, r => Assert.Equal(0, r.Count));
        Assert.Equal(Game.ProjectilesCount.Value, saved.ProjectilesCount.Value);
    }

    [Fact]
    public void Opening_the_forge_again_shows_the_last_chosen_recipe()
    {
        OpenForge();
        // Uses the second recipe, so a screen that fell back to the first one on opening would
        // fail.
        Click(_f.Host, Forge.Recipes[1].Button!);
        Forge.Hide();
        _f.Host.Step(20);

        OpenForge();

        var chosen = AssetsHolder.Instance!.ProjectileConfigs[1];
        Assert.Same(chosen, Forge.CurrentRecipe);
        Assert.Equal(chosen.Recipe.Cost + ForgeUI.CoinTag, Forge.CostText!.Text);
        Assert.Equal("icons/" + chosen.Recipe.ForgeIcon, Forge.ProjectileIcon!.Image!.Sprite?.Name);
    }

    [Fact]
    public void The_map_and_the_menu_ammunition_offer_open_the_forge_and_back_returns_to_the_map()
    {
        Menus.OpenMap();
        _f.Host.Step(20);
        var map = (MapUI)Menus.MapUI!;
        Assert.True(map.ForgeBtn!.IsInteractable);

        Menus.OpenProjectileShortage();
        _f.Host.Step(20);
        Click(_f.Host, ((Ui.Level.ProjectilesShortageUI)Menus.ProjectileShortageUI!).ForgeButton!);
        Assert.True(IsOpen(Forge));
        Assert.False(IsOpen(map));

        Click(_f.Host, Forge.BackBtn!);
        Assert.False(IsOpen(Forge));
        Assert.True(IsOpen(map));
    }

    /// <summary>
    /// The amount is 1 for a whole picture and 0 for a vanished one. These points lie on |1 - 2t|:
    /// 0.25 and 0.75 both give 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_dissolve_runs_from_whole_to_gone_at_the_middle_and_back(float t, float amount)
    {
        Assert.Equal(amount, DissolveImage.AmountAt(t), 4);
    }

    [Fact]
    public void A_dissolve_changes_the_picture_halfway_and_ends_whole_and_plain()
    {
        OpenForge();
        var image = Forge.ProjectileIcon!;
        var target = Art("icons/" + AssetsHolder.Instance!.ProjectileConfigs[2].Recipe.ForgeIcon);
        image.SetSprite(target);
        var amounts = new List<float>();
        var swappedAt = -1;
        for (var frame = 0; frame < 40; frame++)
        {
            _f.Host.Step();
            amounts.Add(image.Material!.GetFloat(DissolveImage.DissolveProperty));
            if (swappedAt < 0 && image.Image!.Sprite == target)
            {
                swappedAt = frame;
            }
        }

        // A frame need not land exactly on the middle of the dissolve, so the lowest amount may be
        // slightly above 0, and the swap may fall one frame to either side of it.
        Assert.InRange(amounts.Min(), 0f, 0.05f);
        Assert.InRange(swappedAt, amounts.IndexOf(amounts.Min()) - 1, amounts.IndexOf(amounts.Min()) + 1);
        Assert.Equal(1f, amounts[^1]);
        Assert.Null(image.Image!.Material);
    }

    private static ProjectileConfig Recipe(Resource[] resources) => new()
    {
        Id = "test",
        Index = 0,
        Title = "Test",
        Icon = "proj_arrow_icon",
        Recipe = new ProjectileRecipe { ForgeIcon = "proj_arrow_forge", Cost = 10, Count = 5, Resources = resources },
    };

    /// <summary>
    /// Sets coins and resources to exactly the recipe's price. Kinds the recipe does not use sum to
    /// 0, so a single craft must empty the whole stock.
    /// </summary>
    private static void Afford(ProjectileConfig config)
    {
        Game.Coins.Value = config.Recipe.Cost;
        Game.Resources.Value = [.. Game.Resources.Value.Select(r => new Resource(r.Type, config.Recipe.Resources.Where(x => x.Type == r.Type).Sum(x => x.Count)))];
    }

    private string SaveText() => _f.Host.World.Settings.GetString(SaveLoadSystem.DataKey, "");

    private void OpenForge()
    {
        Menus.OpenForge();
        _f.Host.Step(20);
    }

    /// <summary>
    /// Returns the same instance for the same name, which the dissolve test needs when it compares
    /// the shown sprite with its target.
    /// </summary>
    private Sprite Art(string name)
    {
        if (!_sprites.TryGetValue(name, out var sprite))
        {
            sprite = new Sprite(name, _texture, new RectF(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
            _sprites[name] = sprite;
        }

        return sprite;
    }
}
