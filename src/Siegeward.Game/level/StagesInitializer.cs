using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;

namespace Siegeward.Game.Level;

/// <summary>Lays the stages side by side in the map's scrolled strip, in map order, on its first frame.</summary>
public sealed class StagesInitializer : Component
{
    public const string StageTemplate = "Stage";

    private StageConfig[] _stageConfigs = [];
    private string _stageLoader = StageTemplate;
    private RectTransform? _contentHolder;
    private readonly List<StageLoader> _stages = [];

    /// <summary>The stages in map order; by default every stage of the design, by index.</summary>
    public StageConfig[] StageConfigs
    {
        get => _stageConfigs;
        set => _stageConfigs = value ?? [];
    }

    public string StageLoaderTemplate
    {
        get => _stageLoader;
        set => _stageLoader = value;
    }

    /// <summary>The scrolled content that holds the row of stages.</summary>
    public RectTransform? ContentHolder
    {
        get => _contentHolder;
        set => _contentHolder = value;
    }

    public IReadOnlyList<StageLoader> Stages => _stages;

    /// <summary>The strip's scroll view, turned so the furthest open level is in view.</summary>
    public ScrollView? Scroll { get; set; }

    /// <summary>The furthest level that is open or completed: Enter plays it, and the strip starts there.</summary>
    public Level? Furthest { get; private set; }

    public bool IsBuilt { get; private set; }

    /// <summary>Shows the name of the stage in the middle of the view ("Stage 2 · Dark Forest").</summary>
    public Label? TitleText { get; set; }

    /// <summary>The stage under the middle of the view, or null before the strip is built.</summary>
    public StageLoader? StageInView()
    {
        if (_stages.Count == 0)
        {
            return null;
        }

        var view = Scroll?.SceneObject.GetComponent<RectTransform>()?.RectSize.X ?? Canvas.ReferenceSize.X;
        var middle = (Scroll?.Offset.X ?? 0f) + (view / 2f);
        var left = 0f;
        foreach (var stage in _stages)
        {
            var width = stage.Config != null ? StageLoader.WidthOf(stage.Config) : 0f;
            if (middle < left + width)
            {
                return stage;
            }

            left += width;
        }

        return _stages[^1];
    }

    protected override void OnFirstFrame() => Build();

    protected override void OnLateFrame()
    {
        if (TitleText != null && StageInView()?.Config is { } config)
        {
            var name = StageLoader.DisplayName(config);
            if (TitleText.Text != name)
            {
                TitleText.Text = name;
            }
        }
    }

    /// <summary>Builds the strip once; later calls do nothing.</summary>
    public void Build()
    {
        if (IsBuilt || _contentHolder == null)
        {
            return;
        }

        IsBuilt = true;
        if (_stageConfigs.Length == 0 && AssetsHolder.Instance is { } assets)
        {
            _stageConfigs = [.. assets.Design.Stages.OrderBy(s => s.Index)];
        }

        var total = 0f;
        foreach (var config in _stageConfigs)
        {
            var obj = World.Templates.Create(_stageLoader, Vector3.Zero, _contentHolder.SceneObject);
            var loader = obj.GetComponent<StageLoader>() ?? throw new InvalidOperationException($"Template \"{_stageLoader}\" has no StageLoader.");
            loader.Init(config);
            var rt = loader.Rect;
            rt.AnchorMin = new Vector2(0f, 0f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 0.5f);
            rt.SizeDelta = new Vector2(StageLoader.WidthOf(config), 0f);
            rt.AnchoredPosition = new Vector2(total, 0f);
            total += StageLoader.WidthOf(config);
            _stages.Add(loader);
        }

        _contentHolder.SizeDelta = new Vector2(total, _contentHolder.SizeDelta.Y);
        FocusFurthest(total);
    }

    private void FocusFurthest(float total)
    {
        var x = 0f;
        var stageLeft = 0f;
        foreach (var stage in _stages)
        {
            foreach (var level in stage.Levels)
            {
                if (level.Config is { Status: not Save.LevelStatus.Closed } && level.Rect is { } rt)
                {
                    Furthest = level;
                    x = stageLeft + rt.AnchoredPosition.X;
                }
            }

            stageLeft += stage.Config != null ? StageLoader.WidthOf(stage.Config) : 0f;
        }

        if (Furthest?.Button is { } button)
        {
            button.IsDefault = true;
        }

        // Centre it in the view; the scroll view clamps at the ends.
        var view = Canvas.ReferenceSize.X;
        if (Scroll != null && total > view)
        {
            StartRoutine(ScrollTo(Math.Clamp((x - (view / 2f)) / (total - view), 0f, 1f)));
        }
    }

    // The scroll view learns the strip's new width in the next layout pass; scrolling before it would clamp to the old width.
    private System.Collections.IEnumerator ScrollTo(float normalized)
    {
        yield return Engine.Timing.Wait.NextFrame;
        yield return Engine.Timing.Wait.NextFrame;
        if (Scroll != null)
        {
            Scroll.HorizontalNormalizedPosition = normalized;
        }
    }
}
