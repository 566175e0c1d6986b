using System.Numerics;

namespace Siegeward.Engine.Scenes;

/// <summary>
/// Position, rotation (degrees about the screen axis) and scale of a scene object, relative to its parent.
/// World values are computed on demand from the parent chain; z is kept for draw depth and sound only.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Matrix3x2 _localToWorld;
    private int _localToWorldVersion = -1;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    // The list itself, for a List-to-List copy that makes no enumerator.
    internal List<Transform> ChildList => _children;

    /// <summary>Bumped on every change here or above; renderers and physics compare it to skip work.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A component of this object is told when this transform's own scale or parent changes (an interface element
    /// laid out on demand). A flag, not a reference: it fits the object's padding, so no transform grows for it.
    /// </summary>
    internal bool IsWatched { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
            if (IsWatched)
            {
                SceneObject.GetComponent<ITransformWatcher>()?.TransformChanged(parentChanged: false);
            }
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Vector2 Position2D => new(Position.X, Position.Y);

    /// <summary>World rotation in degrees. A mirrored parent (negative x or y scale) turns the other way.</summary>
    public float Rotation
    {
        get
        {
            if (Parent == null)
            {
                return _localRotation;
            }

            return Parent.Rotation + (Parent.IsMirrored ? -_localRotation : _localRotation);
        }

        set
        {
            if (Parent == null)
            {
                LocalRotation = value;
                return;
            }

            var relative = value - Parent.Rotation;
            LocalRotation = Parent.IsMirrored ? -relative : relative;
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null)
            {
                return _localScale;
            }

            var p = Parent.LossyScale;
            return new Vector3(p.X * _localScale.X, p.Y * _localScale.Y, p.Z * _localScale.Z);
        }
    }

    /// <summary>Unit vector of the local x axis in world space.</summary>
    public Vector2 Right
    {
        get
        {
            var r = Rotation * (MathF.PI / 180f);
            var flip = LossyScale.X < 0 ? -1f : 1f;
            return new Vector2(MathF.Cos(r) * flip, MathF.Sin(r) * flip);
        }
    }

    /// <summary>Unit vector of the local y axis in world space.</summary>
    public Vector2 Up
    {
        get
        {
            var r = Rotation * (MathF.PI / 180f);
            var flip = LossyScale.Y < 0 ? -1f : 1f;
            return new Vector2(-MathF.Sin(r) * flip, MathF.Cos(r) * flip);
        }
    }

    internal bool IsMirrored
    {
        get
        {
            var s = LossyScale;
            return (s.X < 0) ^ (s.Y < 0);
        }
    }

    /// <summary>Local-to-world matrix of the xy plane (row vectors, as System.Numerics uses).</summary>
    /// <summary>Kept until this transform or one above it changes: culling, drawing and bones read it many times a frame.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_localToWorldVersion != Version)
            {
                var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
                _localToWorld = Parent == null ? local : local * Parent.LocalToWorld;
                _localToWorldVersion = Version;
            }

            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld);
        return new Vector3(p, WorldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inverse))
        {
            // A zero scale collapses the plane; the best answer is the origin.
            return new Vector3(0, 0, world.Z - WorldZ);
        }

        var p = Vector2.Transform(new Vector2(world.X, world.Y), inverse);
        return new Vector3(p, world.Z - WorldZ);
    }

    public Vector2 TransformDirection(Vector2 local) => Vector2.Normalize(Vector2.TransformNormal(local, LocalToWorld));

    private float WorldZ => Parent == null ? _localPosition.Z : Parent.WorldZ + _localPosition.Z;

    /// <summary>Makes this a child of <paramref name="parent"/> (null: top level).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent \"{SceneObject.Name}\" under its own child.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            if (parent == null)
            {
                LocalScale = scale;
            }
            else
            {
                var ps = parent.LossyScale;
                LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }

        SceneObject.OnParentChanged();
        Touch();
        NotifyWatchers();
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }

            var found = c.FindDeep(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    // The nearest watchers at or below a moved transform: an interface tree moved under a plain holder is seen too.
    private void NotifyWatchers()
    {
        if (IsWatched && SceneObject.GetComponent<ITransformWatcher>() is { } watcher)
        {
            watcher.TransformChanged(parentChanged: true);
            return;
        }

        foreach (var c in _children)
        {
            c.NotifyWatchers();
        }
    }

    private void Touch()
    {
        Version++;
        foreach (var c in _children)
        {
            c.Touch();
        }
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}

/// <summary>Something that must know when a transform's scale or parent changes.</summary>
internal interface ITransformWatcher
{
    void TransformChanged(bool parentChanged);
}
