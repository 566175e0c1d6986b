using Siegeward.Engine.Audio;

namespace Siegeward.Game.Services;

/// <summary>The sounds of the enemy variants, the gate's units, the slowing and the skull.</summary>
public sealed record BattleSounds(
    AudioClip SwordSwing,
    AudioClip KnightFall,
    AudioClip KegBlast,
    AudioClip AxePickup,
    AudioClip BossRoar,
    AudioClip BossThrow,
    AudioClip FrostChime,
    AudioClip SkullLaugh,
    AudioClip HandWhoosh);
