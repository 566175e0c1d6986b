using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;

namespace Siegeward.Game.Level;

/// <summary>One stage of the map: its picture with the level buttons along its drawn path.</summary>
public sealed class StageLoader : Component
{
    /// <summary>Extra room given to levels beyond the end of a path that is too short.</summary>
    private const float OverflowStep = 160f;

    private Image? _background;
    private StageFactory _factory = new();
    private Func<string, Sprite?> _sprites = static _ => null;
    private Level[] _levels = [];

    public Image? Background
    {
        get => _background;
        set => _background = value;
    }

    public StageFactory Factory
    {
        get => _factory;
        set => _factory = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Finds the stage pictures by art name.</summary>
    public Func<string, Sprite?> Sprites
    {
        get => _sprites;
        set => _sprites = value ?? (static _ => null);
    }

    public IReadOnlyList<Level> Levels => _levels;

    /// <summary>The name a player reads: the stage's number and its id in words ("dark_forest" → "Dark Forest").</summary>
    public static string DisplayName(StageConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var words = config.Id.Split(['_', '-', ' '], StringSplitOptions.RemoveEmptyEntries)
            .Select(w => char.ToUpperInvariant(w[0]) + w[1..]);
        var name = string.Join(" ", words);
        var number = (config.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name.Length > 0 ? $"Stage {number} · {name}" : $"Stage {number}";
    }

    public StageConfig? Config { get; private set; }

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The width the stage takes in the strip: its picture's width.</summary>
    public static float WidthOf(StageConfig config) => config.SpriteWidth > 0 ? config.SpriteWidth : 1920f;

    public void Init(StageConfig config)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        _levels = _factory.GetStageLevels(config, World);
        if (_background != null)
        {
            _background.Sprite = _sprites("map/" + config.Sprite);
        }

        var points = config.SpawnCurve.Points;
        if (points.Length < _levels.Length)
        {
            Log.Warning($"Stage {config.Index} has {_levels.Length} levels but its path only {points.Length} points; the rest follow the path's end.");
        }

        for (var i = 0; i < _levels.Length; i++)
        {
            // Path points are from the stage's left edge, y up from its middle; the interface runs y down.
            var p = i < points.Length ? points[i]
                : points.Length > 0 ? points[^1] + new Vector2(OverflowStep * (i - points.Length + 1), 0f)
                : new Vector2(OverflowStep * (i + 1), 0f);
            var button = _levels[i].SceneObject;
            button.SetParent(SceneObject, worldPositionStays: false);
            var rt = button.GetComponent<RectTransform>() ?? button.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0f, 0.5f);
            rt.AnchorMax = new Vector2(0f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(p.X, -p.Y);
        }

        var size = Rect.SizeDelta;
        Rect.SizeDelta = new Vector2(WidthOf(config), size.Y);
    }
}
