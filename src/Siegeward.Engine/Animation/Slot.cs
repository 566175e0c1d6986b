/*
 * Holds one slot's current attachment and colour, starting from its setup data; the Attachment
 * property calls the owning skeleton's Settle before it reads or writes, while Color is plain
 * storage.
 */
using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Animation;

/// <summary>A live slot: which attachment it shows now and its colour.</summary>
public sealed class Slot
{
    private readonly Skeleton _skeleton;
    private AttachmentData? _attachment;

    internal Slot(Skeleton skeleton, SlotData data, Bone bone, AttachmentData? attachment)
    {
        _skeleton = skeleton;
        Data = data;
        Bone = bone;
        // Written to the field directly, so construction calls neither Settle nor
        // AttachmentChanged.
        _attachment = attachment;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public string Name => Data.Name;

    public Bone Bone { get; }

    public AttachmentData? Attachment
    {
        get
        {
            _skeleton.Settle();
            return _attachment;
        }

        set
        {
            _skeleton.Settle();
            // Compared only after Settle has run; assigning the value already held does not call
            // AttachmentChanged.
            if (value != _attachment)
            {
                _attachment = value;
                _skeleton.AttachmentChanged();
            }
        }
    }

    public Color Color { get; set; }

    public override string ToString() => Name;
}
