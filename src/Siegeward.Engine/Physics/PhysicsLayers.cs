namespace Siegeward.Engine.Physics;

/// <summary>
/// Up to 32 named layers and which pairs of layers collide. Layer 0 is "Default"; the game names the rest.
/// A mask is an int with bit n set for layer n. One per physics world, so parallel tests never share it.
/// </summary>
public sealed class PhysicsLayers
{
    public const int MaxLayers = 32;

    private readonly string?[] _names = new string?[MaxLayers];
    private readonly int[] _collidesWith = new int[MaxLayers];
    private readonly HashSet<string> _warned = [];

    public PhysicsLayers()
    {
        _names[0] = "Default";
        Array.Fill(_collidesWith, -1);
    }

    /// <summary>Bumped whenever the collision matrix changes; colliders compare it to refresh their filters.</summary>
    public int Version { get; private set; }

    /// <summary>Names a layer. Names are unique; naming a second layer the same is refused.</summary>
    public void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            throw new ArgumentException($"Layer name \"{name}\" is already used by layer {existing}.", nameof(name));
        }

        _names[layer] = name;
    }

    /// <summary>Names layers 0, 1, 2... in order (the game's layer table).</summary>
    public void Define(params string[] names)
    {
        if (names.Length > MaxLayers)
        {
            throw new ArgumentException($"At most {MaxLayers} layers.", nameof(names));
        }

        for (var i = 0; i < names.Length; i++)
        {
            SetName(i, names[i]);
        }
    }

    /// <summary>The layer index of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < MaxLayers; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < MaxLayers ? _names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing (each is logged once).</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                if (_warned.Add(name))
                {
                    Services.Log.Warning($"Unknown physics layer \"{name}\" in a layer mask.");
                }

                continue;
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    public static int MaskOf(int layer) => layer is >= 0 and < MaxLayers ? 1 << layer : 0;

    public static bool MaskContains(int mask, int layer) => layer is >= 0 and < MaxLayers && (mask & (1 << layer)) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _collidesWith[a] &= ~(1 << b);
            _collidesWith[b] &= ~(1 << a);
        }
        else
        {
            _collidesWith[a] |= 1 << b;
            _collidesWith[b] |= 1 << a;
        }

        Version++;
    }

    public void IgnoreLayerCollision(string a, string b, bool ignore = true) =>
        IgnoreLayerCollision(RequireLayer(a), RequireLayer(b), ignore);

    public bool GetIgnoreLayerCollision(int a, int b) =>
        a is >= 0 and < MaxLayers && b is >= 0 and < MaxLayers && (_collidesWith[a] & (1 << b)) == 0;

    /// <summary>Mask of the layers that <paramref name="layer"/> collides with.</summary>
    public int GetCollisionMask(int layer) => layer is >= 0 and < MaxLayers ? _collidesWith[layer] : 0;

    private int RequireLayer(string name)
    {
        var layer = NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"Unknown physics layer \"{name}\".", nameof(name));
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= MaxLayers)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers are 0..{MaxLayers - 1}.");
        }
    }
}
