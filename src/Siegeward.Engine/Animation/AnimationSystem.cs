/*
 * Steps the world's active Animator components once per OnFrame, each with scaled or unscaled time
 * as it asks; For finds the world's system or adds one on first need.
 */
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Animation;

/// <summary>Advances every animator after the components' frame hooks, so triggers set this frame act this frame.</summary>
public sealed class AnimationSystem(World world) : IWorldSystem
{
    private readonly List<Animator> _animators = [];

    public int Order => 50;

    public static AnimationSystem For(World world) => world.GetSystem<AnimationSystem>() ?? world.AddSystem(new AnimationSystem(world));

    public void OnFrame()
    {
        _animators.Clear();
        // Walking a copy lets event handlers run by Advance create or destroy animators without
        // disturbing this loop.
        _animators.AddRange(world.ComponentsOf<Animator>());
        var time = world.Time;
        foreach (var a in _animators)
        {
            if (a.IsActiveAndEnabled && !a.SceneObject.IsDestroying)
            {
                a.Advance(a.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
            }
        }

        _animators.Clear();
    }

    public void OnSceneUnloaded() => _animators.Clear();
}
