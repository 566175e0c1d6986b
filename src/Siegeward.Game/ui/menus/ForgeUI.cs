using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The forge: turns coins and resources into stacks of projectiles. A list of recipes; the chosen one shows
/// its projectile, its ingredient cells, its cost and the player's stocks, and can be crafted when the player can pay.
/// </summary>
public sealed partial class ForgeUI : CanvasGroupUI
{
    /// <summary>Seconds of game time a figure counts to its new value.</summary>
    public const float CountTime = 0.25f;

    /// <summary>Sprite 1 of the texts' sheet: the coin.</summary>
    public const string CoinTag = "<sprite=1>";

    private AudioClip[] _craftClips = [];
    private ProjectileConfig[] _recipeConfigs = [];
    private string _recipePrefab = "";
    private RectTransform? _recipesHandler;
    private RectTransform? _scrollContent;
    private int _spacing = 50;
    private DissolveImage? _projectileIcon;
    private DissolveImage[] _resourceIcons = [];
    private Label? _costText;
    private Sprite? _recipeSprite;
    private DissolveImage? _projectileCountIcon;
    private Label? _projectileCountText;
    private DissolveImage[] _resourceCountIcons = [];
    private Label[] _resourceCountText = [];
    private Button? _craftBtn;
    private Button? _backBtn;
    private List<ProjectileRecipeUI> _recipes = [];
    private ProjectileConfig? _curProjectileConfig;
    private Func<string, Sprite?> _sprites = static _ => null;
    private bool _subscribed;

    public AudioClip[] CraftClips { get => _craftClips; set => _craftClips = value ?? []; }

    /// <summary>The craftable projectiles, in list order.</summary>
    public ProjectileConfig[] RecipeConfigs { get => _recipeConfigs; set => _recipeConfigs = value ?? []; }

    /// <summary>Template name of one row of the list.</summary>
    public string RecipePrefab { get => _recipePrefab; set => _recipePrefab = value ?? ""; }

    public RectTransform? RecipesHandler { get => _recipesHandler; set => _recipesHandler = value; }

    public RectTransform? ScrollContent { get => _scrollContent; set => _scrollContent = value; }

    /// <summary>Gap between rows and padding around them.</summary>
    public int Spacing { get => _spacing; set => _spacing = value; }

    public DissolveImage? ProjectileIcon { get => _projectileIcon; set => _projectileIcon = value; }

    /// <summary>The ingredient cells.</summary>
    public DissolveImage[] ResourceIcons { get => _resourceIcons; set => _resourceIcons = value ?? []; }

    public Label? CostText { get => _costText; set => _costText = value; }

    /// <summary>The picture of an empty ingredient cell.</summary>
    public Sprite? RecipeSprite { get => _recipeSprite; set => _recipeSprite = value; }

    public DissolveImage? ProjectileCountIcon { get => _projectileCountIcon; set => _projectileCountIcon = value; }

    public Label? ProjectileCountText { get => _projectileCountText; set => _projectileCountText = value; }

    public DissolveImage[] ResourceCountIcons { get => _resourceCountIcons; set => _resourceCountIcons = value ?? []; }

    public Label[] ResourceCountText { get => _resourceCountText; set => _resourceCountText = value ?? []; }

    /// <summary>Says how many projectiles one craft of the chosen recipe makes.</summary>
    public Label? CountNote { get; set; }

    public Button? CraftBtn { get => _craftBtn; set => _craftBtn = value; }

    public Button? BackBtn { get => _backBtn; set => _backBtn = value; }

    /// <summary>Finds pictures by art name ("icons/res_wood_forge").</summary>
    public Func<string, Sprite?> Sprites { get => _sprites; set => _sprites = value ?? (static _ => null); }

    public IReadOnlyList<ProjectileRecipeUI> Recipes => _recipes;

    /// <summary>The chosen recipe; the first one from <see cref="Init"/> on, never cleared.</summary>
    public ProjectileConfig? CurrentRecipe => _curProjectileConfig;

    public override void Show()
    {
        base.Show();
        if (_curProjectileConfig != null)
        {
            ChooseRecipe(_curProjectileConfig);
        }
    }

    /// <summary>Chooses <paramref name="config"/>: its pictures, cost, stocks and whether it can be crafted.</summary>
    public void ChooseRecipe(ProjectileConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);

        // The first recipe is chosen while the menus are built: no click for what the player did not press.
        if (IsInitialized)
        {
            MenuClick.Play(this, ButtonClip);
        }

        _curProjectileConfig = config;
        foreach (var row in _recipes)
        {
            row.SetChosen(row.Config == config);
        }

        var recipe = config.Recipe;
        _projectileIcon?.SetSprite(Sprite(recipe.ForgeIcon));
        _projectileCountIcon?.SetSprite(Sprite(config.Icon));

        if (_costText != null)
        {
            var cost = _costText;
            Count(FirstNumber(cost.Text), recipe.Cost, v => cost.Text = v.ToString(CultureInfo.InvariantCulture) + CoinTag);
        }

        if (_projectileCountText != null)
        {
            CountTo(_projectileCountText, Stock(SLS.Data.Game.ProjectilesCount.Value, config.Index));
        }

        if (CountNote != null)
        {
            CountNote.Text = $"One craft makes {recipe.Count.ToString(CultureInfo.InvariantCulture)} {config.Title.ToLowerInvariant()}";
        }

        var game = SLS.Data.Game;
        var c = 0;
        foreach (var resource in recipe.Resources)
        {
            for (var k = 0; k < resource.Count; k++)
            {
                if (c >= _resourceIcons.Length)
                {
                    throw new InvalidOperationException("Attempts to fill more cells with resources than there are");
                }

                var rc = ResourceConfig(resource.Type);
                _resourceIcons[c].SetSprite(Sprite(rc.ForgeIcon));
                if (c < _resourceCountIcons.Length)
                {
                    _resourceCountIcons[c].SetSprite(Sprite(rc.RewardIcon));
                }

                if (c < _resourceCountText.Length)
                {
                    CountTo(_resourceCountText[c], StockOf(game.Resources.Value, resource.Type));
                }

                c++;
            }
        }

        for (; c < _resourceIcons.Length; c++)
        {
            _resourceIcons[c].SetSprite(_recipeSprite);
        }

        CheckEnoughResources();
    }

    /// <summary>True when the player has the coins and every resource the chosen recipe takes.</summary>
    public bool CanCraft()
    {
        if (_curProjectileConfig == null)
        {
            return false;
        }

        var game = SLS.Data.Game;
        var recipe = _curProjectileConfig.Recipe;
        if (game.Coins.Value < recipe.Cost)
        {
            return false;
        }

        var stock = game.Resources.Value;
        return recipe.Resources.All(r => StockOf(stock, r.Type) >= r.Count);
    }

    /// <summary>
    /// Pays the recipe and adds its stack, in one write of the save. The price is checked here, when the craft
    /// runs: a second press in the same frame, or one after the stock fell, makes nothing and costs nothing.
    /// </summary>
    public void Craft()
    {
        var config = _curProjectileConfig;
        if (config == null || !CanCraft())
        {
            Log.Warning($"Not enough to craft {config?.Title ?? "nothing"}; nothing is made.");
            CheckEnoughResources();
            return;
        }

        if (_craftClips.Length > 0)
        {
            var clip = _craftClips[World.Random.Range(0, _craftClips.Length)];
            AudioController.PlayClipAtPosition(clip, Transform.Position);
        }

        var game = SLS.Data.Game;
        var recipe = config.Recipe;
        using (SaveLoadSystem.Instance?.WriteTogether())
        {
            // The stock and the payment are worked out first, so no listener can come between them.
            var projectiles = game.ProjectilesCount.Value;
            projectiles[config.Index] += recipe.Count;
            var stock = game.Resources.Value;
            foreach (var r in recipe.Resources)
            {
                var i = Array.FindIndex(stock, s => s.Type == r.Type);
                stock[i].Count -= r.Count;
            }

            try
            {
                game.ProjectilesCount.Value = projectiles;
            }
            finally
            {
                game.Coins.Value -= recipe.Cost;
                game.Resources.Value = stock;
            }
        }

        CheckEnoughResources();
    }

    protected override void Init()
    {
        if (_craftBtn != null)
        {
            _craftBtn.OnClick.AddListener(Craft);
        }

        _backBtn?.OnClick.AddListener(BackToMap);
        _recipes = [];
        if (_costText != null)
        {
            _costText.Text = "0";
        }

        foreach (var config in _recipeConfigs)
        {
            var obj = World.Templates.Create(_recipePrefab, Vector3.Zero, _recipesHandler?.SceneObject);
            var row = obj.GetComponentInChildren<ProjectileRecipeUI>(includeInactive: true)
                ?? throw new InvalidOperationException($"The recipe template \"{_recipePrefab}\" has no ProjectileRecipeUI.");
            row.Init(config);
            row.OnClick += ChooseRecipe;
            _recipes.Add(row);
            if (_curProjectileConfig == null)
            {
                ChooseRecipe(config);
            }
        }

        if (_recipesHandler?.SceneObject.GetComponent<VerticalLayoutGroup>() is { } layout)
        {
            layout.Spacing = _spacing;
            layout.Padding = UiPadding.All(_spacing);
        }

        if (_scrollContent != null)
        {
            var n = _recipeConfigs.Length;
            var h = _recipes.Count > 0 ? _recipes[0].SceneObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f : 0f;
            var height = (2 * _spacing) + (_spacing * Math.Max(n - 1, 0)) + (h * n);
            _scrollContent.SizeDelta = new Vector2(_scrollContent.SizeDelta.X, height);
        }

        if (!_subscribed)
        {
            _subscribed = true;
            SLS.Data.Game.ProjectilesCount.OnValueChanged += OnProjectileChanged;
            SLS.Data.Game.Resources.OnValueChanged += OnResourcesChanged;

            // The craft button follows the coins too, whoever changes them.
            SLS.Data.Game.Coins.OnValueChanged += OnCoinsChanged;
        }

        base.Init();
    }

    protected override void OnDestroyed()
    {
        foreach (var row in _recipes)
        {
            row.OnClick -= ChooseRecipe;
        }

        if (_subscribed && SaveLoadSystem.Instance?.Data is { } data)
        {
            data.Game.ProjectilesCount.OnValueChanged -= OnProjectileChanged;
            data.Game.Resources.OnValueChanged -= OnResourcesChanged;
            data.Game.Coins.OnValueChanged -= OnCoinsChanged;
        }

        _subscribed = false;
    }

    private void CheckEnoughResources()
    {
        if (_craftBtn != null)
        {
            _craftBtn.Interactable = CanCraft();
        }
    }

    private void OnCoinsChanged(int coins) => CheckEnoughResources();

    private void OnProjectileChanged(int[] projectiles)
    {
        if (_curProjectileConfig != null && _projectileCountText != null)
        {
            CountTo(_projectileCountText, Stock(projectiles, _curProjectileConfig.Index));
        }
    }

    private void OnResourcesChanged(Resource[] resources)
    {
        if (_curProjectileConfig == null || _curProjectileConfig.Recipe.Resources.Length == 0)
        {
            return;
        }

        // One figure per ingredient cell, as the recipe was shown: a recipe of two wood and one iron shows wood,
        // wood, iron. Figures beside empty cells keep what they showed.
        var cells = _curProjectileConfig.Recipe.Resources.SelectMany(r => Enumerable.Repeat(r.Type, Math.Max(0, r.Count)));
        var i = 0;
        foreach (var type in cells)
        {
            if (i >= _resourceCountText.Length)
            {
                break;
            }

            CountTo(_resourceCountText[i++], StockOf(resources, type));
        }

        CheckEnoughResources();
    }

    private void BackToMap()
    {
        Hide();
        MenuClick.Play(this, ButtonClip);
        MenuSwitcher.Instance?.MapUI?.Show();
    }

    private void CountTo(Label label, int target) => Count(FirstNumber(label.Text), target, v => label.Text = v.ToString(CultureInfo.InvariantCulture));

    /// <summary>A count of the figure to <paramref name="target"/> over <see cref="CountTime"/>; at once while the forge is hidden.</summary>
    private void Count(int from, int target, Action<int> write)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            write(target);
            return;
        }

        RoutineTemplate.LerpRoutine(this, CountTime, from, target, v => write((int)MathF.Round(v, MidpointRounding.ToEven)));
    }

    private static int FirstNumber(string text)
    {
        var m = DigitsRegex().Match(text);
        return m.Success && int.TryParse(m.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private static int Stock(int[] stock, int index) => index >= 0 && index < stock.Length ? stock[index] : 0;

    private static int StockOf(Resource[] stock, ResourceTypes type)
    {
        var i = Array.FindIndex(stock, r => r.Type == type);
        return i >= 0 ? stock[i].Count : throw new InvalidOperationException($"The save has no stock of {type}, which a recipe uses.");
    }

    private static ResourceConfig ResourceConfig(ResourceTypes type) =>
        AssetsHolder.Instance?.ResourceConfigs.FirstOrDefault(r => r.Type == type)
        ?? throw new InvalidOperationException($"No resource design record for {type}, which a recipe uses.");

    private Sprite? Sprite(string name) => _sprites("icons/" + name);

    [GeneratedRegex(@"\d+")]
    private static partial Regex DigitsRegex();
}
