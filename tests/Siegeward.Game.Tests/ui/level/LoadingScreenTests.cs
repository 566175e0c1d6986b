/*
 * Checks the loading screen that is made with the game and reused for its loads. The tests reach
 * it through LoadingScreen.Instance, show it either directly or by starting a level load, and step
 * the host to sample its fade, label and glow. They also cover frozen play, where the animation
 * must go on in real time, and a duplicate screen, which must give way to the first.
 */
using Siegeward.Game.Level;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class LoadingScreenTests
{
    [Fact]
    public void It_is_made_hidden_with_the_game_and_kept_across_loads()
    {
        using var f = new GameFixture();
        var screen = LoadingScreen.Instance!;
        Assert.NotNull(screen);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal(0f, screen.Group.Alpha);
        Assert.NotNull(screen.TextMaterial);
        Assert.Same(screen.TextMaterial, screen.Text!.Material);

        // Shown from the start of a load, faded out and inactive again once the level is there.
        SceneLoader.LoadLevel();
        Assert.True(screen.SceneObject.ActiveSelf);
        // The build index changes once the level scene is active; the half second after it leaves
        // time for the fade out.
        Assert.True(f.Host.RunUntil(() => f.Host.World.Scenes.ActiveScene!.BuildIndex == SceneLoader.LevelSceneIndex, 30));
        f.Host.RunFor(0.5f);
        Assert.True(screen.IsAlive);
        Assert.Same(screen, LoadingScreen.Instance);
        Assert.False(screen.SceneObject.ActiveSelf);
        // The shared flag must be down again after the fade.
        Assert.False(CanvasGroupUI.OnEnableUI);
    }

    [Fact]
    public void The_label_steps_through_four_texts_one_per_delay_starting_in_the_first_frame()
    {
        using var f = new GameFixture();
        var screen = LoadingScreen.Instance!;
        screen.Show();
        Assert.Equal("Loading", screen.Text!.Text);
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // The first half second moves the samples to 0.5, 1.5, 2.5, 3.5 and 4.5 seconds, in
            // the middle of each text's one-second turn and away from the moments of change. The
            // fifth sample shows the wrap back to the first text.
            f.Host.RunFor(i == 0 ? 0.5f : 1f);
            seen.Add(screen.Text.Text);
        }

        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading...", "Loading"], seen);
    }

    [Fact]
    public void With_play_frozen_it_still_fades_in_and_animates_in_real_time()
    {
        using var f = new GameFixture();
        var screen = LoadingScreen.Instance!;
        f.Host.World.Time.TimeScale = 0f;
        screen.Show();
        f.Host.Step(3);
        // Three frames in, the fade must be under way but not finished, which rules out both a
        // frozen fade and an instant one.
        Assert.InRange(screen.Group.Alpha, 0.05f, 0.95f);

        var glows = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            glows.Add(screen.TextMaterial!.GetFloat(LoadingScreen.GlowProperty));
        }

        Assert.Equal(1f, screen.Group.Alpha);
        Assert.Equal("Loading.", screen.Text!.Text);
        // The range is 0.45 wide, the same as the peak of the ping-pong tested below, raised by
        // 0.3.
        Assert.All(glows, g => Assert.InRange(g, 0.3f, 0.75f));
        Assert.True(glows.Max() - glows.Min() > 0.3f, "the glow swings");
    }

    [Fact]
    public void A_second_loading_screen_removes_itself_and_the_first_stays_in_charge()
    {
        using var f = new GameFixture();
        var first = LoadingScreen.Instance!;
        // Create hands back the living screen instead of making another, so the duplicate below
        // has to be added as a component by hand.
        Assert.Same(first, LoadingScreen.Create(f.Host.World));

        var other = f.Host.World.CreateObject("Another loading screen");
        var second = other.AddComponent(new LoadingScreen());
        f.Host.Step();
        Assert.False(other.IsAlive);
        Assert.Same(first, LoadingScreen.Instance);

        // Only the first answers a load.
        SceneLoader.LoadLevel();
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.False(second.IsInitialized && second.IsAlive);
    }

    /// <summary>
    /// The value climbs to 0.45 and then falls: 0.7 gives 0.9 - 0.7 = 0.2, and 1.1 is 0.2 into the
    /// next period.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.45f, 0.45f)]
    [InlineData(0.7f, 0.2f)]
    [InlineData(0.9f, 0f)]
    [InlineData(1.1f, 0.2f)]
    public void The_glow_rises_and_falls_with_a_period_of_0_9_seconds(float t, float expected) =>
        Assert.Equal(expected, LoadingScreen.PingPong(t, LoadingScreen.GlowRange), 4);
}
