using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Art;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Tests;

/// <summary>The start menu drawn with the real art, so the display tower has its true size on screen.</summary>
public class StartMenuLayoutTests
{
    private static readonly Lazy<GameArt> _art = new(() =>
    {
        using var log = Engine.Services.Log.Capture();
        return GameArt.Load(ArtLibrary.MinScale, cacheFolder: null);
    });

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_title_and_the_buttons_stand_clear_of_the_display_tower(int towerIndex)
    {
        using var log = Engine.Services.Log.Capture();
        var host = new HeadlessHost();
        GameBootstrap.Start(host.World, GameFixture.Sounds, withSceneCard: false, GameFixture.Design, art: _art.Value);
        host.Step(5);
        var game = SLS.Data.Game;
        game.SelectedTower.Value = game.Towers.Value[towerIndex];
        TowerInitializator.Instance!.SetTower();
        host.Step(90);

        var start = (StartMenuUI)MenuSwitcher.Instance!.StartUI!;
        var title = Find(start.SceneObject, "Game Title");
        var tower = TowerOnScreen(host.World, TowerInitializator.Instance.SpawnedTower!.SceneObject);

        // Before, the title stood over the tower's top: the catapult and the ballista were drawn behind it.
        Assert.False(title.ScreenRect.Overlaps(tower), $"title {title.ScreenRect} over the tower {tower}");
        foreach (var button in new[] { start.PlayBtn!, start.SettingsBtn!, start.QuitBtn! })
        {
            Assert.False(button.Rect.ScreenRect.Overlaps(tower), $"{button.SceneObject.Name} over the tower {tower}");
        }
    }

    [Fact]
    public void Beside_the_display_tower_the_backdrop_shows_only_sky_no_second_dark_tower()
    {
        using var log = Engine.Services.Log.Capture();
        var host = new HeadlessHost();
        GameBootstrap.Start(host.World, GameFixture.Sounds, withSceneCard: false, GameFixture.Design, art: _art.Value);
        host.Step(5);
        var camera = Camera.Main(host.World)!;
        var backdrop = host.World.Objects.Single(o => o.IsAlive && o.Name == "Backdrop").GetComponent<SpriteRenderer>()!;
        var tower = TowerOnScreen(host.World, TowerInitializator.Instance!.SpawnedTower!.SceneObject);

        // Before, the backdrop had a tower of its own on the left hill; the display tower hid most of it,
        // but its left battlement showed as a dark block beside the tower (about x 150, y 390 at 1280×720).
        var darkest = 255f;
        for (var y = 240f; y < 520f; y += 2f)
        {
            for (var x = tower.X - 40f; x < tower.X + 16f; x += 2f)
            {
                darkest = MathF.Min(darkest, Luminance(backdrop, camera.ScreenToWorld(new Vector2(x, y))));
            }
        }

        Assert.True(darkest > 60f, $"a dark shape beside the tower (luminance {darkest})");
    }

    private static float Luminance(SpriteRenderer renderer, Vector2 world)
    {
        var sprite = renderer.Sprite!;
        var b = renderer.Bounds;
        var u = (world.X - b.X) / b.Width;
        var v = 1f - ((world.Y - b.Y) / b.Height);
        var px = (int)(sprite.Region.X + (u * sprite.Region.Width));
        var py = (int)(sprite.Region.Y + (v * sprite.Region.Height));
        var i = ((py * sprite.Texture.Width) + px) * 4;
        var p = sprite.Texture.EnsurePixels()!;
        return (0.299f * p[i]) + (0.587f * p[i + 1]) + (0.114f * p[i + 2]);
    }

    // Everything drawn for the tower (its body, weapon, archer and lever) as one rectangle in window pixels.
    private static RectF TowerOnScreen(World world, SceneObject tower)
    {
        var camera = Camera.Main(world)!;
        var renderers = new List<Renderer>();
        tower.GetComponentsInChildren(renderers);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in renderers.Where(r => r.HasContent))
        {
            var b = r.Bounds;
            var a = camera.WorldToScreen(new Vector2(b.X, b.Y));
            var c = camera.WorldToScreen(new Vector2(b.Right, b.Bottom));
            min = Vector2.Min(min, Vector2.Min(a, c));
            max = Vector2.Max(max, Vector2.Max(a, c));
        }

        return RectF.FromMinMax(min, max);
    }

    private static RectTransform Find(SceneObject root, string name)
    {
        var all = new List<RectTransform>();
        root.GetComponentsInChildren(all);
        return all.Single(r => r.SceneObject.Name == name);
    }
}
