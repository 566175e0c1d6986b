using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Rendering;

/// <summary>
/// Draws every live renderer of the world through the main camera: culled against the view, sorted by
/// sorting layer, then order, then creation (stable), emitted as screen-space commands. After the late
/// hooks it tells objects whose renderer left or entered the view. A steady frame allocates nothing:
/// the lists are kept and the sort runs on packed integer keys.
/// </summary>
public sealed class WorldRenderer : IWorldSystem
{
    private const int OrderBias = 32768;

    private readonly World _world;
    private readonly List<Renderer> _renderers = [];
    private ulong[] _keys = new ulong[256];

    public WorldRenderer(World world, SortingLayers? layers = null)
    {
        _world = world;
        Layers = layers ?? new SortingLayers();
    }

    /// <summary>World rendering comes before the interface canvases.</summary>
    public int Order => -1000;

    public SortingLayers Layers { get; }

    /// <summary>Renderers drawn in the last built frame (after culling).</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>The world's renderer system, added on first use.</summary>
    public static WorldRenderer For(World world) => world.GetSystem<WorldRenderer>() ?? world.AddSystem(new WorldRenderer(world));

    public void OnLateFrame()
    {
        var camera = Camera.Main(_world);
        if (camera == null)
        {
            return;
        }

        var view = camera.WorldBounds;
        Gather();
        foreach (var r in _renderers)
        {
            // Nobody hears this one: its bounds (a whole rig's, for a skeleton) are not measured for nothing. Should a
            // listener come, its first check tells it as a new renderer's would.
            var obj = r.SceneObject;
            if (obj.VisibilityListeners == 0)
            {
                r.VisibilityKnown = false;
                continue;
            }

            if (!r.IsActiveAndEnabled || obj.IsDestroying)
            {
                continue;
            }

            var visible = r.HasContent && view.Overlaps(r.Bounds);
            if (r.VisibilityKnown && visible == r.IsVisible)
            {
                continue;
            }

            var first = !r.VisibilityKnown;
            r.VisibilityKnown = true;
            r.IsVisible = visible;

            // Nothing to report for a renderer that starts out of view.
            if (first && !visible)
            {
                continue;
            }

            Notify(r.SceneObject, visible);
        }

        _renderers.Clear();
    }

    public void OnDraw(DrawList list)
    {
        LastDrawnCount = 0;
        var camera = Camera.Main(_world);
        if (camera == null)
        {
            return;
        }

        list.ClearColor = camera.Background;
        var view = camera.WorldBounds;
        Gather();
        if (_keys.Length < _renderers.Count)
        {
            _keys = new ulong[Math.Max(_renderers.Count, _keys.Length * 2)];
        }

        var n = 0;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled || !r.HasContent || !view.Overlaps(r.Bounds))
            {
                continue;
            }

            var layer = (ulong)Math.Clamp(r.LayerIndex(Layers), 0, 255);
            var order = (ulong)(Math.Clamp(r.SortingOrder, short.MinValue, short.MaxValue) + OrderBias);

            // Layer, order, then the index in creation order: unique keys, so the sort is stable.
            _keys[n++] = (layer << 56) | (order << 40) | (uint)i;
        }

        var keys = _keys.AsSpan(0, n);
        keys.Sort();
        var m = camera.WorldToScreenMatrix;
        foreach (var k in keys)
        {
            _renderers[(int)(k & 0xFF_FFFF_FFFFUL)].Emit(list, m);
        }

        LastDrawnCount = n;
        _renderers.Clear();
    }

    public void OnSceneUnloaded() => _renderers.Clear();

    private void Gather()
    {
        _renderers.Clear();
        _renderers.AddRange(_world.ComponentsOf<Renderer>());
    }

    private void Notify(SceneObject obj, bool visible)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive)
            {
                continue;
            }

            // Static hooks: a method group here would make a delegate per component per change.
            if (visible)
            {
                _world.SafeCall(c, static (c, _) => c.OnBecameVisible(), 0, nameof(c.OnBecameVisible));
            }
            else
            {
                _world.SafeCall(c, static (c, _) => c.OnBecameInvisible(), 0, nameof(c.OnBecameInvisible));
            }
        }
    }
}
