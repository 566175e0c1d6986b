/*
 * Covers two things: the card that switches between the menu and level scenes, driven by pointer
 * and key input in a headless host, and the synthesised sound bank. The card tests read the drawn
 * texts and the active scene after stepping frames. The sound tests examine the samples of the
 * bank that GameFixture shares between tests, so they must not change it.
 */
using System.Numerics;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Game.Scenes;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Tests;

public class SceneCardAndSoundTests
{
    private static List<string> Texts(DrawList list)
    {
        var texts = new List<string>();
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Text)
            {
                // A text command carries a string and a range within it, and only that slice is
                // what it draws.
                texts.Add(c.Text!.Substring(c.TextStart, c.TextLength));
            }
        }

        return texts;
    }

    [Fact]
    public void The_card_names_the_scene_and_its_button_goes_to_the_level_and_enter_comes_back()
    {
        using var f = new GameFixture(withSceneCard: true);
        var host = f.Host;
        // The fixture has already played its first frame without a draw list, so the flag is set
        // and another frame stepped before the list is read.
        host.WantsDrawList = true;
        host.Step();
        Assert.Contains("Menu", Texts(host.World.DrawList));
        Assert.Contains(SceneSwitchCard.ToLevelLabel, Texts(host.World.DrawList));

        var card = host.World.GetSystem<SceneSwitchCard>()!;
        // Five units in from the corner keeps the pointer clearly inside the button wherever the
        // card lays it out.
        var inside = new Vector2(card.ButtonRect.X + 5f, card.ButtonRect.Y + 5f);
        host.OnNextFrame(i => i.SetPointer(inside, true));
        host.OnNextFrame(i => i.SetPointer(inside, false));
        // The switch takes some frames. The bound of 30 turns a load that never ends into a
        // failure instead of a hang.
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene!.Name == "Level", 30));
        host.Step();
        Assert.Contains("Level", Texts(host.World.DrawList));
        Assert.Contains(SceneSwitchCard.ToMenuLabel, Texts(host.World.DrawList));

        host.Key(Key.Enter, true);
        host.Key(Key.Enter, false);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene!.Name == "Menu", 30));
        // Coming back from the level must also leave the request for the menu to open on its map.
        Assert.True(MenuSwitcher.OpenMapAfterLoad);
    }

    [Fact]
    public void A_click_outside_the_button_does_nothing()
    {
        using var f = new GameFixture(withSceneCard: true);
        var host = f.Host;
        host.OnNextFrame(i => i.SetPointer(new Vector2(3f, 3f), true));
        host.Step(5);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene!.Name);
        // A load still under way would leave "Menu" as the active scene, so the name alone would
        // not prove that the click was ignored.
        Assert.False(host.World.Scenes.IsLoading);
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // A second synthesis must match the shared bank sample for sample; a random or time-based
        // seed would show up here.
        var again = SoundSynth.CreateBank();
        var a = GameFixture.Sounds;
        Assert.Equal(a.Music.Samples, again.Music.Samples);
        Assert.Equal(a.Victory.Samples, again.Victory.Samples);
        Assert.Equal(a.Explosion.Samples, again.Explosion.Samples);
    }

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
        // Exactly one clip may carry the name, so a missing and a doubled name both fail.
        var clip = Assert.Single(all, c => c.Name == name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // The peak must pass 0.3 of full scale, which rejects a clip that is silent or nearly so.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f);
    }

    [Fact]
    public void The_music_loop_point_has_no_click()
    {
        var samples = GameFixture.Sounds.Music.Samples;
        var jump = MathF.Abs(samples[^1] - samples[0]);
        // Despite its name this is the largest step between neighbouring samples. If it is 0.2, a
        // seam of 0.15 from last to first sample passes, since the music already moves that fast
        // elsewhere.
        var typicalStep = Enumerable.Range(1, samples.Length - 1).Select(i => MathF.Abs(samples[i] - samples[i - 1])).Max();
        Assert.True(jump <= typicalStep, $"seam jump {jump}, largest step inside {typicalStep}");
    }
}
