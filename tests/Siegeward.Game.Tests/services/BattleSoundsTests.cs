/*
 * Checks the nine synthesised battle clips: each is looked up by name and held to a length range,
 * finite samples within ±1 and a peak above 0.3, and a second synthesis has to give the same
 * samples.
 */
using Siegeward.Engine.Audio;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tests;

public sealed class BattleSoundsTests
{
    public static TheoryData<string, float, float> Lengths => new()
    {
        { "sword_swing", 0.2f, 1f },
        { "knight_fall", 0.4f, 1.5f },
        { "keg_blast", 1f, 2.5f },
        { "axe_pickup", 0.3f, 1f },
        { "boss_roar", 0.8f, 2f },
        { "boss_throw", 0.3f, 1f },
        { "frost_chime", 0.4f, 1.5f },
        { "skull_laugh", 1f, 3f },
        { "hand_whoosh", 0.5f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_battle_sound_is_audible_in_range_and_of_a_sensible_length(string name, float minSeconds, float maxSeconds)
    {
        // Exactly one clip may carry the name, so a missing or doubled name fails before the sound
        // is examined.
        var clip = Assert.Single(All(GameFixture.Sounds.Battle), c => c.Name == name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f);
    }

    [Fact]
    public void Battle_synthesis_is_deterministic()
    {
        var again = BattleSoundSynth.Create();
        Assert.Equal(All(GameFixture.Sounds.Battle).Select(c => c.Samples), All(again).Select(c => c.Samples));
    }

    /// <summary>
    /// The fixed order lets two sets be compared clip by clip. A new sound has to be added here and
    /// to Lengths to be covered.
    /// </summary>
    private static AudioClip[] All(BattleSounds b) =>
        [b.SwordSwing, b.KnightFall, b.KegBlast, b.AxePickup, b.BossRoar, b.BossThrow, b.FrostChime, b.SkullLaugh, b.HandWhoosh];
}
