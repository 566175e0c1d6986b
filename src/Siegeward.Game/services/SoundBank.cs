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
    /// <summary>The winch or string tightening while a shot charges.</summary>
    public AudioClip? Charge { get; init; }

    /// <summary>The lever's ratchet and latch.</summary>
    public AudioClip? Lever { get; init; }

    /// <summary>The gate's creak as it swings open.</summary>
    public AudioClip? Gate { get; init; }

    public AudioClip? EnemySpawn { get; init; }

    public AudioClip? EnemyDeath { get; init; }

    /// <summary>Played as the win screen comes up (the victory fanfare plays at the level's end, two seconds before).</summary>
    public AudioClip? WinScreen { get; init; }

    public AudioClip? LoseScreen { get; init; }

    /// <summary>The units' own sounds: the enemy variants, the gate's units, the slowing and the skull.</summary>
    public BattleSounds Battle { get; init; } = BattleSoundSynth.Create();
}
