/*
 * Turns a rig name into a rig the game can animate. The first request for a name reads its file
 * from the rig folder or, failing that, has JSON text built for it by name prefix and parsed by
 * the same animation loader; the result is then cached, so later requests share one asset. The
 * sprite lookup given at construction serves both loading and refreshing. When the art is rebuilt,
 * the refresh must run after that lookup hands out the new sprites, because it only asks again for
 * each picture by name.
 */
using System.Globalization;
using System.Text;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Art;

/// <summary>
/// Finds the skeleton rig a design record names: assets/art/rigs/&lt;name&gt;.rig.json when it exists and loads,
/// otherwise a plain fallback rig made here with the bones, parameters and events the game code uses, so the
/// battle runs (and is tested) before the drawn rig is there. Each missing rig is reported once.
/// </summary>
public sealed class RigLibrary
{
    /// <summary>
    /// Holds drawn and fallback rigs alike, and entries are never dropped: a rig file added after
    /// its name was first asked for is not picked up by this instance.
    /// </summary>
    private readonly Dictionary<string, RigAsset> _rigs = new(StringComparer.Ordinal);
    private readonly Func<string, Sprite?>? _sprites;

    /// <summary>
    /// Both arguments are optional. Without a folder the rigs are looked for beside the binaries;
    /// without a lookup, refreshing changes nothing. The folder is not checked here, only file by
    /// file when a rig is loaded.
    /// </summary>
    public RigLibrary(string? folder = null, Func<string, Sprite?>? sprites = null)
    {
        Folder = folder ?? Path.Combine(AppContext.BaseDirectory, "assets", "art", "rigs");
        _sprites = sprites;
    }

    public string Folder { get; }

    /// <summary>A drawn picture by name, or null when there is none (or no art is loaded).</summary>
    public Sprite? Sprite(string name) => _sprites?.Invoke(name);

    /// <summary>Names that fell back to a made-up rig.</summary>
    public IReadOnlyCollection<string> Fallbacks => _fallbacks;

    /// <summary>
    /// Filled only when a name falls back. The public property returns this same set, so a caller
    /// holding it sees later fallbacks appear.
    /// </summary>
    private readonly HashSet<string> _fallbacks = new(StringComparer.Ordinal);

    /// <summary>
    /// After the art was rebuilt at a new scale: every rig kept here takes the new pictures of the same names,
    /// so units made later (in a scene loaded after the rebuild) never draw from unloaded textures.
    /// </summary>
    public void RefreshSprites()
    {
        // Covers cached rigs whether or not a unit is wearing them; skeletons in the world are
        // handled separately by GameArt.RefreshWorld through the static overload.
        foreach (var rig in _rigs.Values)
        {
            RefreshSprites(rig.Skeleton, _sprites);
        }
    }

    /// <summary>Points the pictures of <paramref name="data"/> at the sprites of the same names that <paramref name="sprites"/> hands out now.</summary>
    public static void RefreshSprites(SkeletonData data, Func<string, Sprite?>? sprites)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (sprites == null)
        {
            return;
        }

        foreach (var attachment in data.Attachments.Values)
        {
            // Attachments without a picture are passed over. Only the attachment's own property is
            // set, so the collection being walked is not modified.
            if (attachment.Sprite is { } picture)
            {
                // A picture the lookup no longer knows is kept, so the attachment does not lose
                // its image.
                attachment.Sprite = sprites(picture.Name) ?? picture;
            }
        }
    }

    public RigAsset Get(string name)
    {
        if (_rigs.TryGetValue(name, out var rig))
        {
            return rig;
        }

        rig = Load(name);
        // Stored only once loading has returned: if it throws, nothing is cached and the next
        // request tries again. Caching the fallback too is what limits the warning to one per
        // name.
        _rigs[name] = rig;
        return rig;
    }

    /// <summary>
    /// Each check that fails drops through to the fallback, so the caller gets a rig for a missing
    /// or unreadable file as well as for a refused name.
    /// </summary>
    private RigAsset Load(string name)
    {
        // Only plain names: a design value must not lead the loader out of the rig folder.
        var safe = name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
        // "enemy_boss" passes; "../enemy_boss" is refused for its dots and slash, and an empty
        // name for its length. Refused names never reach the file system.
        if (safe)
        {
            var path = Path.Combine(Folder, name + ".rig.json");
            // A file that exists but does not load also ends in the fallback, with the same
            // warning as a missing one.
            if (File.Exists(path) && AnimationLoader.TryLoadFile(path, _sprites, out var loaded) && loaded != null)
            {
                return loaded;
            }
        }

        _fallbacks.Add(name);
        Log.Warning($"Rig \"{name}\" is not drawn yet (no {name}.rig.json); using a plain fallback rig.");
        return AnimationLoader.Parse(FallbackRigs.Json(name), "fallback " + name + ".rig.json");
    }
}

/// <summary>The made-up rigs: boxes on bones, with the clips, parameters and events each kind of unit relies on.</summary>
internal static class FallbackRigs
{
    /// <summary>
    /// Prefixes are case-sensitive and, except for "lever", include the underscore: "tower_1" gets
    /// the gate rig, while "tower" or "Tower_1" gets the plain one.
    /// </summary>
    public static string Json(string name)
    {
        if (name.StartsWith("enemy_", StringComparison.Ordinal))
        {
            return name == "enemy_boss" ? Enemy(name, 1.3f, 2.8f) : Enemy(name, 0.7f, 1.6f);
        }

        if (name.StartsWith("weapon_", StringComparison.Ordinal))
        {
            return Weapon(name);
        }

        if (name.StartsWith("tower_", StringComparison.Ordinal))
        {
            return TowerRig(name);
        }

        if (name.StartsWith("defender_", StringComparison.Ordinal))
        {
            return Defender(name);
        }

        if (name.StartsWith("lever", StringComparison.Ordinal))
        {
            return Lever(name);
        }

        return Plain(name);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: under a comma culture 0.7 would be written
    /// "0,7" and break the JSON.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Bones, slots and clips are comma-joined elements without their brackets, and attachments are
    /// members without their braces, since these are added here. The controller must come as a
    /// complete object.
    /// </summary>
    private static string Rig(string name, string bones, string attachments, string slots, string clips, string controller)
    {
        var sb = new StringBuilder();
        sb.Append("{\"version\":1,\"name\":\"").Append(name).Append("\",");
        sb.Append("\"bones\":[").Append(bones).Append("],");
        sb.Append("\"attachments\":{").Append(attachments).Append("},");
        sb.Append("\"slots\":[").Append(slots).Append("],");
        sb.Append("\"clips\":[").Append(clips).Append("],");
        sb.Append("\"controller\":").Append(controller).Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// Event times are on the same scale as the length, so they should lie within it: the enemy
    /// attack raises GiveDamage at 0.5 of 0.8. Without events an empty array is written.
    /// </summary>
    private static string Clip(string name, float length, bool loop, params (float Time, string Name)[] events)
    {
        var ev = string.Join(",", events.Select(e => $"{{\"time\":{F(e.Time)},\"name\":\"{e.Name}\"}}"));
        return $"{{\"name\":\"{name}\",\"length\":{F(length)},\"loop\":{(loop ? "true" : "false")},\"events\":[{ev}]}}";
    }

    /// <summary>
    /// Omitted groups count as empty. Floats start at 1, so a clip whose speed follows one has a
    /// non-zero rate before game code sets it.
    /// </summary>
    private static string Params(string[] triggers, string[]? bools = null, string[]? floats = null)
    {
        var all = triggers.Select(t => $"{{\"name\":\"{t}\",\"type\":\"trigger\"}}")
            .Concat((bools ?? []).Select(b => $"{{\"name\":\"{b}\",\"type\":\"bool\"}}"))
            .Concat((floats ?? []).Select(f => $"{{\"name\":\"{f}\",\"type\":\"float\",\"default\":1}}"));
        return string.Join(",", all);
    }

    /// <summary>
    /// The condition names only the parameter, with no value to compare. Enemy and Defender pass
    /// "any" as the source, which is not among their declared states.
    /// </summary>
    private static string On(string from, string to, string parameter) =>
        $"{{\"from\":\"{from}\",\"to\":\"{to}\",\"conditions\":[{{\"parameter\":\"{parameter}\"}}]}}";

    /// <summary>
    /// Carries no condition, only an exit time, and is used for the non-looping clips that move on
    /// by themselves: attack, shoot, opening and closing.
    /// </summary>
    private static string Exit(string from, string to) => $"{{\"from\":\"{from}\",\"to\":\"{to}\",\"exitTime\":1.0}}";

    /// <summary>
    /// Returns a keyed member for the attachments object, unlike Slot and Clip, which return array
    /// elements. It names no picture, only a rectangle.
    /// </summary>
    private static string Box(string name, float x, float y, float w, float h) =>
        $"\"{name}\":{{\"x\":{F(x)},\"y\":{F(y)},\"width\":{F(w)},\"height\":{F(h)}}}";

    /// <summary>
    /// The bone and attachment must repeat names given to the same rig's bones and boxes.
    /// </summary>
    private static string Slot(string name, string bone, string attachment) =>
        $"{{\"name\":\"{name}\",\"bone\":\"{bone}\",\"attachment\":\"{attachment}\"}}";

    /// <summary>
    /// The body bone sits at half the height, 0.8 for 1.6 and 1.4 for the boss's 2.8, so the box
    /// size and bone move together. An attack starts only from walk and returns there; a grab loops
    /// until isRelease; nothing leads out of dead.
    /// </summary>
    private static string Enemy(string name, float width, float height) => Rig(
        name,
        $"{{\"name\":\"root\"}},{{\"name\":\"body\",\"parent\":\"root\",\"y\":{F(height / 2f)}}}",
        Box("body_box", 0, 0, width, height),
        Slot("body", "body", "body_box"),
        string.Join(",", Clip("walk", 0.8f, true), Clip("attack", 0.8f, false, (0.5f, "GiveDamage")), Clip("dead", 0.5f, false), Clip("grab", 0.5f, true)),
        "{\"default\":\"walk\",\"parameters\":[" + Params(["isAttack", "isDead", "isGrab", "isRelease", "isHit"], null, ["speed"]) + "]," +
        "\"states\":[{\"name\":\"walk\",\"clip\":\"walk\",\"speedParameter\":\"speed\"},{\"name\":\"attack\",\"clip\":\"attack\"},{\"name\":\"dead\",\"clip\":\"dead\"},{\"name\":\"grab\",\"clip\":\"grab\"}]," +
        "\"transitions\":[" + string.Join(",", On("any", "dead", "isDead"), On("walk", "attack", "isAttack"), Exit("attack", "walk"), On("walk", "grab", "isGrab"), On("grab", "walk", "isRelease")) + "]}");

    /// <summary>
    /// A shot can start from idle or aim but ends in idle, so aiming again takes another isAim.
    /// LaunchProjectile comes at 0.05 of the 0.2 clip.
    /// </summary>
    private static string Weapon(string name) => Rig(
        name,
        "{\"name\":\"root\"},{\"name\":\"arm\",\"parent\":\"root\",\"y\":0.3}," +
        "{\"name\":\"projectile_point\",\"parent\":\"root\",\"x\":0.3,\"y\":0.45,\"rotation\":35}," +
        "{\"name\":\"projectile_point2\",\"parent\":\"root\",\"x\":0.55,\"y\":0.62}",
        Box("frame_box", 0, 0, 1.2f, 0.35f),
        Slot("frame", "arm", "frame_box"),
        string.Join(",", Clip("idle", 1f, true), Clip("aim", 1f, true), Clip("shoot", 0.2f, false, (0.05f, "LaunchProjectile"))),
        "{\"default\":\"idle\",\"parameters\":[" + Params(["isAim", "shoot", "takeDamage"]) + "]," +
        "\"states\":[{\"name\":\"idle\",\"clip\":\"idle\"},{\"name\":\"aim\",\"clip\":\"aim\"},{\"name\":\"shoot\",\"clip\":\"shoot\"}]," +
        "\"transitions\":[" + string.Join(",", On("idle", "aim", "isAim"), On("aim", "shoot", "shoot"), On("idle", "shoot", "shoot"), Exit("shoot", "idle")) + "]}");

    /// <summary>
    /// The gate runs one cycle: idle, opening, open, closing, idle. "open" acts only in idle and
    /// "close" only in open; GateOpened is raised at 0.55, just before the 0.6 clip ends. isAim is
    /// a bool here but a trigger in the weapon rig.
    /// </summary>
    private static string TowerRig(string name) => Rig(
        name,
        "{\"name\":\"root\"},{\"name\":\"walls\",\"parent\":\"root\",\"y\":1.6},{\"name\":\"gate\",\"parent\":\"root\",\"x\":0.6,\"y\":0.6}," +
        "{\"name\":\"weapon_point\",\"parent\":\"root\",\"x\":0.2,\"y\":3.3},{\"name\":\"defender_point\",\"parent\":\"root\",\"x\":-0.3,\"y\":3.2}," +
        "{\"name\":\"spawn_point\",\"parent\":\"root\",\"x\":1.3},{\"name\":\"lever_point\",\"parent\":\"root\",\"x\":1.15,\"y\":0.9}",
        Box("walls_box", 0, 0, 2.0f, 3.2f) + "," + Box("gate_box", 0, 0, 0.7f, 1.2f),
        Slot("walls", "walls", "walls_box") + "," + Slot("gate", "gate", "gate_box"),
        string.Join(",", Clip("idle", 1f, true), Clip("opening", 0.6f, false, (0.55f, "GateOpened")), Clip("open", 1f, true), Clip("closing", 0.6f, false)),
        "{\"default\":\"idle\",\"parameters\":[" + Params(["takeDamage", "open", "close"], ["isAim"]) + "]," +
        "\"states\":[{\"name\":\"idle\",\"clip\":\"idle\"},{\"name\":\"opening\",\"clip\":\"opening\"},{\"name\":\"open\",\"clip\":\"open\"},{\"name\":\"closing\",\"clip\":\"closing\"}]," +
        "\"transitions\":[" + string.Join(",", On("idle", "opening", "open"), Exit("opening", "open"), On("open", "closing", "close"), Exit("closing", "idle")) + "]}");

    /// <summary>
    /// One attack raises PullTheArrow at 0.1 and then Shoot at 0.4. Death can interrupt every state
    /// and only respawn leads back to idle; victory and defeat are entered from idle alone.
    /// </summary>
    private static string Defender(string name) => Rig(
        name,
        "{\"name\":\"root\"},{\"name\":\"body\",\"parent\":\"root\",\"y\":0.6},{\"name\":\"arrow\",\"parent\":\"root\",\"x\":0.3,\"y\":0.9}",
        Box("body_box", 0, 0, 0.5f, 1.2f),
        Slot("body", "body", "body_box"),
        string.Join(",", Clip("idle", 1f, true), Clip("attack", 0.6f, false, (0.1f, "PullTheArrow"), (0.4f, "Shoot")), Clip("dead", 0.5f, false), Clip("victory", 1f, true), Clip("defeat", 1f, true)),
        "{\"default\":\"idle\",\"parameters\":[" + Params(["attack", "dead", "respawn", "victory", "defeat"]) + "]," +
        "\"states\":[{\"name\":\"idle\",\"clip\":\"idle\"},{\"name\":\"attack\",\"clip\":\"attack\"},{\"name\":\"dead\",\"clip\":\"dead\"},{\"name\":\"victory\",\"clip\":\"victory\"},{\"name\":\"defeat\",\"clip\":\"defeat\"}]," +
        "\"transitions\":[" + string.Join(",", On("any", "dead", "dead"), On("dead", "idle", "respawn"), On("idle", "attack", "attack"), Exit("attack", "idle"), On("idle", "victory", "victory"), On("idle", "defeat", "defeat")) + "]}");

    /// <summary>
    /// No transition leads back from pulled, so the controller plays the pull once.
    /// </summary>
    private static string Lever(string name) => Rig(
        name,
        "{\"name\":\"root\"},{\"name\":\"handle\",\"parent\":\"root\",\"y\":0.2}",
        Box("handle_box", 0, 0, 0.15f, 0.5f),
        Slot("handle", "handle", "handle_box"),
        string.Join(",", Clip("idle", 1f, true), Clip("pulled", 0.3f, false)),
        "{\"default\":\"idle\",\"parameters\":[" + Params(["activate"]) + "]," +
        "\"states\":[{\"name\":\"idle\",\"clip\":\"idle\"},{\"name\":\"pulled\",\"clip\":\"pulled\"}]," +
        "\"transitions\":[" + On("idle", "pulled", "activate") + "]}");

    /// <summary>
    /// Catches names without a known prefix, including an empty one. With no parameters, events or
    /// transitions, it just loops idle.
    /// </summary>
    private static string Plain(string name) => Rig(
        name,
        "{\"name\":\"root\"},{\"name\":\"body\",\"parent\":\"root\",\"y\":0.5}",
        Box("body_box", 0, 0, 0.8f, 1.0f),
        Slot("body", "body", "body_box"),
        Clip("idle", 1f, true),
        "{\"default\":\"idle\",\"parameters\":[],\"states\":[{\"name\":\"idle\",\"clip\":\"idle\"}],\"transitions\":[]}");
}
