using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Scenes;

/// <summary>Named physics layers of the game, given a number on first use so parts can add theirs independently.</summary>
public static class GamePhysicsLayers
{
    public const string Ground = "Ground";

    /// <summary>The layer called <paramref name="name"/>, naming the first free layer when it has none yet.</summary>
    public static int Ensure(World world, string name)
    {
        var layers = PhysicsWorld.Install(world).Layers;
        var existing = layers.NameToLayer(name);
        if (existing >= 0)
        {
            return existing;
        }

        for (var i = 1; i < PhysicsLayers.MaxLayers; i++)
        {
            if (layers.LayerToName(i).Length == 0)
            {
                layers.SetName(i, name);
                return i;
            }
        }

        throw new InvalidOperationException($"No free physics layer left for \"{name}\".");
    }
}
