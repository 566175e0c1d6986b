using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Art;
using Siegeward.Game.Ui.Level;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>
/// The menu's hidden screens are made when first opened. One opened while the art of the start is still being made
/// waits behind the loading screen and is made when the art is in, so it never draws a missing picture.
/// </summary>
public sealed class LazyPanelTests : IDisposable
{
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "siegeward-lazy-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_cache, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("map", typeof(MapUI))]
    [InlineData("forge", typeof(ForgeUI))]
    [InlineData("shop-towers", typeof(ShopUI))]
    [InlineData("character", typeof(CharacterSettingsUI))]
    [InlineData("quests", typeof(DailyQuestsUI))]
    public void A_panel_opened_before_its_art_is_in_waits_behind_the_loading_screen_then_opens_with_its_pictures(string panel, Type type)
    {
        // The start menu's groups are made; the others are held back, as a start holds them until its first frame.
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var art = GameArt.LoadForMenu(ArtLibrary.ScaleForWindow(270), _cache, restAfter: hold.Task);
        using var f = new GameFixture(art: art, options: new LaunchOptions { MenuPanel = panel });
        f.Host.Step(10);

        Assert.False(art.IsComplete);
        Assert.DoesNotContain(f.Host.World.Objects, o => o.IsAlive && o.Components.Any(type.IsInstanceOfType));
        Assert.True(IsOpen(LoadingScreen.Instance));

        hold.SetResult();
        art.Library!.FinishLoading();
        f.Host.Step(30);

        var opened = f.Host.World.Objects.Single(o => o.IsAlive && o.Components.Any(type.IsInstanceOfType));
        Assert.True(opened.ActiveInHierarchy);
        Assert.False(IsOpen(LoadingScreen.Instance));
        var images = new List<Image>();
        foreach (var t in Descendants(opened.Transform))
        {
            images.AddRange(t.SceneObject.Components.OfType<Image>());
        }

        // Every picture it shows is the art's own picture of that name, not a stand-in.
        var pictures = images.Where(i => i.Sprite != null).ToList();
        Assert.NotEmpty(pictures);
        Assert.All(pictures, i => Assert.Same(art.Find(i.Sprite!.Name), i.Sprite));
    }

    [Theory]
    [InlineData("quests,forge,shop,shortage,map,character")]
    [InlineData("character,map,shortage,shop,forge,quests")]
    [InlineData("shop,character")]
    public void Panels_made_in_any_order_keep_the_menu_s_drawing_order(string madeOrder)
    {
        using var f = new GameFixture(firstFrame: false);
        var menus = Menus;
        var make = new Dictionary<string, Func<CanvasGroupUI?>>
        {
            ["character"] = () => menus.CharacterSettingsUI,
            ["map"] = () => menus.MapUI,
            ["shortage"] = () => menus.ProjectileShortageUI,
            ["shop"] = () => menus.ShopUI,
            ["forge"] = () => menus.ForgeUI,
            ["quests"] = () => menus.DailyQuestsUI,
        };
        foreach (var name in madeOrder.Split(','))
        {
            Assert.NotNull(make[name]());
        }

        f.Host.Step(20);

        // Later siblings draw over earlier ones: the order the menu was laid down in, whichever was made first.
        var canvas = menus.StartUI!.SceneObject.Transform.Parent!;
        int Place(CanvasGroupUI? panel)
        {
            var t = panel!.SceneObject.Transform;
            while (t.Parent != canvas)
            {
                t = t.Parent!;
            }

            return canvas.Children.ToList().IndexOf(t);
        }

        var order = new[]
        {
            Place(menus.CharacterSettingsUI), Place(menus.StartUI), Place(menus.MapUI), Place(menus.SettingsUI),
            Place(menus.ProjectileShortageUI), Place(menus.ShopUI), Place(menus.ForgeUI), Place(menus.DailyQuestsUI),
        };
        Assert.Equal(order.Order(), order);
    }

    private static IEnumerable<Transform> Descendants(Transform root)
    {
        yield return root;
        foreach (var child in root.Children)
        {
            foreach (var t in Descendants(child))
            {
                yield return t;
            }
        }
    }
}
