using System.Numerics;

namespace Siegeward.Engine.Scenes;

/// <summary>
/// Named factories for designer-made objects ("Enemy", "Arrow", "WinPanel"...). A template is code that
/// builds the object from design data; creating it by name keeps design files free of code references.
/// </summary>
public sealed class Templates
{
    private readonly World _world;
    private readonly Dictionary<string, Func<World, SceneObject?, SceneObject>> _factories = new(StringComparer.Ordinal);

    internal Templates(World world)
    {
        _world = world;
    }

    public IEnumerable<string> Names => _factories.Keys;

    public void Register(string name, Func<World, SceneObject?, SceneObject> factory) => _factories[name] = factory;

    public bool Has(string name) => _factories.ContainsKey(name);

    public SceneObject Create(string name, Vector3 position, SceneObject? parent = null)
    {
        if (!_factories.TryGetValue(name, out var factory))
        {
            throw new KeyNotFoundException($"No template named \"{name}\".");
        }

        var obj = factory(_world, parent);
        obj.Transform.Position = position;
        return obj;
    }
}
