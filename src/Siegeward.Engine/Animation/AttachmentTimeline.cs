namespace Siegeward.Engine.Animation;

/// <summary>Attachment swaps of one slot in a clip, keys sorted by time.</summary>
public sealed class AttachmentTimeline(string slot, AttachmentKey[] keys)
{
    public string Slot { get; } = slot;

    public AttachmentKey[] Keys { get; } = keys;
}
