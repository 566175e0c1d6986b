/*
 * Builds the UI showcase in a headless world and checks that its widgets exist and draw, and that
 * its health bar reacts to a hit. The first test repeats the build with and without sprites, on a
 * fresh host each time. The second clicks the showcase's own Hit button and follows the two parts
 * of the bar over time.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Enemies;
using Siegeward.Game.Ui;

namespace Siegeward.Game.Tests;

public class HealthBarShowcaseTests
{
    /// <summary>
    /// FindComponents fills the list passed in, so a missing kind gives an empty list, which the
    /// NotEmpty checks then report.
    /// </summary>
    private static List<T> All<T>(World world)
        where T : class
    {
        var list = new List<T>();
        world.FindComponents(list);
        return list;
    }

    [Fact]
    public void The_showcase_builds_every_widget_kind_and_draws_without_errors_with_or_without_art()
    {
        var tex = new Texture("ui", 64, 64);
        // The first lookup finds no sprite for any name. The second answers every name with the
        // same 64 by 64 texture and a border of 16 on each side, which leaves a 32 by 32 centre.
        Func<string, Sprite?>[] lookups =
        [
            _ => null,
            name => new Sprite(name, tex, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f)) { Border = new Vector4(16, 16, 16, 16) },
        ];
        foreach (var lookup in lookups)
        {
            var host = new HeadlessHost { WantsDrawList = true };
            host.World.ThrowOnHookError = true;
            UiShowcase.Build(host.World, lookup);
            host.Step(3);
            var w = host.World;
            Assert.NotEmpty(All<Button>(w));
            Assert.NotEmpty(All<Toggle>(w));
            Assert.NotEmpty(All<ToggleGroup>(w));
            Assert.NotEmpty(All<Slider>(w));
            Assert.NotEmpty(All<ScrollView>(w));
            Assert.NotEmpty(All<Mask>(w));
            Assert.NotEmpty(All<HorizontalLayoutGroup>(w));
            Assert.NotEmpty(All<VerticalLayoutGroup>(w));
            Assert.NotEmpty(All<GridLayoutGroup>(w));
            Assert.NotEmpty(All<ContentSizeFitter>(w));
            Assert.Contains(All<Image>(w), i => i.FillMethod == FillMethod.Radial);
            Assert.Contains(All<Label>(w), l => l.Text.Contains("<sprite="));
            Assert.Single(All<HealthBar>(w));
            Assert.Contains(w.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Text && c.Text == "Armoury");
        }
    }

    [Fact]
    public void The_showcase_bar_trails_its_training_dummy_after_the_Hit_button()
    {
        var host = new HeadlessHost();
        UiShowcase.Build(host.World);
        host.Step();
        var bar = host.World.FindComponent<HealthBar>()!;
        var hit = host.World.FindObject("Hit")!.GetComponent<Button>()!;
        Assert.True(hit.Click());
        // The click moves the slider at once, with no frame in between, while the damage bar still
        // shows full health. Two seconds later it has come down to the same 0.75.
        Assert.Equal(0.75f, bar.Slider!.Value);
        Assert.Equal(1f, bar.DamageBar!.FillAmount);
        host.RunFor(2f);
        Assert.Equal(0.75f, bar.DamageBar.FillAmount, 4);
    }
}
