/*
 * Turns touch phases into down, drag and up calls on the components of the pressed collider's
 * object. Began looks up the collider under the pointer and stores a press keyed by finger id;
 * later phases find that press by id and do not test for a hit again. A press ends on release,
 * when its collider is found dead, or when a scene unload has destroyed the collider. All three
 * paths go through Send, which shares one receiver buffer.
 */
using System.Numerics;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Physics;

/// <summary>
/// Pointer down / drag / up on colliders. A press that begins over a collider (and not over the interface) goes to
/// the components of that collider's object; the drag (every held frame) and the release go to the same object,
/// wherever the pointer is by then. Runs after the interface system so its <see cref="InputState.PointerOverUi"/> is set.
/// </summary>
public sealed class ColliderPointerSystem : IWorldSystem
{
    public const int DefaultOrder = 100;

    private readonly PhysicsWorld _physics;
    private readonly List<Collider2D> _hits = [];
    private readonly List<Component> _receivers = [];
    private readonly List<Press> _presses = [];

    public ColliderPointerSystem(PhysicsWorld physics)
    {
        _physics = physics;
    }

    public int Order { get; init; } = DefaultOrder;

    /// <summary>Layers that can be pressed.</summary>
    public int LayerMask { get; set; } = PhysicsWorld.AllLayers;

    public void OnPointer(InputState input)
    {
        var touches = input.Touches;
        for (var t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // Ends a press still held under the same finger id, so each finger has at most
                    // one entry and Find can stop at the first match.
                    Release(touch.FingerId, touch.Position);
                    // Checked only when a touch begins: a press already held keeps getting drags
                    // and its release while the pointer is over the interface.
                    if (!input.PointerOverUi)
                    {
                        Begin(touch);
                    }

                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Drag(touch);
                    break;
                default:
                    Release(touch.FingerId, touch.Position);
                    break;
            }
        }
    }

    /// <summary>
    /// Presses whose collider died with the scene are dropped without an Up call; those on
    /// surviving colliders carry on.
    /// </summary>
    public void OnSceneUnloaded() => _presses.RemoveAll(static p => !p.Collider.IsAlive);

    private void Begin(Touch touch)
    {
        var camera = Camera.Main(_physics.World);
        if (camera == null)
        {
            return;
        }

        var world = camera.ScreenToWorld(touch.Position);
        _physics.OverlapPointAll(world, _hits, LayerMask, hitTriggers: true);
        if (_hits.Count == 0)
        {
            return;
        }

        // The collider enabled last is taken to be on top.
        var target = _hits[^1];
        _hits.Clear();
        var data = new PointerEventData(touch.FingerId, touch.Position, world, target);
        // Stored before the Down handlers run, so if one destroys the collider, the next drag or
        // release finds the entry and discards it.
        _presses.Add(new Press(touch.FingerId, target, data));
        Send(target, data, PointerHook.Down);
    }

    private void Drag(Touch touch)
    {
        var i = Find(touch.FingerId);
        if (i < 0)
        {
            return;
        }

        var target = _presses[i].Collider;
        if (!target.IsAlive)
        {
            // With the entry gone, the later release of this finger finds nothing and sends no Up.
            _presses.RemoveAt(i);
            return;
        }

        Send(target, _presses[i].Data.MoveTo(touch.Position, ToWorld(touch.Position)), PointerHook.Drag);
    }

    private void Release(int finger, Vector2 screen)
    {
        var i = Find(finger);
        if (i < 0)
        {
            return;
        }

        var target = _presses[i].Collider;
        var data = _presses[i].Data;
        // Removed before the Up handlers run and whether or not the collider is alive, so a press
        // is released once at most.
        _presses.RemoveAt(i);
        if (target.IsAlive)
        {
            Send(target, data.MoveTo(screen, ToWorld(screen)), PointerHook.Up);
        }
    }

    /// <summary>
    /// Without a main camera the world position falls back to (0, 0), but drags and releases are
    /// still delivered with their true screen position.
    /// </summary>
    private Vector2 ToWorld(Vector2 screen) => Camera.Main(_physics.World)?.ScreenToWorld(screen) ?? Vector2.Zero;

    private int Find(int finger)
    {
        for (var i = 0; i < _presses.Count; i++)
        {
            if (_presses[i].Finger == finger)
            {
                return i;
            }
        }

        return -1;
    }

    private void Send(Collider2D target, PointerEventData data, PointerHook hook)
    {
        var obj = target.SceneObject;
        if (!obj.IsAlive)
        {
            return;
        }

        // Snapshot: a handler may add or destroy components.
        _receivers.Clear();
        _receivers.AddRange(obj.Components);
        for (var r = 0; r < _receivers.Count; r++)
        {
            var c = _receivers[r];
            // Tested per component inside the loop, because a handler called earlier in this pass
            // may have disabled or destroyed a later one.
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (hook)
            {
                case PointerHook.Down:
                    c.World.SafeCall(c, static (c, d) => c.OnPointerDown(d), data, nameof(Component.OnPointerDown));
                    break;
                case PointerHook.Drag:
                    c.World.SafeCall(c, static (c, d) => c.OnPointerDrag(d), data, nameof(Component.OnPointerDrag));
                    break;
                default:
                    c.World.SafeCall(c, static (c, d) => c.OnPointerUp(d), data, nameof(Component.OnPointerUp));
                    break;
            }
        }

        // Emptied so the buffer does not keep components referenced between calls.
        _receivers.Clear();
    }

    private enum PointerHook
    {
        Down,
        Drag,
        Up,
    }

    private readonly record struct Press(int Finger, Collider2D Collider, PointerEventData Data);
}
