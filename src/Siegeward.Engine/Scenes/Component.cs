using System.Collections;
using Siegeward.Engine.Timing;

namespace Siegeward.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The world calls the hooks; a hook is a plain virtual method.
/// Order: OnCreate (even when disabled), OnEnabled, OnFirstFrame before the first OnFrame,
/// OnFrame / OnLateFrame every frame while enabled and active, OnDisabled, OnDestroyed once.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public GameTime Time => World.Time;

    public string Name => SceneObject.Name;

    /// <summary>Alive until destroyed (itself or with its object), checked at the end of the frame.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && SceneObject.ActiveInHierarchy;

    internal bool Started { get; set; }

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
