using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Level;
using Siegeward.Game.Services;

namespace Siegeward.Game.Enemies;

/// <summary>
/// Decides once per level scene whether the giant skull haunts it (never a boss level). A haunted level shows
/// the night sky, the graveyard ground and darkened hills.
/// </summary>
public sealed class SkullRandomizer : Component
{
    public const float DefaultChance = 0.1f;

    /// <summary>The scene's randomizer, a service of the running world.</summary>
    public static SkullRandomizer? Instance => WorldServices.Of<SkullRandomizer>();

    /// <summary>Probability of a skull level.</summary>
    public float Chance { get; set; } = DefaultChance;

    public SpriteRenderer? Background { get; set; }

    public List<SpriteRenderer> Grounds { get; } = [];

    /// <summary>Scenery darkened in a haunted level (hills, trees).</summary>
    public List<SpriteRenderer> Dimmed { get; } = [];

    public Sprite? BackgroundSprite { get; set; }

    public Sprite? GroundSprite { get; set; }

    public Color DimTint { get; set; } = new(120, 105, 150);

    public bool SkullEnabled { get; private set; }

    protected override void OnCreate()
    {
        if (!WorldServices.Claim(this, keepAcrossLoads: false))
        {
            return;
        }

        if (EnemySpawner.LevelConfig?.Difficulty.BossLevel ?? false)
        {
            return;
        }

        SkullEnabled = World.Random.Value <= Chance;
        if (SkullEnabled)
        {
            Haunt();
        }
    }

    protected override void OnDestroyed() => WorldServices.Release(this);

    private void Haunt()
    {
        if (Background != null && BackgroundSprite != null)
        {
            Background.Sprite = BackgroundSprite;
        }

        foreach (var ground in Grounds)
        {
            if (GroundSprite == null)
            {
                break;
            }

            var width = ground.Size.X;
            ground.Sprite = GroundSprite;
            ground.Size = new System.Numerics.Vector2(width, GroundSprite.Size.Y);
        }

        foreach (var r in Dimmed)
        {
            r.Color = DimTint;
        }
    }
}
