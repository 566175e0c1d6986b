/*
 * Checks a rig once while building it, then answers lookups by name. The constructor walks the
 * bones and then the slots, recording each name's list position, and throws on a bad parent order,
 * bone index or duplicate name. The Find methods read those dictionaries by exact ordinal match
 * and report an unknown name as -1 or null.
 */
namespace Siegeward.Engine.Animation;

/// <summary>A rig: bones (parents before children), slots in draw order, and the attachments slots can show.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, int> _boneIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _slotIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AttachmentData> _attachments = new(StringComparer.Ordinal);

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots, IEnumerable<AttachmentData> attachments)
    {
        Name = name;
        // Both lists are kept by reference, so the name indexes stay right only while the caller
        // leaves them unchanged.
        Bones = bones;
        Slots = slots;
        for (var i = 0; i < bones.Count; i++)
        {
            // A parent index must be below the bone's own: bone 2 may give 0 or 1, and a negative
            // index passes too.
            if (bones[i].ParentIndex >= i)
            {
                throw new ArgumentException($"Bone \"{bones[i].Name}\" must come after its parent.");
            }

            if (!_boneIndex.TryAdd(bones[i].Name, i))
            {
                throw new ArgumentException($"Bone \"{bones[i].Name}\" is listed twice.");
            }
        }

        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].BoneIndex < 0 || slots[i].BoneIndex >= bones.Count)
            {
                throw new ArgumentException($"Slot \"{slots[i].Name}\" has no bone.");
            }

            if (!_slotIndex.TryAdd(slots[i].Name, i))
            {
                throw new ArgumentException($"Slot \"{slots[i].Name}\" is listed twice.");
            }
        }

        foreach (var a in attachments)
        {
            // A repeated name replaces the earlier attachment instead of throwing.
            _attachments[a.Name] = a;
        }
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones { get; }

    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyDictionary<string, AttachmentData> Attachments => _attachments;

    public int FindBoneIndex(string name) => _boneIndex.TryGetValue(name, out var i) ? i : -1;

    public int FindSlotIndex(string name) => _slotIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// Null is tested first because the dictionary throws on a null key.
    /// </summary>
    public AttachmentData? FindAttachment(string? name) => name != null && _attachments.TryGetValue(name, out var a) ? a : null;
}
