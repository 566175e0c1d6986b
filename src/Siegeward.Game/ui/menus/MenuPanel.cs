using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// A hidden panel of the menu made when first needed, not with the menu: the first frame then waits neither for the
/// panel's objects nor for its art. An empty slot made with the menu keeps the panel's place among the canvas's
/// children, so it draws, takes presses and keys in the same order as when every panel was made up front.
/// </summary>
public sealed class MenuPanel
{
    private readonly Canvas _canvas;
    private readonly SceneObject _slot;
    private readonly Func<bool> _inBuild;
    private readonly Func<CanvasGroupUI?> _build;
    private CanvasGroupUI? _panel;

    /// <param name="inBuild">Whether this build can make the panel (its design data is there), asked without making it.</param>
    /// <param name="build">Makes the panel on the canvas, hidden; null when this build has none.</param>
    public MenuPanel(UiKit kit, Canvas canvas, string name, Func<bool> inBuild, Func<CanvasGroupUI?> build)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(canvas);
        _canvas = canvas;
        _inBuild = inBuild;
        _build = build;
        _slot = kit.Element(name + " Slot", canvas).Stretch().SceneObject;
    }

    public bool IsBuilt { get; private set; }

    /// <summary>Whether the panel is there or can be made, without making it.</summary>
    public bool IsInBuild => IsBuilt ? _panel is { IsAlive: true } : _inBuild();

    /// <summary>The panel, made now if it was not yet; null when this build has none.</summary>
    public CanvasGroupUI? Get()
    {
        if (!IsBuilt)
        {
            Build();
        }

        return _panel;
    }

    /// <summary>A panel given from outside (a test's own, or none) takes the place of the one this would make.</summary>
    public void Set(CanvasGroupUI? panel)
    {
        IsBuilt = true;
        _panel = panel;
    }

    private void Build()
    {
        IsBuilt = true;
        var children = _canvas.SceneObject.Transform.Children;
        var before = children.Count;
        _panel = _build();

        // What the build put on the canvas (the panel and any dialog of its own) moves into the slot, in order.
        var made = new List<SceneObject>();
        for (var i = before; i < children.Count; i++)
        {
            made.Add(children[i].SceneObject);
        }

        foreach (var obj in made)
        {
            obj.SetParent(_slot, worldPositionStays: false);
        }
    }
}
