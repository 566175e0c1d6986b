using System.Numerics;

namespace Siegeward.Engine.Animation;

/// <summary>
/// Keyframed bone poses, attachment swaps and named events over <see cref="Length"/> seconds. Values are
/// the bones' local pose (not offsets from the setup pose); bones without keys keep the setup pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly Dictionary<SkeletonData, Binding> _bindings = new(ReferenceEqualityComparer.Instance);

    // The binding asked for last: a clip is nearly always posed onto one rig, every frame, from any thread's world.
    private Binding? _lastBinding;

    public AnimationClip(string name, float length, bool loop, IReadOnlyList<BoneTimeline>? bones = null, IReadOnlyList<AttachmentTimeline>? attachments = null, IReadOnlyList<AnimationEvent>? events = null)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Loop = loop;
        BoneTimelines = bones ?? [];
        AttachmentTimelines = attachments ?? [];
        var sorted = new List<AnimationEvent>(events ?? []);

        // Stable by time, so two events at one moment fire in the order they were written.
        var ordered = new AnimationEvent[sorted.Count];
        var idx = Enumerable.Range(0, sorted.Count).OrderBy(i => sorted[i].Time).ThenBy(i => i).ToArray();
        for (var i = 0; i < idx.Length; i++)
        {
            ordered[i] = sorted[idx[i]];
        }

        Events = ordered;
        EventArray = ordered;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<BoneTimeline> BoneTimelines { get; }

    public IReadOnlyList<AttachmentTimeline> AttachmentTimelines { get; }

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    internal AnimationEvent[] EventArray { get; }

    /// <summary>
    /// Poses <paramref name="skeleton"/> at clip time <paramref name="time"/> (already wrapped or clamped),
    /// blending from the current pose by <paramref name="weight"/> (1: replace). Attachments switch once the
    /// weight passes one half.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, float weight = 1f)
    {
        var data = skeleton.Data;
        if (data == null)
        {
            return;
        }

        var binding = Bind(data);
        var bones = skeleton.BoneArray;
        for (var i = 0; i < BoneTimelines.Count; i++)
        {
            var bi = binding.Bones[i];
            if (bi < 0)
            {
                continue;
            }

            var tl = BoneTimelines[i];
            var bone = bones[bi];
            if (tl.Rotation.Length > 0)
            {
                var r = BoneTimeline.Sample(tl.Rotation, time);
                bone.LocalRotation = weight >= 1f ? r : LerpAngle(bone.LocalRotation, r, weight);
            }

            if (tl.Position.Length > 0)
            {
                var p = BoneTimeline.Sample(tl.Position, time);
                bone.LocalPosition = weight >= 1f ? p : Vector2.Lerp(bone.LocalPosition, p, weight);
            }

            if (tl.Scale.Length > 0)
            {
                var s = BoneTimeline.Sample(tl.Scale, time);
                bone.LocalScale = weight >= 1f ? s : Vector2.Lerp(bone.LocalScale, s, weight);
            }
        }

        if (weight < 0.5f)
        {
            return;
        }

        var slots = skeleton.SlotArray;
        for (var i = 0; i < AttachmentTimelines.Count; i++)
        {
            var si = binding.Slots[i];
            if (si < 0)
            {
                continue;
            }

            var keys = AttachmentTimelines[i].Keys;
            if (keys.Length == 0)
            {
                continue;
            }

            var k = BoneTimeline.Find(keys, time);
            slots[si].Attachment = data.FindAttachment(keys[k < 0 ? 0 : k].Attachment);
        }
    }

    private static float LerpAngle(float from, float to, float t)
    {
        var d = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + (d * t);
    }

    private Binding Bind(SkeletonData data)
    {
        var last = _lastBinding;
        if (last != null && ReferenceEquals(last.Data, data))
        {
            return last;
        }

        lock (_bindings)
        {
            if (_bindings.TryGetValue(data, out var b))
            {
                _lastBinding = b;
                return b;
            }

            var bones = new int[BoneTimelines.Count];
            for (var i = 0; i < bones.Length; i++)
            {
                bones[i] = data.FindBoneIndex(BoneTimelines[i].Bone);
            }

            var slots = new int[AttachmentTimelines.Count];
            for (var i = 0; i < slots.Length; i++)
            {
                slots[i] = data.FindSlotIndex(AttachmentTimelines[i].Slot);
            }

            b = new Binding(data, bones, slots);
            _bindings[data] = b;
            _lastBinding = b;
            return b;
        }
    }

    private sealed record Binding(SkeletonData Data, int[] Bones, int[] Slots);
}
