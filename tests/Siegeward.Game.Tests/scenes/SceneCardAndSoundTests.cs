/*
 * Covers two things: the menu as a player clicks and sees it, and the synthesized sounds. The menu
 * tests run a HeadlessHost, send pointer input at screen positions and follow the scene changes
 * between menu and level. The sound tests need no scene; they read clips from the shared
 * GameFixture.Sounds or from banks made on the spot, and check length, loudness, repeatability and
 * the music's loop seam.
 */
using System.Numerics;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Tests;

public class SceneCardAndSoundTests
{
    /// <summary>
    /// A missing object and an object without a Button end in the same exception, which names the
    /// button looked for.
    /// </summary>
    private static Button FindButton(HeadlessHost host, string name) =>
        host.World.FindObject(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button {name}");

    private static void Click(HeadlessHost host, Vector2 at)
    {
        // Press and release are queued separately, and the two steps below let both be handled
        // before the caller goes on.
        host.OnNextFrame(i => i.SetPointer(at, true));
        host.OnNextFrame(i => i.SetPointer(at, false));
        host.Step(2);
    }

    [Fact]
    public void Play_opens_the_map_whose_first_level_starts_0_0_and_the_pause_panel_goes_back_to_the_map()
    {
        using var f = new GameFixture(withSceneCard: true);
        var host = f.Host;
        host.Step(20);
        var play = FindButton(host, "Play");
        Click(host, play.Rect.ScreenRect.Center);
        host.Step(20);
        var first = MenuSwitcher.Instance!.MapUI!.SceneObject.GetComponentInChildren<Level.Level>()!;
        Assert.Equal((0, 0), (first.Config!.StageIndex, first.Config.Number));
        Click(host, first.Button!.Rect.ScreenRect.Center);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene!.Name == GameBootstrap.LevelSceneName, 30));
        var chosen = Assert.IsType<LevelConfig>(LevelLaunch.Current);
        // A reference check: the launched config is the save's own object, so the level and the
        // save share one status.
        Assert.Same(SLS.Data.Game.Levels.Value[0]![0], chosen);
        Assert.Same(chosen, SLS.Data.Game.LastLevel.Value);

        host.Step(20);
        Click(host, FindButton(host, "Pause Button").Rect.ScreenRect.Center);
        host.Step(30);
        // Exit is reached by walking down from the Pause Panel, so renaming or moving any of these
        // nodes breaks the test here.
        Click(host, host.World.FindObject("Pause Panel")!.Transform.Find("Panel")!.Find("Exit")!.SceneObject.GetComponent<Button>()!.Rect.ScreenRect.Center);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene!.Name == GameBootstrap.MenuSceneName, 30));
        // Read as soon as the menu scene is active; the two frames that follow give the menu time
        // to act on the flag and show the map.
        Assert.True(MenuSwitcher.OpenMapAfterLoad);
        host.Step(2);
        Assert.True(MenuSwitcher.Instance!.MapUI!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_click_beside_the_play_button_does_nothing()
    {
        using var f = new GameFixture(withSceneCard: true);
        var host = f.Host;
        host.Step(20);
        // A point near the corner of the screen, in the same coordinates as ScreenRect.
        Click(host, new Vector2(3f, 3f));
        host.Step(5);
        Assert.Equal(GameBootstrap.MenuSceneName, host.World.Scenes.ActiveScene!.Name);
        Assert.False(host.World.Scenes.IsLoading);
        Assert.True(MenuSwitcher.Instance!.StartUI!.SceneObject.ActiveSelf);
        Assert.False(MenuSwitcher.Instance.MapUI!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_draws_its_title_over_the_backdrop()
    {
        using var f = new GameFixture(withSceneCard: true);
        var host = f.Host;
        // Switched on before the steps, so the frames drawn by them fill the list read below.
        host.WantsDrawList = true;
        host.Step(20);
        var texts = new List<string>();
        var textured = 0;
        foreach (var c in host.World.DrawList.Commands)
        {
            if (c.Kind == DrawKind.Text)
            {
                // A text command carries a slice of a string: start 0 and length 4 on "Play now"
                // would give "Play".
                texts.Add(c.Text!.Substring(c.TextStart, c.TextLength));
            }
            else if (c.Texture != null)
            {
                textured++;
            }
        }

        Assert.Contains(MenuScene.Title, texts);
        Assert.Contains("Play", texts);
        Assert.True(textured > 0, "the backdrop is drawn");
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // A second bank, made apart from the shared one, so equal samples cannot come from
        // comparing a clip with itself.
        var again = SoundSynth.CreateBank();
        var a = GameFixture.Sounds;
        Assert.Equal(a.Music.Samples, again.Music.Samples);
        Assert.Equal(a.Victory.Samples, again.Victory.Samples);
        Assert.Equal(a.Explosion.Samples, again.Explosion.Samples);
    }

    /// <summary>
    /// Only names are passed on, so each clip is reported as its own case and each case builds a
    /// fresh bank.
    /// </summary>
    public static TheoryData<string> EveryClip => new(Bank(SoundSynth.CreateBank()).Select(c => c.Name));

    /// <summary>A device drops a clip's samples once it holds its own copy; making them again must give the same sound.</summary>
    [Theory]
    [MemberData(nameof(EveryClip))]
    public void Every_clip_is_made_to_its_declared_length_and_made_again_the_same(string name)
    {
        // Clip names must be unique in the bank, or Single fails.
        var clip = Assert.Single(Bank(SoundSynth.CreateBank()), c => c.Name == name);
        // This has to come before the first read of Samples, since that read makes them.
        Assert.False(clip.HasSamples, "a clip is made when first heard, not with the bank");

        var first = clip.Samples;
        clip.ReleaseSamples();

        // Samples holds one value per channel for every frame: 1000 frames in 2 channels make 2000
        // values.
        Assert.Equal(clip.FrameCount * clip.Channels, first.Length);
        Assert.Equal(first, clip.Samples);
    }

    /// <summary>
    /// Clip name with its shortest and longest allowed length in seconds; each name must match one
    /// of the seven clips listed in the test below.
    /// </summary>
    public static TheoryData<string, float, float> Lengths => new()
    {
        { "music_theme", 8f, 30f },
        { "victory", 1f, 3.5f },
        { "defeat", 1f, 3.5f },
        { "click", 0.01f, 0.2f },
        { "bow_twang", 0.1f, 1f },
        { "hit_thud", 0.1f, 1f },
        { "explosion", 0.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_sound_is_audible_in_range_and_of_a_sensible_length(string name, float minSeconds, float maxSeconds)
    {
        var s = GameFixture.Sounds;
        AudioClip[] all = [s.Music, s.Victory, s.Defeat, s.Click, s.BowTwang, s.HitThud, s.Explosion];
        var clip = Assert.Single(all, c => c.Name == name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // The peak, taken over positive and negative values, must pass 0.3, so a silent or very
        // faint clip fails.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f);
    }

    /// <summary>
    /// A clip is covered by the theory above only if it is listed here, so new sounds must be added
    /// by hand. The two anvil strikes come from SoundSynth itself and not from the bank passed in.
    /// </summary>
    private static AudioClip[] Bank(SoundBank s) =>
    [
        s.Music, s.Victory, s.Defeat, s.Click, s.BowTwang, s.HitThud, s.Explosion,
        s.Charge!, s.Lever!, s.Gate!, s.EnemySpawn!, s.EnemyDeath!, s.WinScreen!, s.LoseScreen!,
        s.Battle.SwordSwing, s.Battle.KnightFall, s.Battle.KegBlast, s.Battle.AxePickup, s.Battle.BossRoar,
        s.Battle.BossThrow, s.Battle.FrostChime, s.Battle.SkullLaugh, s.Battle.HandWhoosh,
        SoundSynth.AnvilStrike(0), SoundSynth.AnvilStrike(1),
    ];

    [Fact]
    public void The_music_loop_point_has_no_click()
    {
        var samples = GameFixture.Sounds.Music.Samples;
        // When the music loops, the last sample is followed by the first, so this difference is
        // the step heard at the seam.
        var jump = MathF.Abs(samples[^1] - samples[0]);
        // Despite its name this is the largest step inside the clip. A seam jump of 0.03 passes if
        // some neighbouring samples also differ by at least 0.03.
        var typicalStep = Enumerable.Range(1, samples.Length - 1).Select(i => MathF.Abs(samples[i] - samples[i - 1])).Max();
        Assert.True(jump <= typicalStep, $"seam jump {jump}, largest step inside {typicalStep}");
    }
}
