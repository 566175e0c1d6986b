using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Services;

/// <summary>
/// The game's services of one world (save system, registry, HUD, menus, the level session...), found the way
/// the engine finds its own systems. Two worlds never share one, so tests run side by side; the static
/// <c>Instance</c> faces of the game resolve through the world running on the calling thread.
/// </summary>
public sealed class WorldServices : IWorldSystem
{
    private readonly Dictionary<Type, object> _items = [];

    public static WorldServices For(World world) =>
        world.GetSystem<WorldServices>() ?? world.AddSystem(new WorldServices());

    /// <summary>The service of type <typeparamref name="T"/> in the world running on this thread; null without one.</summary>
    public static T? Of<T>()
        where T : class =>
        World.CurrentOrNull?.GetSystem<WorldServices>()?.Get<T>();

    /// <summary>The service of type <typeparamref name="T"/> in the running world, made on first use; null with no world.</summary>
    public static T? Shared<T>()
        where T : class, new() =>
        World.CurrentOrNull is { } world ? For(world).GetOrAdd(static () => new T()) : null;

    /// <summary>As <see cref="Shared{T}"/>, for a write: a clear error when no world runs on this thread.</summary>
    public static T SharedForWrite<T>()
        where T : class, new() =>
        For(World.Current).GetOrAdd(static () => new T());

    /// <summary>
    /// The one-per-world guard of a kept service component: true when <paramref name="self"/> now holds the
    /// slot (and is kept across loads when asked); false when a live one holds it already, and the newcomer goes.
    /// </summary>
    public static bool Claim<T>(T self, bool keepAcrossLoads = true)
        where T : Component
    {
        var services = For(self.World);
        var holder = services.Get<T>();
        if (holder != null && holder != self && holder.IsAlive)
        {
            self.DestroySelf();
            return false;
        }

        services.Set(self);
        if (keepAcrossLoads)
        {
            self.World.KeepAcrossLoads(self.SceneObject);
        }

        return true;
    }

    /// <summary>True while <paramref name="self"/> holds its world's slot of <typeparamref name="T"/>.</summary>
    public static bool Holds<T>(T self)
        where T : Component =>
        self.World.GetSystem<WorldServices>()?.Get<T>() == self;

    /// <summary>Frees the slot of <typeparamref name="T"/> if <paramref name="self"/> holds it (a destroyed service).</summary>
    public static void Release<T>(T self)
        where T : Component =>
        self.World.GetSystem<WorldServices>()?.Remove(self);

    public T? Get<T>()
        where T : class =>
        _items.TryGetValue(typeof(T), out var item) ? (T)item : null;

    public T GetOrAdd<T>(Func<T> make)
        where T : class
    {
        if (Get<T>() is { } found)
        {
            return found;
        }

        var made = make();
        _items[typeof(T)] = made;
        return made;
    }

    /// <summary>Puts <paramref name="item"/> in the slot of <typeparamref name="T"/>; null empties it.</summary>
    public void Set<T>(T? item)
        where T : class
    {
        if (item == null)
        {
            _items.Remove(typeof(T));
        }
        else
        {
            _items[typeof(T)] = item;
        }
    }

    /// <summary>Empties the slot of <typeparamref name="T"/> only while <paramref name="item"/> holds it.</summary>
    public void Remove<T>(T item)
        where T : class
    {
        if (_items.TryGetValue(typeof(T), out var held) && ReferenceEquals(held, item))
        {
            _items.Remove(typeof(T));
        }
    }
}
