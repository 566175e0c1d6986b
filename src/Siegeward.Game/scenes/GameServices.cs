using Siegeward.Game.Services;

namespace Siegeward.Game.Scenes;

/// <summary>What <see cref="GameBootstrap.Start"/> made, for the host and the tests to hold on to.</summary>
public sealed record GameServices(Level.Game Game, AudioController Audio, SoundBank Sounds);
