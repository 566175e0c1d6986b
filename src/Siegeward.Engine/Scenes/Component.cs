using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Siegeward.Engine.Timing;

namespace Siegeward.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The world calls the hooks; a hook is a plain virtual method.
/// Order: OnCreate (even when disabled), OnEnabled, OnFirstFrame before the first OnFrame,
/// OnFrame / OnLateFrame every frame while enabled and active, OnDisabled, OnDestroyed once.
/// </summary>
/// <remarks>Its classes keep their methods when trimmed: the world looks once per class for the hooks it overrides.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    protected Component()
    {
        Hooks = FrameHookTable.Of(GetType());
    }

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>False for a component made but not yet added to an object (its setters run before it has a world).</summary>
    internal bool IsAttached => _sceneObject != null;

    public GameTime Time => World.Time;

    public string Name => SceneObject.Name;

    /// <summary>Alive until destroyed (itself or with its object), checked at the end of the frame.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && SceneObject.ActiveInHierarchy;

    internal bool Started { get; set; }

    /// <summary>Which per-frame hooks this component's class overrides; the world calls only those.</summary>
    internal FrameHooks Hooks { get; }

    internal long CreationOrder { get; set; }

    internal bool EnabledHookRan { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;

            // Set before AddComponent (a pre-configured component): the hooks follow when it is attached.
            if (_sceneObject == null || !IsAlive || !SceneObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                RunEnabled();
            }
            else
            {
                RunDisabled();
            }
        }
    }

    // ---- hooks ----
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A renderer on this object left the camera's view (checked after the frame's late hooks).</summary>
    protected internal virtual void OnBecameInvisible()
    {
    }

    /// <summary>A renderer on this object came into the camera's view.</summary>
    protected internal virtual void OnBecameVisible()
    {
    }

    /// <summary>The application lost focus, was minimised or is quitting (true), or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application is about to close; flush what must not be lost.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    // ---- physics contacts, delivered after the physics step ----
    protected internal virtual void OnTriggerEnter2D(Physics.Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay2D(Physics.Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Physics.Collider2D other)
    {
    }

    protected internal virtual void OnCollisionEnter2D(Physics.Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionStay2D(Physics.Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Physics.Collision2D collision)
    {
    }

    // ---- pointer on this object's collider ----
    protected internal virtual void OnPointerDown(Physics.PointerEventData eventData)
    {
    }

    /// <summary>Every frame while a press that began on this object's collider is held, wherever the pointer is.</summary>
    protected internal virtual void OnPointerDrag(Physics.PointerEventData eventData)
    {
    }

    protected internal virtual void OnPointerUp(Physics.PointerEventData eventData)
    {
    }

    // ---- routines and delayed calls ----
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds; cancel it by <paramref name="name"/>.</summary>
    public void Invoke(string name, Action action, float delay) => World.Invoker.Invoke(this, name, action, delay);

    public void InvokeRepeating(string name, Action action, float delay, float repeatRate) =>
        World.Invoker.Invoke(this, name, action, delay, repeatRate);

    public void CancelInvoke(string name) => World.Invoker.Cancel(this, name);

    public void CancelInvoke() => World.Invoker.CancelAll(this);

    public bool IsInvoking(string name) => World.Invoker.IsInvoking(this, name);

    // ---- convenience ----
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Removes this component alone, at the end of the frame.</summary>
    public void DestroySelf() => World.Destroy(this);

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject != null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to \"{_sceneObject.Name}\".");
        }

        _sceneObject = owner;
    }

    internal void RunCreate() => World.SafeCall(this, OnCreate, nameof(OnCreate));

    // Static hooks with the component as argument: a method group here would make a delegate on every call, and
    // pooled shots, effects and sounds are enabled and disabled all through a fight.
    internal void RunEnabled()
    {
        EnabledHookRan = true;
        if (!Started)
        {
            World.FirstFrameDue();
        }

        World.SafeCall(this, static (c, _) => c.OnEnabled(), false, nameof(OnEnabled));
    }

    internal void RunDisabled()
    {
        if (!EnabledHookRan)
        {
            return;
        }

        EnabledHookRan = false;
        World.SafeCall(this, static (c, _) => c.OnDisabled(), false, nameof(OnDisabled));
    }

    internal void MarkDead() => IsAlive = false;
}

/// <summary>The per-frame hooks a component class can override.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,

    /// <summary>OnBecameVisible or OnBecameInvisible: the visibility check works out its object's renderers.</summary>
    Visibility = 8,

    /// <summary>Any trigger or collision hook: the only components a contact is delivered to.</summary>
    Contacts = 16,
}

/// <summary>
/// Which per-frame hooks each component class overrides, found once per class: most components (pictures, labels,
/// colliders) override none, and calling their empty hooks on every frame was most of the world's frame walk.
/// </summary>
internal static class FrameHookTable
{
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, FrameHooks> _known = new();

    public static FrameHooks Of([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (_known.TryGetValue(type, out var hooks))
        {
            return hooks;
        }

        hooks = (Overrides(type, nameof(Component.OnPhysicsStep)) ? FrameHooks.PhysicsStep : FrameHooks.None)
            | (Overrides(type, nameof(Component.OnFrame)) ? FrameHooks.Frame : FrameHooks.None)
            | (Overrides(type, nameof(Component.OnLateFrame)) ? FrameHooks.LateFrame : FrameHooks.None)
            | (Overrides(type, nameof(Component.OnBecameVisible)) || Overrides(type, nameof(Component.OnBecameInvisible)) ? FrameHooks.Visibility : FrameHooks.None)
            | (OverridesContactHook(type) ? FrameHooks.Contacts : FrameHooks.None);
        _known.TryAdd(type, hooks);
        return hooks;
    }

    private static bool OverridesContactHook([DynamicallyAccessedMembers(Methods)] Type type)
    {
        Type[] trigger = [typeof(Physics.Collider2D)];
        Type[] collision = [typeof(Physics.Collision2D)];
        return Overrides(type, nameof(Component.OnTriggerEnter2D), trigger)
            || Overrides(type, nameof(Component.OnTriggerStay2D), trigger)
            || Overrides(type, nameof(Component.OnTriggerExit2D), trigger)
            || Overrides(type, nameof(Component.OnCollisionEnter2D), collision)
            || Overrides(type, nameof(Component.OnCollisionStay2D), collision)
            || Overrides(type, nameof(Component.OnCollisionExit2D), collision);
    }

    // When in doubt (a hook hidden by a method of the same name), the hook is called.
    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string hook, Type[]? parameters = null)
    {
        try
        {
            var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters ?? Type.EmptyTypes);
            return method == null || method.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    }
}
