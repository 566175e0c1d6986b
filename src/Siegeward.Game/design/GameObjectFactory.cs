using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Design;

/// <summary>Base of the factories that make scene objects from named templates.</summary>
public abstract class GameObjectFactory
{
    /// <summary>Creates the template and returns its component of type <typeparamref name="T"/>.</summary>
    public T CreateGameObjectInstance<T>(string template, World? world = null)
        where T : class
    {
        world ??= World.Current;
        var obj = world.Templates.Create(template, Vector3.Zero);
        return obj.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"Template \"{template}\" has no {typeof(T).Name}.");
    }
}
