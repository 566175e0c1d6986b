using System.Globalization;
using System.Text;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Services;

namespace Siegeward.Game.Level;

/// <summary>
/// Stars by the tower's health left at a win, and the best stars of every level. Kept under a settings key of
/// their own ("LevelStars", as "stage:level=stars" pairs), so the save record's layout is untouched.
/// </summary>
public sealed class LevelStars
{
    public const string SettingsKey = "LevelStars";

    /// <summary>Health left, as a share of the full health, for three and for two stars.</summary>
    public const float ThreeStars = 0.8f;
    public const float TwoStars = 0.4f;

    private readonly World _world;
    private readonly Dictionary<(int Stage, int Number), int> _best = [];

    private LevelStars(World world)
    {
        _world = world;
        Read();
    }

    /// <summary>The stars of the last win in this world (0 before any).</summary>
    public int LastEarned { get; private set; }

    public static LevelStars For(World world) => WorldServices.For(world).GetOrAdd(() => new LevelStars(world));

    /// <summary>One to three stars for a win with <paramref name="healthLeft"/> of <paramref name="fullHealth"/>.</summary>
    public static int ForHealth(int healthLeft, int fullHealth)
    {
        var share = fullHealth > 0 ? Math.Clamp(healthLeft / (float)fullHealth, 0f, 1f) : 1f;
        return share >= ThreeStars ? 3 : share >= TwoStars ? 2 : 1;
    }

    /// <summary>The best stars won on a level; 0 when it was never won with stars counted.</summary>
    public int Best(int stage, int number) => _best.GetValueOrDefault((stage, number));

    /// <summary>Counts a win: remembers its stars and keeps the best per level.</summary>
    public int RecordWin(int stage, int number, int healthLeft, int fullHealth)
    {
        var stars = ForHealth(healthLeft, fullHealth);
        LastEarned = stars;
        if (stars > Best(stage, number))
        {
            _best[(stage, number)] = stars;
            _world.Settings.SetString(SettingsKey, Write());
        }

        return stars;
    }

    private string Write()
    {
        var sb = new StringBuilder();
        foreach (var ((stage, number), stars) in _best.OrderBy(p => p.Key))
        {
            sb.Append(sb.Length > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"{stage}:{number}={stars}");
        }

        return sb.ToString();
    }

    // A damaged entry is skipped (and said so); the others still count.
    private void Read()
    {
        var text = _world.Settings.GetString(SettingsKey, "");
        var skipped = 0;
        foreach (var entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = entry.Split('=', ':');
            if (parts.Length == 3
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var stage)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var stars)
                && stars is >= 1 and <= 3)
            {
                _best[(stage, number)] = Math.Max(stars, _best.GetValueOrDefault((stage, number)));
            }
            else
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            Log.Warning($"{skipped} damaged entr{(skipped == 1 ? "y" : "ies")} in the stored stars were skipped; the others are kept.");
        }
    }
}
