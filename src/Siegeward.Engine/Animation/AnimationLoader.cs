/*
 * Turns a rig's JSON text into a RigAsset, checking names against the sections already read.
 * LoadFile fetches the text and Parse opens it as a JsonDocument, then a Reader walks it: bones,
 * attachments, slots, clips, controller. That order matters, since slots name bones and
 * attachments, clips name all three, and controller states name clips. The read methods hand down
 * a path such as "clips[2].length", which becomes the Field of the exception when a value is
 * wrong. The first fault throws, so a partly read rig is not returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Animation;

/// <summary>
/// Reads our rig files (*.rig.json: bones, slots, attachments, clips and an optional controller). A
/// broken file raises <see cref="AnimationLoadException"/> naming the file and the field;
/// <see cref="TryLoadFile"/> logs that and hands back nothing, for callers that fall back.
/// </summary>
public static class AnimationLoader
{
    /// <summary>
    /// A file that states no version is read as this one, so raising the number also changes how
    /// those files are taken.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Loads a rig file; pictures are looked up by name through <paramref name="sprites"/>.</summary>
    public static RigAsset LoadFile(string path, Func<string, Sprite?>? sprites = null)
    {
        // Messages carry the file's name without its folder.
        var file = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turning read failures into the loader's own exception lets TryLoadFile cover them
            // with its single catch. Other exceptions, such as the ArgumentException for an empty
            // path, pass through.
            throw new AnimationLoadException(file, "(file)", $"cannot be read ({e.Message})", e);
        }

        return Parse(text, file, sprites);
    }

    /// <summary>
    /// The rig is set when this returns true and null when it returns false. Only
    /// AnimationLoadException is turned into false; anything else, for instance thrown by the
    /// sprite lookup, reaches the caller.
    /// </summary>
    public static bool TryLoadFile(string path, Func<string, Sprite?>? sprites, out RigAsset? rig)
    {
        try
        {
            rig = LoadFile(path, sprites);
            return true;
        }
        catch (AnimationLoadException e)
        {
            Log.Error($"Rig not loaded: {e.Message}");
            rig = null;
            return false;
        }
    }

    /// <summary>
    /// Works on text alone, without touching the disk; fileName serves only to label messages.
    /// </summary>
    public static RigAsset Parse(string json, string fileName, Func<string, Sprite?>? sprites = null)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, though strict JSON forbids both.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AnimationLoadException(fileName, $"line {(e.LineNumber ?? 0) + 1}", $"is not valid JSON ({e.Message})", e);
        }

        // Elements are views into the document and stop working once it is disposed. Read must
        // therefore have turned everything into strings, numbers and rig objects before it
        // returns; keep no JsonElement in the result.
        using (doc)
        {
            return new Reader(fileName, sprites).Read(doc.RootElement);
        }
    }

    /// <summary>
    /// Made for one parse. It holds the file name for messages and the picture lookup, which may be
    /// null.
    /// </summary>
    private sealed class Reader(string file, Func<string, Sprite?>? sprites)
    {
        public RigAsset Read(JsonElement root)
        {
            // Checked first because TryGetProperty throws InvalidOperationException on anything
            // but an object, which would escape the loader's error handling.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail("(root)", "must be an object");
            }

            var version = OptFloat(root, "version", "version", FormatVersion);
            if ((int)version != FormatVersion)
            {
                throw Fail("version", $"is {version}, this game reads version {FormatVersion}");
            }

            var name = ReqString(root, "name", "name");
            var bones = ReadBones(Req(root, "bones", "bones", JsonValueKind.Array));
            // Maps a bone's name to its position in the list, the number that slots store.
            // ReadBones has already refused duplicates, so no entry overwrites another. Ordinal
            // comparison makes names case-sensitive.
            var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < bones.Count; i++)
            {
                boneIndex[bones[i].Name] = i;
            }

            // A missing section gives an empty list, but one that is present with the wrong kind,
            // null included, is an error. The same goes for slots below.
            var attachments = root.TryGetProperty("attachments", out var atts)
                ? ReadAttachments(Expect(atts, "attachments", JsonValueKind.Object))
                : [];
            // Read before the slots and clips because both check their attachment names against
            // this set.
            var attachmentNames = new HashSet<string>(attachments.Select(a => a.Name), StringComparer.Ordinal);
            var slots = root.TryGetProperty("slots", out var sl)
                ? ReadSlots(Expect(sl, "slots", JsonValueKind.Array), boneIndex, attachmentNames)
                : [];
            var slotNames = new HashSet<string>(slots.Select(s => s.Name), StringComparer.Ordinal);
            var skeleton = new SkeletonData(name, bones, slots, attachments);

            var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            if (root.TryGetProperty("clips", out var cl))
            {
                var i = 0;
                foreach (var c in Expect(cl, "clips", JsonValueKind.Array).EnumerateArray())
                {
                    var clip = ReadClip(c, $"clips[{i++}]", boneIndex, slotNames, attachmentNames);
                    if (!clips.TryAdd(clip.Name, clip))
                    {
                        // The counter has already moved on, hence i - 1: for a repeated name in
                        // the third clip i is 3 and the message says clips[2].
                        throw Fail($"clips[{i - 1}].name", $"\"{clip.Name}\" is used twice");
                    }
                }
            }

            // Read last, since its states look up clips by name. Stays null for a rig without a
            // controller.
            AnimatorController? controller = null;
            if (root.TryGetProperty("controller", out var ctl))
            {
                controller = ReadController(Expect(ctl, "controller", JsonValueKind.Object), name, clips);
            }

            return new RigAsset(skeleton, clips, controller);
        }

        /// <summary>
        /// Builds the bones in file order and demands that a parent is listed before its children.
        /// So a parent's index is lower than its child's, which rules out cycles and lets code walk
        /// the list once from front to back.
        /// </summary>
        private List<BoneData> ReadBones(JsonElement arr)
        {
            var bones = new List<BoneData>();
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            var i = 0;
            foreach (var b in arr.EnumerateArray())
            {
                var at = $"bones[{i}]";
                Expect(b, at, JsonValueKind.Object);
                var name = ReqString(b, "name", at + ".name");
                if (index.ContainsKey(name))
                {
                    throw Fail(at + ".name", $"bone \"{name}\" is listed twice");
                }

                // -1 marks a bone without a parent, whether the field is absent or null. More than
                // one such bone is allowed.
                var parent = -1;
                if (b.TryGetProperty("parent", out var p) && p.ValueKind != JsonValueKind.Null)
                {
                    var pn = Expect(p, at + ".parent", JsonValueKind.String).GetString()!;
                    // The index holds only the bones read so far, so a parent listed later counts
                    // as unknown. A failed lookup leaves parent at 0, which would mean the first
                    // bone, so it has to throw.
                    if (!index.TryGetValue(pn, out parent))
                    {
                        throw Fail(at + ".parent", $"\"{pn}\" is not a bone listed before \"{name}\"");
                    }
                }

                var pos = new Vector2(OptFloat(b, "x", at + ".x", 0), OptFloat(b, "y", at + ".y", 0));
                var scale = new Vector2(OptFloat(b, "scaleX", at + ".scaleX", 1), OptFloat(b, "scaleY", at + ".scaleY", 1));
                // Entered only after the parent lookup; done earlier, a bone could name itself as
                // its parent.
                index[name] = i;
                bones.Add(new BoneData(name, parent, pos, OptFloat(b, "rotation", at + ".rotation", 0), scale));
                i++;
            }

            if (bones.Count == 0)
            {
                throw Fail("bones", "needs at least one bone");
            }

            return bones;
        }

        /// <summary>
        /// Attachments are keyed by property name, unlike bones and slots, which are lists of
        /// objects with a name field. Their error paths therefore read "attachments.sword" where a
        /// bone's reads "bones[3]".
        /// </summary>
        private List<AttachmentData> ReadAttachments(JsonElement obj)
        {
            var list = new List<AttachmentData>();
            foreach (var prop in obj.EnumerateObject())
            {
                var at = $"attachments.{prop.Name}";
                var a = Expect(prop.Value, at, JsonValueKind.Object);
                Sprite? sprite = null;
                if (a.TryGetProperty("sprite", out var sp))
                {
                    var spriteName = Expect(sp, at + ".sprite", JsonValueKind.String).GetString()!;
                    // Without a lookup the sprite stays null and nothing is logged, which suits
                    // callers that want the rig but not its pictures. The warning is for a lookup
                    // that was asked and found nothing.
                    sprite = sprites?.Invoke(spriteName);
                    if (sprite == null && sprites != null)
                    {
                        // The rig still loads; the attachment draws as a plain box so the gap shows.
                        Log.Warning($"{file}: {at}.sprite: no picture named \"{spriteName}\".");
                    }
                }

                // Size comes from the picture, or 1 by 1 without one, and the file may override
                // each side alone: a 2 by 3 picture with only "width": 4 gives 4 by 3. The pivot
                // follows the same rule, starting from the middle (0.5, 0.5) when there is no
                // picture.
                var size = sprite?.Size ?? Vector2.One;
                size = new Vector2(OptFloat(a, "width", at + ".width", size.X), OptFloat(a, "height", at + ".height", size.Y));
                var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
                pivot = new Vector2(OptFloat(a, "pivotX", at + ".pivotX", pivot.X), OptFloat(a, "pivotY", at + ".pivotY", pivot.Y));
                list.Add(new AttachmentData
                {
                    Name = prop.Name,
                    Sprite = sprite,
                    Offset = new Vector2(OptFloat(a, "x", at + ".x", 0), OptFloat(a, "y", at + ".y", 0)),
                    Rotation = OptFloat(a, "rotation", at + ".rotation", 0),
                    Scale = new Vector2(OptFloat(a, "scaleX", at + ".scaleX", 1), OptFloat(a, "scaleY", at + ".scaleY", 1)),
                    Size = size,
                    Pivot = pivot,
                });
            }

            return list;
        }

        /// <summary>
        /// Keeps the slots in file order and swaps each bone's name for its index, so later code
        /// need not search by name.
        /// </summary>
        private List<SlotData> ReadSlots(JsonElement arr, Dictionary<string, int> bones, HashSet<string> attachments)
        {
            var list = new List<SlotData>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var i = 0;
            foreach (var s in arr.EnumerateArray())
            {
                var at = $"slots[{i++}]";
                Expect(s, at, JsonValueKind.Object);
                var name = ReqString(s, "name", at + ".name");
                if (!names.Add(name))
                {
                    throw Fail(at + ".name", $"slot \"{name}\" is listed twice");
                }

                var bone = ReqString(s, "bone", at + ".bone");
                if (!bones.TryGetValue(bone, out var bi))
                {
                    throw Fail(at + ".bone", $"\"{bone}\" is not a bone of this rig");
                }

                // Null or absent means the slot starts with no attachment; any other text must
                // name one from this rig.
                var attachment = OptString(s, "attachment", at + ".attachment");
                if (attachment != null && !attachments.Contains(attachment))
                {
                    throw Fail(at + ".attachment", $"\"{attachment}\" is not an attachment of this rig");
                }

                var color = Color.White;
                var hex = OptString(s, "color", at + ".color");
                // The parse runs only when a colour was given, so a slot without one keeps white.
                if (hex != null && !Color.TryParseHex(hex, out color))
                {
                    throw Fail(at + ".color", $"\"{hex}\" is not a colour (#rrggbb or #rrggbbaa)");
                }

                list.Add(new SlotData(name, bi, attachment, color));
            }

            return list;
        }

        /// <summary>
        /// Checks track names against the rig here because AnimationClip.Apply silently skips a
        /// bone or slot it cannot find; a misspelt name would otherwise show only as a part that
        /// does not move.
        /// </summary>
        private AnimationClip ReadClip(JsonElement c, string at, Dictionary<string, int> bones, HashSet<string> slots, HashSet<string> attachments)
        {
            Expect(c, at, JsonValueKind.Object);
            var name = ReqString(c, "name", at + ".name");
            var length = ReqFloat(c, "length", at + ".length");
            // Zero is allowed and gives a clip that is a single pose.
            if (length < 0)
            {
                throw Fail(at + ".length", "must not be negative");
            }

            // Absent means the clip does not loop. A null is refused, since Bool takes only true
            // or false.
            var loop = c.TryGetProperty("loop", out var lp) && Bool(lp, at + ".loop");
            var boneTracks = new List<BoneTimeline>();
            if (c.TryGetProperty("bones", out var bt))
            {
                foreach (var prop in Expect(bt, at + ".bones", JsonValueKind.Object).EnumerateObject())
                {
                    var bat = $"{at}.bones.{prop.Name}";
                    if (!bones.ContainsKey(prop.Name))
                    {
                        throw Fail(bat, $"\"{prop.Name}\" is not a bone of this rig");
                    }

                    var o = Expect(prop.Value, bat, JsonValueKind.Object);
                    // A channel left out becomes an empty array, and Apply then leaves that part
                    // of the bone's pose alone. The fallback for a missing axis is 0 for position
                    // but 1 for scale, because a scale of 0 would flatten the bone.
                    boneTracks.Add(new BoneTimeline(prop.Name)
                    {
                        Rotation = o.TryGetProperty("rotation", out var r) ? FloatKeys(r, bat + ".rotation") : [],
                        Position = o.TryGetProperty("position", out var p) ? VectorKeys(p, bat + ".position", 0) : [],
                        Scale = o.TryGetProperty("scale", out var s) ? VectorKeys(s, bat + ".scale", 1) : [],
                    });
                }
            }

            var attachmentTracks = new List<AttachmentTimeline>();
            if (c.TryGetProperty("attachments", out var atl))
            {
                foreach (var prop in Expect(atl, at + ".attachments", JsonValueKind.Object).EnumerateObject())
                {
                    var sat = $"{at}.attachments.{prop.Name}";
                    if (!slots.Contains(prop.Name))
                    {
                        throw Fail(sat, $"\"{prop.Name}\" is not a slot of this rig");
                    }

                    var keys = new List<AttachmentKey>();
                    var k = 0;
                    foreach (var key in Expect(prop.Value, sat, JsonValueKind.Array).EnumerateArray())
                    {
                        var kat = $"{sat}[{k++}]";
                        Expect(key, kat, JsonValueKind.Object);
                        // A key may have a null or absent name; it is kept as a key that holds no
                        // attachment.
                        var a = OptString(key, "name", kat + ".name");
                        if (a != null && !attachments.Contains(a))
                        {
                            throw Fail(kat + ".name", $"\"{a}\" is not an attachment of this rig");
                        }

                        // The last key's time is the lower limit for this one, and the first key
                        // is measured against 0.
                        keys.Add(new AttachmentKey(KeyTime(key, kat, keys.Count > 0 ? keys[^1].Time : 0f), a));
                    }

                    attachmentTracks.Add(new AttachmentTimeline(prop.Name, [.. keys]));
                }
            }

            var events = new List<AnimationEvent>();
            if (c.TryGetProperty("events", out var ev))
            {
                var k = 0;
                foreach (var e in Expect(ev, at + ".events", JsonValueKind.Array).EnumerateArray())
                {
                    var eat = $"{at}.events[{k++}]";
                    Expect(e, eat, JsonValueKind.Object);
                    var time = ReqFloat(e, "time", eat + ".time");
                    // Both ends count as inside: in a clip of 2 seconds, events at 0 and at 2 pass
                    // and one at 2.1 fails.
                    if (time < 0 || time > length)
                    {
                        // Invariant culture writes 1.5 with a point whatever the system's
                        // language.
                        throw Fail(eat + ".time", $"{time.ToString(CultureInfo.InvariantCulture)} lies outside the clip (0 to {length.ToString(CultureInfo.InvariantCulture)})");
                    }

                    // Events may be listed in any order, as AnimationClip sorts them by time and
                    // keeps file order for equal times.
                    events.Add(new AnimationEvent(time, ReqString(e, "name", eat + ".name")));
                }
            }

            return new AnimationClip(name, length, loop, boneTracks, attachmentTracks, events);
        }

        /// <summary>
        /// Reads rotation keys. Each needs its own value, with no fallback, unlike the axes in
        /// VectorKeys.
        /// </summary>
        private FloatKey[] FloatKeys(JsonElement arr, string at)
        {
            var keys = new List<FloatKey>();
            var i = 0;
            foreach (var k in Expect(arr, at, JsonValueKind.Array).EnumerateArray())
            {
                var kat = $"{at}[{i++}]";
                Expect(k, kat, JsonValueKind.Object);
                var time = KeyTime(k, kat, keys.Count > 0 ? keys[^1].Time : 0f);
                keys.Add(new FloatKey(time, ReqFloat(k, "value", kat + ".value"), Step(k, kat)));
            }

            return [.. keys];
        }

        /// <summary>
        /// A missing axis takes the fallback, not the previous key's value: after a position key
        /// (3, 5), a key with only "x": 4 gives (4, 0).
        /// </summary>
        private Vector2Key[] VectorKeys(JsonElement arr, string at, float fallback)
        {
            var keys = new List<Vector2Key>();
            var i = 0;
            foreach (var k in Expect(arr, at, JsonValueKind.Array).EnumerateArray())
            {
                var kat = $"{at}[{i++}]";
                Expect(k, kat, JsonValueKind.Object);
                var time = KeyTime(k, kat, keys.Count > 0 ? keys[^1].Time : 0f);
                var v = new Vector2(OptFloat(k, "x", kat + ".x", fallback), OptFloat(k, "y", kat + ".y", fallback));
                keys.Add(new Vector2Key(time, v, Step(k, kat)));
            }

            return [.. keys];
        }

        /// <summary>
        /// Enforces the time order that sampling by time relies on. Equal times pass: after a key
        /// at 0.5, another at 0.5 is accepted and one at 0.4 is not. The clip's length plays no
        /// part.
        /// </summary>
        private float KeyTime(JsonElement k, string at, float previous)
        {
            var t = ReqFloat(k, "time", at + ".time");
            if (t < previous || t < 0)
            {
                throw Fail(at + ".time", "keys must be in time order, from 0");
            }

            return t;
        }

        /// <summary>
        /// True holds the key's value with no blend towards the next. Absent or null means linear,
        /// and any other word is an error, so a typing slip does not quietly become linear.
        /// </summary>
        private bool Step(JsonElement k, string at)
        {
            var curve = OptString(k, "curve", at + ".curve") ?? "linear";
            return curve switch
            {
                "linear" => false,
                "step" => true,
                _ => throw Fail(at + ".curve", $"\"{curve}\" is not \"linear\" or \"step\""),
            };
        }

        /// <summary>
        /// Builds the controller under the rig's name. Clip names are checked here; the state names
        /// in transitions and the parameter names in conditions are handed on as written, and an
        /// ArgumentException from the constructor is reported at the end.
        /// </summary>
        private AnimatorController ReadController(JsonElement c, string rigName, Dictionary<string, AnimationClip> clips)
        {
            var parameters = new List<AnimatorParameter>();
            if (c.TryGetProperty("parameters", out var ps))
            {
                var i = 0;
                foreach (var p in Expect(ps, "controller.parameters", JsonValueKind.Array).EnumerateArray())
                {
                    var at = $"controller.parameters[{i++}]";
                    Expect(p, at, JsonValueKind.Object);
                    var name = ReqString(p, "name", at + ".name");
                    var typeText = ReqString(p, "type", at + ".type");
                    var type = typeText switch
                    {
                        "trigger" => AnimatorParameterType.Trigger,
                        "bool" => AnimatorParameterType.Bool,
                        "float" => AnimatorParameterType.Float,
                        "int" => AnimatorParameterType.Int,
                        _ => throw Fail(at + ".type", $"\"{typeText}\" is not trigger, bool, float or int"),
                    };
                    // Without a default this is an empty element of kind Undefined, which matches
                    // neither test below, so the parameter starts at 0 and false.
                    var def = p.TryGetProperty("default", out var d) ? d : default;
                    // Number and truth value are both taken from the one field by its JSON kind,
                    // not by the declared type: 3 gives 3 and false, true gives 0 and true.
                    parameters.Add(new AnimatorParameter(
                        name,
                        type,
                        def.ValueKind == JsonValueKind.Number ? (float)def.GetDouble() : 0f,
                        def.ValueKind == JsonValueKind.True));
                }
            }

            var states = new List<AnimatorState>();
            var si = 0;
            foreach (var s in Req(c, "states", "controller.states", JsonValueKind.Array).EnumerateArray())
            {
                var at = $"controller.states[{si++}]";
                Expect(s, at, JsonValueKind.Object);
                AnimationClip? clip = null;
                var clipName = OptString(s, "clip", at + ".clip");
                // A state may go without a clip, and then clip stays null. A name that is given
                // must match a clip read above.
                if (clipName != null && !clips.TryGetValue(clipName, out clip))
                {
                    throw Fail(at + ".clip", $"\"{clipName}\" is not a clip of this file");
                }

                states.Add(new AnimatorState
                {
                    Name = ReqString(s, "name", at + ".name"),
                    Clip = clip,
                    Speed = OptFloat(s, "speed", at + ".speed", 1f),
                    SpeedParameter = OptString(s, "speedParameter", at + ".speedParameter"),
                });
            }

            var transitions = new List<AnimatorTransition>();
            if (c.TryGetProperty("transitions", out var ts))
            {
                var i = 0;
                foreach (var t in Expect(ts, "controller.transitions", JsonValueKind.Array).EnumerateArray())
                {
                    var at = $"controller.transitions[{i++}]";
                    Expect(t, at, JsonValueKind.Object);
                    var from = ReqString(t, "from", at + ".from");
                    var conditions = new List<AnimatorCondition>();
                    if (t.TryGetProperty("conditions", out var cs))
                    {
                        var k = 0;
                        foreach (var cond in Expect(cs, at + ".conditions", JsonValueKind.Array).EnumerateArray())
                        {
                            var cat = $"{at}.conditions[{k++}]";
                            Expect(cond, cat, JsonValueKind.Object);
                            // With the mode left out, a condition means "if", so a plain trigger
                            // or bool check needs only the parameter's name. The threshold
                            // likewise falls back to 0.
                            var modeText = OptString(cond, "mode", cat + ".mode") ?? "if";
                            var mode = modeText switch
                            {
                                "if" => AnimatorConditionMode.If,
                                "ifNot" => AnimatorConditionMode.IfNot,
                                "greater" => AnimatorConditionMode.Greater,
                                "less" => AnimatorConditionMode.Less,
                                "equals" => AnimatorConditionMode.Equals,
                                "notEqual" => AnimatorConditionMode.NotEqual,
                                _ => throw Fail(cat + ".mode", $"\"{modeText}\" is not if, ifNot, greater, less, equals or notEqual"),
                            };
                            conditions.Add(new AnimatorCondition(ReqString(cond, "parameter", cat + ".parameter"), mode, OptFloat(cond, "threshold", cat + ".threshold", 0f)));
                        }
                    }

                    // The source "any" is stored as a null From, so a state that is itself called
                    // "any" cannot be singled out as a source. Writing exitTime is what turns
                    // HasExitTime on; when it is left out, HasExitTime is false and ExitTime holds
                    // 1.
                    transitions.Add(new AnimatorTransition
                    {
                        From = from == "any" ? null : from,
                        To = ReqString(t, "to", at + ".to"),
                        Conditions = conditions,
                        HasExitTime = t.TryGetProperty("exitTime", out var et) && et.ValueKind != JsonValueKind.Null,
                        ExitTime = OptFloat(t, "exitTime", at + ".exitTime", 1f),
                        Duration = OptFloat(t, "duration", at + ".duration", 0f),
                        CanTransitionToSelf = t.TryGetProperty("canTransitionToSelf", out var self) && Bool(self, at + ".canTransitionToSelf"),
                    });
                }
            }

            // The constructor knows neither the file nor the field, so its complaint is wrapped
            // with the file's name and the general field "controller".
            try
            {
                return new AnimatorController(rigName, parameters, states, transitions, OptString(c, "default", "controller.default"));
            }
            catch (ArgumentException e)
            {
                throw new AnimationLoadException(file, "controller", e.Message, e);
            }
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside switch arms and conditional expressions, and the compiler sees that the path ends
        /// there.
        /// </summary>
        private AnimationLoadException Fail(string field, string problem) => new(file, field, problem);

        /// <summary>
        /// Hands back the same element, so a check can be chained straight into EnumerateArray or
        /// GetString. Null is a kind of its own and fails here, with a message like "must be a
        /// list, not null".
        /// </summary>
        private JsonElement Expect(JsonElement e, string at, JsonValueKind kind) =>
            e.ValueKind == kind ? e : throw Fail(at, $"must be {KindName(kind)}, not {KindName(e.ValueKind)}");

        /// <summary>
        /// Tells a missing field ("is missing") from one of the wrong kind, which Expect reports.
        /// </summary>
        private JsonElement Req(JsonElement obj, string name, string at, JsonValueKind kind) =>
            obj.TryGetProperty(name, out var v) ? Expect(v, at, kind) : throw Fail(at, "is missing");

        /// <summary>
        /// Refuses empty text as well, so names that other sections refer to have at least one
        /// character. Spaces alone still pass.
        /// </summary>
        private string ReqString(JsonElement obj, string name, string at)
        {
            var s = Req(obj, name, at, JsonValueKind.String).GetString()!;
            return s.Length > 0 ? s : throw Fail(at, "must not be empty");
        }

        /// <summary>
        /// Absent and null both give null. Empty text is returned as it is, unlike in ReqString.
        /// </summary>
        private string? OptString(JsonElement obj, string name, string at) =>
            obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? Expect(v, at, JsonValueKind.String).GetString() : null;

        private float ReqFloat(JsonElement obj, string name, string at) => Number(Req(obj, name, at, JsonValueKind.Number), at);

        /// <summary>
        /// The fallback is for an absent field only; an explicit null is an error here, unlike in
        /// OptString.
        /// </summary>
        private float OptFloat(JsonElement obj, string name, string at, float fallback) =>
            obj.TryGetProperty(name, out var v) ? Number(Expect(v, at, JsonValueKind.Number), at) : fallback;

        /// <summary>
        /// A JSON number can be too large for a float: 1e39 becomes infinity in the cast and is
        /// refused, as it would otherwise spread through the pose arithmetic.
        /// </summary>
        private float Number(JsonElement e, string at)
        {
            var d = e.GetDouble();
            var f = (float)d;
            return float.IsFinite(f) ? f : throw Fail(at, "must be a finite number");
        }

        /// <summary>
        /// Needs its own switch because JSON's true and false are two separate kinds, while Expect
        /// compares with just one.
        /// </summary>
        private bool Bool(JsonElement e, string at) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(at, $"must be true or false, not {KindName(e.ValueKind)}"),
        };

        /// <summary>
        /// Wording for both halves of Expect's message, so a string in place of an array reads
        /// "must be a list, not a string".
        /// </summary>
        private static string KindName(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
    }
}
