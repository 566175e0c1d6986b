using Siegeward.Engine.Audio;

namespace Siegeward.Game.Services;

/// <summary>Every sound the game makes, synthesised once at start-up by <see cref="SoundSynth"/>.</summary>
public sealed record SoundBank(
    AudioClip Music,
    AudioClip Victory,
    AudioClip Defeat,
    AudioClip Click,
    AudioClip BowTwang,
    AudioClip HitThud,
    AudioClip Explosion)
{
    /// <summary>The units' own sounds: the enemy variants, the gate's units, the slowing and the skull.</summary>
    public BattleSounds Battle { get; init; } = BattleSoundSynth.Create();
}
