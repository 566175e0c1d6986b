using System.Numerics;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Input;
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Engine.Timing;

namespace Siegeward.Engine.Scenes;

/// <summary>
/// Everything a running game holds: scene objects, clocks, routines, services and the scene manager.
/// One per host; tests make their own. <see cref="Current"/> is the world of the running host on this thread,
/// for the few static entry points the game design calls without an object at hand.
/// </summary>
public sealed class World
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<Component> _components = [];
    private readonly List<Component> _snapshot = [];

    // The components whose class overrides each per-frame hook, in the order of _components (creation order), and
    // the copies a phase walks.
    private readonly List<Component> _physicsHooks = [];
    private readonly List<Component> _frameHooks = [];
    private readonly List<Component> _lateHooks = [];
    private readonly List<Component> _hookSnapshot = [];

    // Live components by type for the systems that walk them every frame (renderers, animators), kept in step with _components.
    private readonly List<ComponentSet> _sets = [];
    private readonly List<SceneObject> _objects = [];
    // In the order asked for; a retired object (Retired set) is put away there instead of destroyed.
    private List<(SceneObject Obj, Action<SceneObject>? Retired)> _pendingObjects = [];
    private readonly List<Component> _renewing = [];
    private List<Component> _pendingComponents = [];

    // What a flush works through, swapped with the pending lists instead of copied: a shot put away at the end
    // of a frame makes no array. Hooks that destroy more add to the pending lists meanwhile, as before.
    private List<(SceneObject Obj, Action<SceneObject>? Retired)> _flushingObjects = [];
    private List<Component> _flushingComponents = [];
    private bool _flushing;
    private readonly List<IWorldSystem> _systems = [];
    private readonly List<IWorldSystem> _pointerSystems = [];
    private readonly List<IWorldSystem> _drawSystems = [];

    // Stacks for SceneObject.RefreshActivation's walks: each walk works on its own top part, so nested walks
    // (a hook activating another object) share them without copying lists.
    internal List<Component> ActivationComponents { get; } = [];

    internal List<Transform> ActivationChildren { get; } = [];

    // Phases walk copies, so a system added by a hook or a contact (a pool made on first use) waits for the next phase.
    private IWorldSystem[] _systemsNow = [];
    private IWorldSystem[] _pointerSystemsNow = [];
    private IWorldSystem[] _drawSystemsNow = [];
    private bool _systemsChanged;

    // A component that has not had its first frame was enabled on an active object since the last walk for first frames.
    private bool _firstFramesDue;

    // Components or objects died in this flush and are still in the lists until its end.
    private bool _deadComponents;
    private bool _deadObjects;
    private static readonly Predicate<Component> _isDead = static c => !c.IsAlive;
    private long _nextObjectId;
    private long _nextCreation;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new GameTime();
        Routines = new RoutineRunner(this);
        Invoker = new Invoker(this);
        Random = options.Random ?? new SeededRandom();
        Clock = options.Clock ?? SystemClock.Instance;
        Settings = options.Settings ?? SettingsStore.InMemory();
        Audio = new AudioSystem(this, options.AudioDevice ?? new NullAudioDevice());
        Scenes = new SceneManager(this);
        Templates = new Templates(this);
        DataFolder = options.DataFolder;
        _current = this;
    }

    /// <summary>The world of the host running on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static World? CurrentOrNull => _current;

    public GameTime Time { get; }

    public RoutineRunner Routines { get; }

    public Invoker Invoker { get; }

    public IRandom Random { get; set; }

    public IClock Clock { get; set; }

    public SettingsStore Settings { get; }

    public AudioSystem Audio { get; }

    public SceneManager Scenes { get; }

    public Templates Templates { get; }

    public InputState Input { get; internal set; } = new();

    /// <summary>Per-user folder for saves, logs and caches; null headless unless a test gives one.</summary>
    public string? DataFolder { get; }

    /// <summary>Screen size in pixels, set by the host every frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Rethrow exceptions from hooks instead of logging them (strict tests).</summary>
    public bool ThrowOnHookError { get; set; }

    /// <summary>Hook exceptions logged so far; tests assert it stays 0.</summary>
    public int HookErrorCount { get; private set; }

    /// <summary>Set by a quit request from the game (a quit button); the host closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Every live object, children included, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>What this frame draws, rebuilt after the frame when the backend wants pictures.</summary>
    public Rendering.DrawList DrawList { get; } = new();

    /// <summary>Measures text for layout; the desktop sets the real font's measurer.</summary>
    public Rendering.ITextMeasurer TextMeasurer { get; set; } = Rendering.EstimatedTextMeasurer.Instance;

    public void MakeCurrent() => _current = this;

    /// <summary>This thread runs no world any more (a worker that built one for another thread to run).</summary>
    public static void LeaveCurrent() => _current = null;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        return obj;
    }

    public SceneObject CreateObject(string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>Adds an engine system (physics, UI, animation, rendering bookkeeping) to the frame.</summary>
    public T AddSystem<T>(T system)
        where T : IWorldSystem
    {
        _systemsChanged = true;
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        InsertSorted(_pointerSystems, system, static s => s.PointerOrder);
        InsertSorted(_drawSystems, system, static s => s.DrawOrder);
        return system;
    }

    public T? GetSystem<T>()
        where T : class, IWorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Keeps a top-level object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null)
        {
            root = root.Transform.Parent.SceneObject;
        }

        root.MarkPersistent();
    }

    public void Destroy(SceneObject obj)
    {
        if (!obj.IsAlive || obj.IsDestroying)
        {
            return;
        }

        obj.IsDestroying = true;
        _pendingObjects.Add((obj, null));
    }

    /// <summary>
    /// Puts the object away at the end of this frame, at the point where <see cref="Destroy(SceneObject)"/> would
    /// remove it: it is deactivated (its colliders and bodies leave the physics), its routines and delayed calls
    /// stop, it leaves its parent, and <paramref name="retired"/> gets it to keep for <see cref="Renew"/>.
    /// </summary>
    public void Retire(SceneObject obj, Action<SceneObject> retired)
    {
        if (!obj.IsAlive || obj.IsDestroying)
        {
            return;
        }

        obj.IsDestroying = true;
        _pendingObjects.Add((obj, retired));
    }

    /// <summary>
    /// Takes back a retired object as if it were just made: its components run after every other, as a new
    /// object's would, and see their first frame again. It stays inactive until the caller activates it.
    /// </summary>
    public void Renew(SceneObject obj)
    {
        if (!obj.IsAlive || obj.IsDestroying || obj.ActiveSelf)
        {
            throw new InvalidOperationException($"\"{obj.Name}\" is not a retired object.");
        }

        obj.IsRetired = false;
        _objects.Remove(obj);
        _objects.Add(obj);
        _renewing.Clear();
        CollectTree(obj, _renewing);

        // Made one after another, they ran in the order they were made; they keep it.
        for (var i = 1; i < _renewing.Count; i++)
        {
            var c = _renewing[i];
            var j = i - 1;
            while (j >= 0 && _renewing[j].CreationOrder > c.CreationOrder)
            {
                _renewing[j + 1] = _renewing[j];
                j--;
            }

            _renewing[j + 1] = c;
        }

        foreach (var c in _renewing)
        {
            _components.Remove(c);
            Untrack(c);
            c.CreationOrder = ++_nextCreation;
            c.Started = false;
            _components.Add(c);
            Track(c);
        }

        _renewing.Clear();
        _firstFramesDue = true;
    }

    public void Destroy(SceneObject obj, float delay)
    {
        if (!(delay > 0f))
        {
            Destroy(obj);
            return;
        }

        var holder = DelayedDestroyer.For(this);
        holder.Schedule(obj, delay);
    }

    public void Destroy(Component component)
    {
        if (!component.IsAlive || _pendingComponents.Contains(component))
        {
            return;
        }

        _pendingComponents.Add(component);
    }

    public T? FindComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Every live component of type <typeparamref name="T"/> in creation order (as <see cref="FindComponents{T}"/>
    /// finds them), kept up to date as components come and go. A caller that runs hooks while it walks it copies it first.
    /// </summary>
    public IReadOnlyList<T> ComponentsOf<T>()
        where T : Component
    {
        foreach (var set in _sets)
        {
            if (set is ComponentSet<T> found)
            {
                return found.Items;
            }
        }

        var made = new ComponentSet<T>();
        FindComponents(made.Items);
        _sets.Add(made);
        return made.Items;
    }

    public void FindComponents<T>(List<T> into)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                into.Add(t);
            }
        }
    }

    /// <remarks>A retired object (put away to be used again) is not found.</remarks>
    public SceneObject? FindObject(string name)
    {
        foreach (var r in _objects)
        {
            if (r.IsAlive && !r.IsRetired && r.Name == name)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>Asks the host to close after this frame (the quit button of a menu).</summary>
    public void RequestQuit() => QuitRequested = true;

    // ---- frame phases, called by the game loop ----
    private IWorldSystem[] SystemsNow(int which)
    {
        if (_systemsChanged)
        {
            _systemsNow = [.. _systems];
            _pointerSystemsNow = [.. _pointerSystems];
            _drawSystemsNow = [.. _drawSystems];
            _systemsChanged = false;
        }

        return which switch
        {
            0 => _systemsNow,
            1 => _pointerSystemsNow,
            _ => _drawSystemsNow,
        };
    }

    internal void PhysicsStep(float dt)
    {
        HookSnapshot(_physicsHooks);
        foreach (var c in _hookSnapshot)
        {
            if (c.Started && c.IsActiveAndEnabled)
            {
                SafeCall(c, Hook.PhysicsStep);
            }
        }

        foreach (var s in SystemsNow(0))
        {
            s.OnFixedStep(dt);
        }
    }

    internal void Update()
    {
        // Both walks take the components as they stand now: one made by a first-frame hook waits for the next frame.
        HookSnapshot(_frameHooks);
        if (_firstFramesDue)
        {
            _firstFramesDue = false;
            Snapshot();
            foreach (var c in _snapshot)
            {
                if (!c.Started && c.IsActiveAndEnabled)
                {
                    c.Started = true;
                    SafeCall(c, Hook.FirstFrame);
                }
            }
        }

        foreach (var c in _hookSnapshot)
        {
            if (c.Started && c.IsActiveAndEnabled)
            {
                SafeCall(c, Hook.Frame);
            }
        }

        foreach (var s in SystemsNow(0))
        {
            s.OnFrame();
        }

        Routines.RunUpdatePhase();
        Invoker.RunDue();
    }

    internal void LateUpdate()
    {
        HookSnapshot(_lateHooks);
        foreach (var c in _hookSnapshot)
        {
            if (c.Started && c.IsActiveAndEnabled)
            {
                SafeCall(c, Hook.LateFrame);
            }
        }

        foreach (var s in SystemsNow(0))
        {
            s.OnLateFrame();
        }

        Routines.RunEndOfFramePhase();
    }

    internal void Pointer()
    {
        foreach (var s in SystemsNow(1))
        {
            s.OnPointer(Input);
        }
    }

    /// <summary>Rebuilds <see cref="DrawList"/>: every system that draws, lowest <see cref="IWorldSystem.DrawOrder"/> first.</summary>
    public void BuildDrawList()
    {
        DrawList.Clear();
        foreach (var s in SystemsNow(2))
        {
            s.OnDraw(DrawList);
        }
    }

    /// <summary>Runs deferred destruction. Destruction hooks that destroy more are handled in the same pass.</summary>
    internal void FlushDestroyed()
    {
        if (_pendingObjects.Count == 0 && _pendingComponents.Count == 0)
        {
            return;
        }

        // A flush started from a destruction hook works on copies, leaving the outer flush's lists alone.
        var nested = _flushing;
        _flushing = true;
        try
        {
            var guard = 0;
            while ((_pendingObjects.Count > 0 || _pendingComponents.Count > 0) && guard++ < 64)
            {
                if (nested)
                {
                    var components = _pendingComponents.ToArray();
                    var objects = _pendingObjects.ToArray();
                    _pendingComponents.Clear();
                    _pendingObjects.Clear();
                    FlushOnce(components, objects);
                    continue;
                }

                (_flushingComponents, _pendingComponents) = (_pendingComponents, _flushingComponents);
                (_flushingObjects, _pendingObjects) = (_pendingObjects, _flushingObjects);
                try
                {
                    FlushOnce(_flushingComponents, _flushingObjects);
                }
                finally
                {
                    _flushingComponents.Clear();
                    _flushingObjects.Clear();
                }
            }
        }
        finally
        {
            _flushing = nested;
        }

        // The dead leave the world's lists in one pass each (removing them one by one was quadratic when a scene
        // goes); the lists keep their order, and everything that walks them in between skips the dead.
        if (_deadComponents)
        {
            _deadComponents = false;
            _components.RemoveAll(_isDead);
            _physicsHooks.RemoveAll(_isDead);
            _frameHooks.RemoveAll(_isDead);
            _lateHooks.RemoveAll(_isDead);
            foreach (var set in _sets)
            {
                set.RemoveDead();
            }
        }

        if (_deadObjects)
        {
            _deadObjects = false;
            _objects.RemoveAll(static o => !o.IsAlive);
        }
    }

    // One round of a flush: what was asked for until it began. The pending lists are empty while it runs.
    private void FlushOnce(IReadOnlyList<Component> components, IReadOnlyList<(SceneObject Obj, Action<SceneObject>? Retired)> objects)
    {
        for (var i = 0; i < components.Count; i++)
        {
            DestroyComponentNow(components[i]);
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var (o, retired) = objects[i];
            if (retired == null)
            {
                DestroyObjectNow(o);
            }
            else
            {
                RetireObjectNow(o, retired);
            }
        }
    }

    internal void DestroyAllExceptPersistent()
    {
        foreach (var r in _objects.ToArray())
        {
            if (!r.IsPersistent)
            {
                Destroy(r);
            }
        }

        FlushDestroyed();
        foreach (var s in SystemsNow(0))
        {
            s.OnSceneUnloaded();
        }
    }

    /// <summary>Tells every live component the application paused (focus lost, minimised) or resumed.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        Snapshot();
        foreach (var c in _snapshot)
        {
            if (c.IsAlive)
            {
                SafeCall(c, () => c.OnApplicationPause(paused), nameof(c.OnApplicationPause));
            }
        }
    }

    /// <summary>Tells every live component the application closes, then writes the settings store.</summary>
    public void NotifyQuit()
    {
        Snapshot();
        foreach (var c in _snapshot)
        {
            if (c.IsAlive)
            {
                SafeCall(c, c.OnApplicationQuit, nameof(c.OnApplicationQuit));
            }
        }

        Settings.SaveOnClose();
    }

    internal long NextObjectId() => ++_nextObjectId;

    internal void Register(Component c)
    {
        c.CreationOrder = ++_nextCreation;
        _components.Add(c);
        Track(c);
    }

    /// <summary>A component that has not started was enabled on an active object: its first frame is due.</summary>
    internal void FirstFrameDue() => _firstFramesDue = true;

    private void Track(Component c)
    {
        foreach (var set in _sets)
        {
            set.Add(c);
        }

        var hooks = c.Hooks;
        if ((hooks & FrameHooks.PhysicsStep) != 0)
        {
            _physicsHooks.Add(c);
        }

        if ((hooks & FrameHooks.Frame) != 0)
        {
            _frameHooks.Add(c);
        }

        if ((hooks & FrameHooks.LateFrame) != 0)
        {
            _lateHooks.Add(c);
        }
    }

    private void Untrack(Component c)
    {
        foreach (var set in _sets)
        {
            set.Remove(c);
        }

        var hooks = c.Hooks;
        if ((hooks & FrameHooks.PhysicsStep) != 0)
        {
            _physicsHooks.Remove(c);
        }

        if ((hooks & FrameHooks.Frame) != 0)
        {
            _frameHooks.Remove(c);
        }

        if ((hooks & FrameHooks.LateFrame) != 0)
        {
            _lateHooks.Remove(c);
        }
    }

    // The per-frame hooks go through an enum rather than a delegate so a frame allocates nothing.
    private enum Hook
    {
        PhysicsStep,
        FirstFrame,
        Frame,
        LateFrame,
    }

    private void SafeCall(Component c, Hook hook)
    {
        if (ThrowOnHookError)
        {
            Run(c, hook);
            return;
        }

        try
        {
            Run(c, hook);
        }
        catch (Exception e)
        {
            HookErrorCount++;
            Log.Error($"{c.GetType().Name}.On{hook} on \"{c.SceneObject.Name}\" failed: {e}");
        }
    }

    private static void Run(Component c, Hook hook)
    {
        switch (hook)
        {
            case Hook.PhysicsStep:
                c.OnPhysicsStep();
                break;
            case Hook.FirstFrame:
                c.OnFirstFrame();
                break;
            case Hook.Frame:
                c.OnFrame();
                break;
            default:
                c.OnLateFrame();
                break;
        }
    }

    internal void SafeCall(Component c, Action hook, string hookName)
    {
        if (ThrowOnHookError)
        {
            hook();
            return;
        }

        try
        {
            hook();
        }
        catch (Exception e)
        {
            HookErrorCount++;
            Log.Error($"{c.GetType().Name}.{hookName} on \"{c.SceneObject.Name}\" failed: {e}");
        }
    }

    /// <summary>As <see cref="SafeCall(Component, Action, string)"/>, with an argument, so a static hook needs no closure.</summary>
    internal void SafeCall<TArg>(Component c, Action<Component, TArg> hook, TArg arg, string hookName)
    {
        if (ThrowOnHookError)
        {
            hook(c, arg);
            return;
        }

        try
        {
            hook(c, arg);
        }
        catch (Exception e)
        {
            HookErrorCount++;
            Log.Error($"{c.GetType().Name}.{hookName} on \"{c.SceneObject.Name}\" failed: {e}");
        }
    }

    // Stable: systems of equal order keep the order they were added in.
    private static void InsertSorted(List<IWorldSystem> list, IWorldSystem system, Func<IWorldSystem, int> key)
    {
        var at = list.Count;
        while (at > 0 && key(list[at - 1]) > key(system))
        {
            at--;
        }

        list.Insert(at, system);
    }

    private void Snapshot()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_components);
    }

    private void HookSnapshot(List<Component> hooked)
    {
        _hookSnapshot.Clear();
        _hookSnapshot.AddRange(hooked);
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        c.RunDisabled();
        SafeCall(c, c.OnDestroyed, nameof(c.OnDestroyed));
        c.MarkDead();
        Routines.StopAll(c);
        Invoker.CancelAll(c);
        c.SceneObject.RemoveComponent(c);
        _deadComponents = true;
    }

    private static void CollectTree(SceneObject o, List<Component> into)
    {
        into.AddRange(o.Components);
        foreach (var child in o.Transform.Children)
        {
            CollectTree(child.SceneObject, into);
        }
    }

    private void RetireObjectNow(SceneObject o, Action<SceneObject> retired)
    {
        if (!o.IsAlive)
        {
            return;
        }

        o.SetActive(false);
        _renewing.Clear();
        CollectTree(o, _renewing);
        foreach (var c in _renewing)
        {
            Routines.StopAll(c);
            Invoker.CancelAll(c);
        }

        _renewing.Clear();
        o.Transform.SetParent(null, worldPositionStays: true);
        o.IsDestroying = false;
        o.IsRetired = true;
        retired(o);
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (!o.IsAlive)
        {
            return;
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            DestroyObjectNow(child.SceneObject);
        }

        foreach (var c in o.Components.ToArray())
        {
            DestroyComponentNow(c);
        }

        o.MarkDead();
        o.Transform.Parent?.DetachChild(o.Transform);
        _deadObjects = true;
    }
}

internal abstract class ComponentSet
{
    public abstract void Add(Component c);

    public abstract void Remove(Component c);

    public abstract void RemoveDead();
}

internal sealed class ComponentSet<T> : ComponentSet
    where T : Component
{
    public List<T> Items { get; } = [];

    public override void Add(Component c)
    {
        if (c is T t)
        {
            Items.Add(t);
        }
    }

    public override void Remove(Component c)
    {
        if (c is T t)
        {
            Items.Remove(t);
        }
    }

    public override void RemoveDead() => Items.RemoveAll(static c => !c.IsAlive);
}

/// <summary>Options for a new world; anything left null gets a sensible default.</summary>
public sealed class WorldOptions
{
    public IRandom? Random { get; init; }

    public IClock? Clock { get; init; }

    public SettingsStore? Settings { get; init; }

    public IAudioDevice? AudioDevice { get; init; }

    public string? DataFolder { get; init; }
}

/// <summary>An engine service that takes part in the frame (physics, UI, animation...).</summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;

    /// <summary>Order of the pointer phase; the interface takes the pointer before world colliders.</summary>
    int PointerOrder => Order;

    /// <summary>Order of drawing; the interface draws after (above) the world.</summary>
    int DrawOrder => Order;

    void OnFixedStep(float dt)
    {
    }

    void OnPointer(InputState input)
    {
    }

    void OnFrame()
    {
    }

    void OnLateFrame()
    {
    }

    void OnSceneUnloaded()
    {
    }

    /// <summary>Adds this system's pictures to the frame (world renderer, interface canvases).</summary>
    void OnDraw(Rendering.DrawList list)
    {
    }
}

/// <summary>Runs delayed destruction in game time, so a paused game keeps its corpses.</summary>
internal sealed class DelayedDestroyer : Component
{
    public static DelayedDestroyer For(World world)
    {
        var kept = world.ComponentsOf<DelayedDestroyer>();
        for (var i = 0; i < kept.Count; i++)
        {
            if (kept[i].IsAlive)
            {
                return kept[i];
            }
        }

        var obj = world.CreateObject("Delayed destroyer");
        world.KeepAcrossLoads(obj);
        return obj.AddComponent<DelayedDestroyer>();
    }

    public void Schedule(SceneObject target, float delay) =>
        Invoke("SelfDestroy", () =>
        {
            if (target.IsAlive)
            {
                World.Destroy(target);
            }
        }, delay);
}
