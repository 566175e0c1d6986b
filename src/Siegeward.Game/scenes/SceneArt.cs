/*
 * Builds the main camera and the sprite objects that the menu and level scenes are composed of.
 * Sprite creates one placed picture, and Strip builds on it by adding tiling and a SpriteScaler,
 * which sets the final width on its first frame.
 */
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Art;
using Siegeward.Game.Scenery;

namespace Siegeward.Game.Scenes;

/// <summary>Small helpers the scene builders share to place art.</summary>
internal static class SceneArt
{
    public static Camera MainCamera(World world, Color background)
    {
        var obj = world.CreateObject("Main Camera", Vector3.Zero);
        var camera = obj.AddComponent<Camera>();
        // Half the view height: 5.4 shows 10.8 units, and at 16:9 that is 19.2 units across, the
        // width ScaleMover lays objects out for.
        camera.OrthographicSize = 5.4f;
        camera.Background = background;
        return camera;
    }

    public static SpriteRenderer Sprite(World world, string name, string art, Vector3 position, string layer, int order, SceneObject? parent = null, float scale = 1f)
    {
        var obj = world.CreateObject(name, position, parent);
        if (scale != 1f)
        {
            obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = GameArt.Resolve().Get(art);
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A strip tiled across the whole visible width (plus a margin for camera shake).</summary>
    public static SpriteRenderer Strip(World world, string name, string art, float bottomY, string layer, int order, SceneObject? parent = null)
    {
        var r = Sprite(world, name, art, new Vector3(0f, bottomY, 0f), layer, order, parent);
        r.DrawMode = SpriteDrawMode.Tiled;
        // Sets the height from the picture; SpriteScaler later replaces only X, so this Y stays.
        r.Size = r.Sprite!.Size;
        var scaler = r.SceneObject.AddComponent<SpriteScaler>();
        scaler.Margin = 1.2f;
        return r;
    }
}
