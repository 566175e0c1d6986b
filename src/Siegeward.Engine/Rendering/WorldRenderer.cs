using System.Numerics;
using System.Runtime.InteropServices;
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
    private Renderer[] _drawn = new Renderer[256];
    private DrawCommand[] _quads = new DrawCommand[256];
    private SpritePass[] _prepared = new SpritePass[256];
    private ulong[] _lastKeys = [];
    private ulong[] _lastSorted = [];
    private int _lastCount = -1;

    // Where each drawn renderer of the last frame put its quad among the frame's world quads (-1: none), while that
    // frame drew nothing but plain quads. A frame that meets the same renderers with the same keys and kinds writes
    // each quad straight into its place in the list: no sort, no copy of the quads.
    private int[] _slots = [];
    private int _lastQuadCount;
    private bool _slotsKept;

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
        var m = camera.WorldToScreenMatrix;
        Gather();
        if (_keys.Length < _renderers.Count)
        {
            var size = Math.Max(_renderers.Count, _keys.Length * 2);
            _keys = new ulong[size];
            Array.Resize(ref _drawn, size);
            Array.Resize(ref _quads, size);
            Array.Resize(ref _prepared, size);
        }

        // One pass in creation order culls, makes the sort keys and the quads of plain sprites: the sorted
        // emission then copies those instead of visiting each sprite, its transform and picture again. While the
        // frame goes as the last one did, each quad is written straight into its place in the list instead.
        var n = 0;
        var layers = Layers;
        var keysOut = _keys;
        var quads = _quads;
        var drawn = _drawn;
        var preparedOut = _prepared;
        var slots = _slots;
        var lastKeys = _lastKeys;
        var lastCount = _slotsKept ? _lastCount : 0;
        var speculate = lastCount > 0;
        var room = speculate ? list.Reserve(_lastQuadCount) : default;
        foreach (var r in CollectionsMarshal.AsSpan(_renderers))
        {
            SpritePass prepared;
            var inRoom = false;
            if (r is SpriteRenderer sprite)
            {
                if (speculate && n < lastCount && slots[n] >= 0)
                {
                    // The slot held anything last frame; a quad's unused fields must be zero.
                    ref var target = ref room[slots[n]];
                    target = default;
                    prepared = sprite.Prepare(view, m, ref target);
                    inRoom = true;
                }
                else
                {
                    prepared = sprite.Prepare(view, m, ref quads[n]);
                }

                if (prepared == SpritePass.Culled)
                {
                    continue;
                }
            }
            else
            {
                if (!r.IsActiveAndEnabled || !r.HasContent || !view.Overlaps(r.Bounds))
                {
                    continue;
                }

                prepared = SpritePass.Emit;
            }

            var layer = (ulong)Math.Clamp(r.LayerIndex(layers), 0, 255);
            var order = (ulong)(Math.Clamp(r.SortingOrder, short.MinValue, short.MaxValue) + OrderBias);

            // Layer, order, then the place in creation order: unique keys, so the sort is stable.
            var key = (layer << 56) | (order << 40) | (uint)n;
            keysOut[n] = key;

            // Only a renderer that emits its own commands is visited again; a quad is ready in its slot.
            if (prepared == SpritePass.Emit)
            {
                drawn[n] = r;
            }

            preparedOut[n] = prepared;
            if (speculate && (n >= lastCount || key != lastKeys[n] || prepared == SpritePass.Emit || (prepared == SpritePass.Quad) != (slots[n] >= 0)))
            {
                speculate = false;
                TakeBack(room, Math.Min(n, lastCount));
                if (inRoom)
                {
                    _quads[n] = room[slots[n]];
                }
            }

            n++;
        }

        if (speculate)
        {
            if (n == lastCount)
            {
                // The very renderers, keys and kinds of the last frame: their quads already stand in sorted order.
                // (None of them emits its own commands, so none was kept in the drawn array.)
                list.Commit(_lastQuadCount);
                LastDrawnCount = n;
                _renderers.Clear();
                return;
            }

            TakeBack(room, n);
        }

        var keys = _keys.AsSpan(0, n);
        SortUnlessAsBefore(keys);
        if (_slots.Length < _lastKeys.Length)
        {
            _slots = new int[_lastKeys.Length];
        }

        var kept = true;
        var quadCount = 0;
        foreach (var k in keys)
        {
            var at = (int)(k & 0xFF_FFFF_FFFFUL);
            switch (_prepared[at])
            {
                case SpritePass.Quad:
                    list.Add(in _quads[at]);
                    _slots[at] = quadCount++;
                    break;
                case SpritePass.Emit:
                    _drawn[at].Emit(list, m);
                    kept = false;
                    break;
                default:
                    _slots[at] = -1;
                    break;
            }
        }

        _slotsKept = kept;
        _lastQuadCount = quadCount;
        LastDrawnCount = n;
        Array.Clear(_drawn, 0, n);
        _renderers.Clear();
    }

    /// <summary>
    /// Gives up writing straight into the list: the quads of the first <paramref name="count"/> renderers, written
    /// into their last frame's places in <paramref name="room"/>, go back to the quads array for the sort.
    /// </summary>
    private void TakeBack(Span<DrawCommand> room, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var slot = _slots[i];
            if (slot >= 0)
            {
                _quads[i] = room[slot];
            }
        }
    }

    /// <summary>
    /// Sorts <paramref name="keys"/>; when they are the very keys of the last frame (nothing entered, left or
    /// changed layer or order) the last frame's sorted keys are copied instead.
    /// </summary>
    private void SortUnlessAsBefore(Span<ulong> keys)
    {
        if (keys.Length == _lastCount && keys.SequenceEqual(_lastKeys.AsSpan(0, keys.Length)))
        {
            _lastSorted.AsSpan(0, keys.Length).CopyTo(keys);
            return;
        }

        if (_lastKeys.Length < keys.Length)
        {
            _lastKeys = new ulong[_keys.Length];
            _lastSorted = new ulong[_keys.Length];
        }

        keys.CopyTo(_lastKeys);
        keys.Sort();
        keys.CopyTo(_lastSorted);
        _lastCount = keys.Length;
    }

    public void OnSceneUnloaded()
    {
        _renderers.Clear();
        _slotsKept = false;
        Array.Clear(_quads);
    }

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
