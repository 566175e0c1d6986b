namespace Siegeward.Engine.Rendering;

/// <summary>
/// Named draw layers, back to front. A renderer names its layer; unknown names draw in "Default" so a
/// typo shows up on screen instead of hiding the picture.
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultLayer = "Default";

    private readonly List<string> _names = [];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public SortingLayers()
        : this("Background", "Far", DefaultLayer, "Units", "Projectiles", "Foreground", "Effects")
    {
    }

    public SortingLayers(params string[] backToFront)
    {
        foreach (var n in backToFront)
        {
            Add(n);
        }

        if (!_index.ContainsKey(DefaultLayer))
        {
            Add(DefaultLayer);
        }
    }

    public IReadOnlyList<string> Names => _names;

    /// <summary>Bumped when layers are added, so renderers re-resolve their cached index.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a layer in front of all others; an existing name is left where it is.</summary>
    public void Add(string name)
    {
        if (_index.ContainsKey(name))
        {
            return;
        }

        _index[name] = _names.Count;
        _names.Add(name);
        Version++;
    }

    public bool Contains(string name) => _index.ContainsKey(name);

    /// <summary>Position back to front; "Default"'s position for an unknown name.</summary>
    public int IndexOf(string? name) =>
        name != null && _index.TryGetValue(name, out var i) ? i : _index[DefaultLayer];
}
