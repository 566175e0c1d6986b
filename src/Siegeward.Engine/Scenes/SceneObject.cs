using System.Numerics;

namespace Siegeward.Engine.Scenes;

/// <summary>A named thing in a scene: a transform, a list of components, an active flag.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _wasActiveInHierarchy = true;

    // Kept equal to the walk up the parents (see ActiveInHierarchyNow) before any hook can run: every component's
    // activity is asked several times a frame, and the parent chains of interface objects are deep.
    private bool _activeInHierarchy = true;
    private bool _persistent;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }

    public long Id { get; }

    public string Name { get; set; }

    /// <summary>Free label for lookups ("Enemy", "Ground", ...).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index (see the physics world's layer names).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => IsAlive ? _activeInHierarchy : ActiveInHierarchyNow;

    // A destroyed object is no longer its parent's child, so its kept value would not follow the parent.
    private bool ActiveInHierarchyNow => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchyNow ?? true);

    /// <summary>False once destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from the call to Destroy until the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Put away by <see cref="World.Retire"/> until <see cref="World.Renew"/> takes it back: not in the scene.</summary>
    public bool IsRetired { get; internal set; }

    /// <summary>Kept across scene loads.</summary>
    public bool IsPersistent => Transform.Parent?.SceneObject.IsPersistent ?? _persistent;

    internal void MarkPersistent() => _persistent = true;

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed \"{Name}\".");
        }

        component.Attach(this);
        if ((component.Hooks & FrameHooks.Visibility) != 0)
        {
            VisibilityListeners++;
        }
        _components.Add(component);
        World.Register(component);
        component.RunCreate();
        if (component.Enabled && ActiveInHierarchy && component.IsAlive)
        {
            component.RunEnabled();
        }

        return component;
    }

    public T? GetComponent<T>()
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

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into)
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

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>This object first, then its subtree depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var c = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(into);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        UpdateActiveInHierarchy();
        RefreshActivation();
    }

    /// <summary>Marks the object (and its children) for destruction at the end of this frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(float delay) => World.Destroy(this, delay);

    public void SetParent(SceneObject? parent, bool worldPositionStays = true) =>
        Transform.SetParent(parent?.Transform, worldPositionStays);

    public override string ToString() => $"{Name}#{Id}";

    internal void OnParentChanged()
    {
        UpdateActiveInHierarchy();
        RefreshActivation();
    }

    internal void RefreshActivation()
    {
        var now = ActiveInHierarchy;
        if (now != _wasActiveInHierarchy)
        {
            _wasActiveInHierarchy = now;
            if (!now)
            {
                World.Routines.StopAllForObject(this);
            }

            // The walk sees the components present when it began, as a copy would, without making one: they
            // go on the world's shared stack, and a hook that activates another object stacks its own above.
            var stack = World.ActivationComponents;
            var start = stack.Count;
            stack.AddRange(_components);
            var end = stack.Count;
            try
            {
                for (var i = start; i < end; i++)
                {
                    var c = stack[i];
                    if (!c.Enabled || !c.IsAlive)
                    {
                        continue;
                    }

                    if (now)
                    {
                        c.RunEnabled();
                    }
                    else
                    {
                        c.RunDisabled();
                    }
                }
            }
            finally
            {
                stack.RemoveRange(start, stack.Count - start);
            }
        }

        var children = World.ActivationChildren;
        var first = children.Count;
        children.AddRange(Transform.ChildList);
        var last = children.Count;
        try
        {
            for (var i = first; i < last; i++)
            {
                children[i].SceneObject.RefreshActivation();
            }
        }
        finally
        {
            children.RemoveRange(first, children.Count - first);
        }
    }

    // No hook runs in here, so no code ever sees a kept value that disagrees with the parents.
    private void UpdateActiveInHierarchy()
    {
        _activeInHierarchy = _activeSelf && (Transform.Parent?.SceneObject._activeInHierarchy ?? true);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.UpdateActiveInHierarchy();
        }
    }

    /// <summary>Components here that hear when a renderer of this object enters or leaves the view.</summary>
    internal int VisibilityListeners { get; private set; }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c) && (c.Hooks & FrameHooks.Visibility) != 0)
        {
            VisibilityListeners--;
        }
    }

    internal void MarkDead() => IsAlive = false;

    internal Vector3 WorldPosition => Transform.Position;
}
