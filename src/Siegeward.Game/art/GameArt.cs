using Siegeward.Engine.Animation;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Services;

namespace Siegeward.Game.Art;

/// <summary>
/// The game's pictures by name ("scenery/cloud_1", "ui/panel"). In a window it owns the art library of the
/// shipped assets/art folder, rasterised at the window's scale; headless (tests) it hands out plain in-memory
/// sprites so no SVG is drawn. Sprites are replaced when the art is rebuilt at a new scale: holders fetch
/// them again on <see cref="Changed"/> (see <c>ArtSprite</c>).
/// </summary>
public sealed class GameArt
{
    private static readonly Dictionary<string, Vector2> _placeholderSizes = new(StringComparer.Ordinal)
    {
        // World sizes of the scenery as drawn, so placeholder layouts and bounds match the real art.
        ["scenery/sky"] = new(2.56f, 10.8f),
        ["scenery/hills_far"] = new(19.2f, 4.2f),
        ["scenery/hills_mid"] = new(19.2f, 3.8f),
        ["scenery/hills_near"] = new(19.2f, 3f),
        ["scenery/treeline"] = new(19.2f, 2.4f),
        ["scenery/castle_far"] = new(6.4f, 4.2f),
        ["scenery/ground"] = new(10.24f, 3.2f),
        ["scenery/cloud_1"] = new(3.6f, 1.7f),
        ["scenery/cloud_2"] = new(2.8f, 1.4f),
        ["scenery/cloud_3"] = new(4.4f, 1.9f),
        ["scenery/cloud_4"] = new(2.3f, 1.2f),
        ["scenery/menu_backdrop"] = new(19.2f, 10.8f),
    };

    private static readonly HashSet<string> _bottomPivot = new(StringComparer.Ordinal)
    {
        "scenery/hills_far", "scenery/hills_mid", "scenery/hills_near", "scenery/treeline", "scenery/castle_far", "scenery/ground",
    };

    private readonly ArtLibrary? _library;
    private readonly Dictionary<string, Sprite> _placeholders = new(StringComparer.Ordinal);
    private readonly Texture? _white;

    private GameArt(ArtLibrary? library)
    {
        _library = library;
        if (library == null)
        {
            _white = new Texture("art/placeholder", 4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray());
        }
        else
        {
            library.Rebuilt += retired =>
            {
                Retired?.Invoke(retired);
                Changed?.Invoke();
            };
        }
    }

    /// <summary>The art the scenes draw with; null until a host sets it (scenes then use placeholders).</summary>
    public static GameArt? Current
    {
        get => WorldServices.Of<GameArt>();
        set => WorldServices.For(World.Current).Set(value);
    }

    /// <summary>The shipped art folder next to the game's binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "art");

    /// <summary>Raised after the art was rebuilt at a new scale: every sprite must be fetched again.</summary>
    public event Action? Changed;

    /// <summary>Raised after a rebuild with the textures no longer used, for the backend to unload.</summary>
    public event Action<IReadOnlyList<Texture>>? Retired;

    /// <summary>The engine's art library; null for placeholder art.</summary>
    public ArtLibrary? Library => _library;

    public bool IsPlaceholder => _library == null;

    /// <summary>The textures currently in use (to upload).</summary>
    public IReadOnlyList<Texture> Textures => _library?.Textures ?? (_white != null ? [_white] : []);

    /// <summary>
    /// The atlas groups the start menu draws (its backdrop and title, the tower and its defenders, the widgets): a start
    /// waits only for these. The map's and the shop's pictures, the battle's enemies and scenery follow; the menu's
    /// other screens are made when first opened, after their art is in.
    /// </summary>
    public static IReadOnlyCollection<string> MenuGroups { get; } = new HashSet<string>(StringComparer.Ordinal) { "backdrop", "menu", "ui", "units" };

    /// <summary>Loads the real art at <paramref name="scale"/>; <paramref name="cacheFolder"/> keeps the atlases between runs.</summary>
    public static GameArt Load(float scale, string? cacheFolder, string? artFolder = null)
    {
        var library = new ArtLibrary(artFolder ?? DefaultFolder, cacheFolder);
        library.Load(scale);
        return new GameArt(library);
    }

    /// <summary>
    /// Starts the art at <paramref name="scale"/> on worker threads, the menu's atlas groups first, and returns at once
    /// (see <see cref="ArtLibrary.LoadFirst"/>): a picture asked for before its group is made waits for that group.
    /// </summary>
    /// <param name="sources">The art folder's files read ahead (<see cref="ArtLibrary.ReadSources"/>), or null.</param>
    /// <param name="restAfter">The groups the menu does not wait for start only when this is done too (the first frame).</param>
    public static GameArt LoadForMenu(float scale, string? cacheFolder, string? artFolder = null, ArtSources? sources = null, Task? restAfter = null)
    {
        var library = new ArtLibrary(artFolder ?? sources?.Folder ?? DefaultFolder, cacheFolder);
        library.LoadFirst(scale, MenuGroups, sources, restAfter);
        return new GameArt(library);
    }

    /// <summary>False while some of the art is still being made on worker threads.</summary>
    public bool IsComplete => _library == null || _library.IsComplete;

    /// <summary>Takes in the art finished on worker threads; true when that added textures (to upload).</summary>
    public bool PublishReady() => _library != null && _library.PublishReady();

    /// <summary>Plain white sprites of the real art's world sizes: fast, for headless runs.</summary>
    public static GameArt Placeholders() => new(null);

    /// <summary>The art that scenes use right now: <see cref="Current"/>, or placeholders when no host set any.</summary>
    public static GameArt Resolve()
    {
        if (Current is { } art)
        {
            return art;
        }

        var placeholders = Placeholders();
        if (World.CurrentOrNull != null)
        {
            Current = placeholders;
        }

        return placeholders;
    }

    /// <summary>Rebuilds for a new window height when its scale step changed; true when it rebuilt.</summary>
    public bool EnsureWindowHeight(int windowHeight) =>
        _library != null && _library.EnsureScale(ArtLibrary.ScaleForWindow(windowHeight));

    /// <summary>The sprite called <paramref name="name"/>; an unknown name logs once and gives a placeholder.</summary>
    public Sprite Get(string name)
    {
        if (_library != null)
        {
            return _library.Get(name);
        }

        if (!_placeholders.TryGetValue(name, out var sprite))
        {
            var size = _placeholderSizes.TryGetValue(name, out var s) ? s : Vector2.One;
            var pivot = _bottomPivot.Contains(name) ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f);

            // A 4-pixel texture stretched to the world size: ppu = 4 / width (height follows by aspect).
            sprite = new Sprite(name, _white!, new RectF(0, 0, 4, 4 * size.Y / size.X), pivot, 4f / size.X);
            _placeholders[name] = sprite;
        }

        return sprite;
    }

    /// <summary>The sprite called <paramref name="name"/> when the real art has it, else null (no error: callers fall back).</summary>
    public Sprite? Find(string name) => _library != null && _library.TryGet(name, out var sprite) ? sprite : null;

    /// <summary>
    /// After a rebuild: every sprite renderer, image, switch, inline text picture, skeleton and
    /// <see cref="IKeepsSprites"/> holder of the world (inactive ones too) takes the new sprite of the same
    /// name, so nothing keeps drawing from a retired texture.
    /// </summary>
    public void RefreshWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var components = new List<Component>();
        world.FindComponents(components);
        foreach (var c in components)
        {
            switch (c)
            {
                case SpriteRenderer { Sprite: { } s } r:
                    r.Sprite = Again(s);
                    break;
                case Image { Sprite: { } s } i:
                    i.Sprite = Again(s);
                    break;
                case Skeleton { Data: { } data }:
                    // Rigs not shown right now are the rig library's to refresh (see RigLibrary.RefreshSprites).
                    RigLibrary.RefreshSprites(data, Find);
                    break;
            }

            switch (c)
            {
                case Toggle t:
                    t.OnSprite = Again(t.OnSprite);
                    t.OffSprite = Again(t.OffSprite);
                    break;
                case Label { InlineSprites: { Count: > 0 } inline } l:
                    l.InlineSprites = inline.Select(Again).ToArray();
                    break;
                case IKeepsSprites keeper:
                    keeper.RefreshSprites(Again);
                    break;
            }
        }
    }

    /// <summary>The sprite of the same name in the art as it is now; the old one when the art no longer has it.</summary>
    [return: NotNullIfNotNull(nameof(sprite))]
    public Sprite? Again(Sprite? sprite)
    {
        if (sprite == null || _library == null)
        {
            return sprite;
        }

        return _library.TryGet(sprite.Name, out var now) ? now : sprite;
    }

    /// <summary>
    /// Lookup for the interface kit, which names widget art without the "ui/" folder ("panel"); a name with a
    /// folder of its own ("icons/proj_bolt_icon") that is not under "ui/" is taken as it stands.
    /// </summary>
    public Sprite? UiSprite(string name)
    {
        var full = "ui/" + name;
        if (_library != null)
        {
            if (_library.TryGet(full, out var sprite))
            {
                return sprite;
            }

            return name.Contains('/', StringComparison.Ordinal) && _library.TryGet(name, out var own) ? own : null;
        }

        // Headless: widgets draw their flat fallback look, which needs no texture at all.
        return null;
    }
}
