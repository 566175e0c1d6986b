/*
 * Checks the rig files, the design data and the art against the names the game uses. Load reads a
 * rig with pictures looked up in one shared art library and fails on any logged warning or error;
 * the tests then inspect its bones, parameters, clips and events without playing them. The last
 * tests leave the rigs and look for the icons named by the design document and by the projectiles.
 */
using System.Text.RegularExpressions;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Tests;

/// <summary>
/// The player side's rigs against the real art: they load cleanly, draw only pictures that exist, and
/// keep the bones, parameters and events the game code asks for by name.
/// </summary>
public class UnitRigTests
{
    /// <summary>
    /// Loaded on first use and then shared, since reading the art for every case would be slow. The
    /// smallest scale will do, because the tests ask whether pictures exist and not how they look.
    /// </summary>
    private static readonly Lazy<ArtLibrary> _art = new(() =>
    {
        using var log = Log.Capture();
        var library = new ArtLibrary(Path.Combine(AssetsFolder(), "art"), cacheFolder: null);
        library.Load(ArtLibrary.MinScale);
        return library;
    });

    /// <summary>
    /// Parameters are written "name:type" in lower case, the form the test builds from the loaded
    /// controller. The second column serves only to choose which bones to look for.
    /// </summary>
    public static TheoryData<string, string, string[]> Rigs => new()
    {
        { "tower_watchtower", "tower", ["open:trigger", "close:trigger", "takeDamage:trigger", "isAim:bool"] },
        { "tower_keep", "tower", ["open:trigger", "close:trigger", "takeDamage:trigger", "isAim:bool"] },
        { "tower_citadel", "tower", ["open:trigger", "close:trigger", "takeDamage:trigger", "isAim:bool"] },
        { "lever_gate", "lever", ["activate:trigger"] },
        { "weapon_crossbow", "weapon", ["isAim:trigger", "shoot:trigger", "takeDamage:trigger"] },
        { "weapon_catapult", "weapon", ["isAim:trigger", "shoot:trigger", "takeDamage:trigger"] },
        { "weapon_ballista", "weapon", ["isAim:trigger", "shoot:trigger", "takeDamage:trigger"] },
        { "defender_archer", "defender", ["attack:trigger", "dead:trigger", "respawn:trigger", "victory:trigger", "defeat:trigger"] },
        { "defender_ranger", "defender", ["attack:trigger", "dead:trigger", "respawn:trigger", "victory:trigger", "defeat:trigger"] },
        { "defender_frost", "defender", ["attack:trigger", "dead:trigger", "respawn:trigger", "victory:trigger", "defeat:trigger"] },
        { "gate_knight", "gate_fighter", ["speed:float", "dead:trigger", "attackSpeed:float", "attack:trigger"] },
        { "gate_keg", "gate_roller", ["speed:float", "dead:trigger"] },
    };

    // (rig, clip, event): the animation events the game's handlers wait for
    public static TheoryData<string, string, string> Events => new()
    {
        { "tower_watchtower", "open", "GateOpened" },
        { "tower_keep", "open", "GateOpened" },
        { "tower_citadel", "open", "GateOpened" },
        { "weapon_crossbow", "shoot", "LaunchProjectile" },
        { "weapon_catapult", "shoot", "LaunchProjectile" },
        { "weapon_ballista", "shoot", "LaunchProjectile" },
        { "defender_archer", "attack", "PullTheArrow" },
        { "defender_archer", "attack", "Shoot" },
        { "defender_ranger", "attack", "PullTheArrow" },
        { "defender_ranger", "attack", "Shoot" },
        { "defender_frost", "attack", "PullTheArrow" },
        { "defender_frost", "attack", "Shoot" },
        { "gate_knight", "attack", "GiveDamage" },
    };

    /// <summary>
    /// Keyed by the second column of Rigs. A kind without an entry, such as "lever", has no bones
    /// checked.
    /// </summary>
    private static readonly Dictionary<string, string[]> _bones = new()
    {
        ["tower"] = ["gate", "weapon_point", "defender_point", "spawn_point", "lever_point"],
        ["weapon"] = ["projectile_point", "projectile_point2"],
        ["defender"] = ["arrow"],
    };

    /// <summary>
    /// Climbs from the test binaries until a parent holds the source assets, so the result does not
    /// depend on the working directory or the depth of the build folder.
    /// </summary>
    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Siegeward.Game", "assets");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("src/Siegeward.Game/assets not found above the test folder.");
    }

    /// <summary>
    /// The caller opens the capture and passes it in. The checks see everything logged since then,
    /// so a test that loads several rigs fails at the first one that logs a problem.
    /// </summary>
    private static RigAsset Load(string rig, LogCapture log)
    {
        var art = _art.Value;
        // A picture the library lacks becomes null instead of throwing, which lets the rig test
        // list all the missing ones.
        var asset = AnimationLoader.LoadFile(Path.Combine(AssetsFolder(), "art", "rigs", rig + ".rig.json"), n => art.TryGet(n, out var s) ? s : null);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        return asset;
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Rig_loads_cleanly_with_its_pictures_bones_and_parameters(string rig, string controller, string[] parameters)
    {
        using var log = Log.Capture();
        var asset = Load(rig, log);

        // Comparing a list of names with an empty one, rather than a count with zero, makes a
        // failure print which attachments lack a picture.
        Assert.Equal([], asset.Skeleton.Attachments.Values.Where(a => a.Sprite == null).Select(a => a.Name).ToArray());
        // Both gate units become "gate", which has no entry in the bone table, so the loop below
        // has nothing to check for them.
        var kind = controller switch { "gate_fighter" or "gate_roller" => "gate", _ => controller };
        foreach (var bone in _bones.GetValueOrDefault(kind, []))
        {
            Assert.True(asset.Skeleton.FindBoneIndex(bone) >= 0, $"{rig} lacks the bone \"{bone}\"");
        }

        Assert.NotNull(asset.Controller);
        var have = asset.Controller!.Parameters.Select(p => $"{p.Name}:{p.Type.ToString().ToLowerInvariant()}").ToHashSet();
        // Only missing parameters fail; a rig may have more than the table lists.
        Assert.Equal([], parameters.Where(p => !have.Contains(p)).ToArray());
        Assert.All(asset.Controller.States, s => Assert.NotNull(s.Clip));
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Clip_raises_the_event_the_game_handles(string rig, string clip, string evt)
    {
        using var log = Log.Capture();
        var asset = Load(rig, log);

        Assert.True(asset.Clips.TryGetValue(clip, out var c), $"{rig} has no clip \"{clip}\"");
        // The event must sit in the clip exactly once, since a second marker would make the game
        // act twice in one play.
        var e = Assert.Single(c!.Events, e => e.Name == evt);
        // Both ends count as inside: an event may sit at time 0 or exactly at the clip's length.
        Assert.InRange(e.Time, 0f, c.Length);
    }

    [Fact]
    public void Defender_pulls_the_arrow_before_it_shoots()
    {
        using var log = Log.Capture();
        foreach (var rig in new[] { "defender_archer", "defender_ranger", "defender_frost" })
        {
            var events = Load(rig, log).Clips["attack"].Events;
            // Single throws if either event is missing or doubled, and the strict "<" also refuses
            // both at the same moment.
            Assert.True(events.Single(e => e.Name == "PullTheArrow").Time < events.Single(e => e.Name == "Shoot").Time, rig);
        }
    }

    [Theory]
    [InlineData("weapon_crossbow")]
    [InlineData("weapon_catapult")]
    [InlineData("weapon_ballista")]
    public void Loading_bone_points_up_and_right_in_every_clip(string rig)
    {
        // The shot leaves along the bone's local rotation, read at the press: straight up or down would waste it.
        using var log = Log.Capture();
        var asset = Load(rig, log);
        var index = asset.Skeleton.FindBoneIndex("projectile_point");
        // Degrees, where 0 points right and 90 straight up, so 10 to 75 keeps a clear part of both
        // directions.
        Assert.InRange(asset.Skeleton.Bones[index].Rotation, 10f, 75f);
        foreach (var clip in asset.Clips.Values)
        {
            // A clip that keyed this rotation would override the resting angle checked above.
            // Timelines that leave rotation empty are allowed.
            Assert.DoesNotContain(clip.BoneTimelines, t => t.Bone == "projectile_point" && t.Rotation.Length > 0);
        }
    }

    [Fact]
    public void Every_picture_the_design_data_names_exists()
    {
        // Three steps up from src/Siegeward.Game/assets lead to the folder that holds both src and
        // docs.
        var doc = File.ReadAllText(Path.Combine(AssetsFolder(), "..", "..", "..", "docs", "design-data.md"));
        // Exactly one line may start this way; none or two makes Single throw.
        var line = doc.Split('\n').Single(l => l.StartsWith("- Pictures:", StringComparison.Ordinal));
        // Takes the names between backquotes, made of lower-case letters, underscores and angle
        // brackets only. One holding "<name>" stands for three, so "x_<name>" becomes x_wood,
        // x_iron and x_stone.
        var names = Regex.Matches(line, "`([a-z_<>]+)`").Select(m => m.Groups[1].Value)
            .SelectMany(n => n.Contains("<name>", StringComparison.Ordinal) ? new[] { "wood", "iron", "stone" }.Select(r => n.Replace("<name>", r, StringComparison.Ordinal)) : [n])
            .ToList();
        names.AddRange(new[] { "wood", "iron", "stone" }.Select(r => "res_" + r));

        // Guards against an empty success: if the document's format changed and few names were
        // matched, the check below would find nothing missing and pass.
        Assert.True(names.Count >= 40, $"only {names.Count} names read from design-data.md");
        Assert.Equal([], names.Distinct().Where(n => !_art.Value.Contains("icons/" + n)).ToArray());
    }

    // The HUD's ammunition counter drew every shot but stone as a red arrow, frost bolts included.
    [Fact]
    public void Each_projectile_shows_its_own_icon_in_the_level_hud()
    {
        var icons = GameFixture.Design.Projectiles.Select(p => Ui.Level.HudArt.Icon(p.Icon)).ToArray();

        // Two projectiles sharing an icon make the distinct count smaller than the full one.
        Assert.Equal(icons.Length, icons.Distinct().Count());
        Assert.All(icons, icon => Assert.True(_art.Value.Contains(icon), $"no picture {icon}"));
    }
}
