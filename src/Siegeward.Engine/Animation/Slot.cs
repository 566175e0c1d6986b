using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Animation;

/// <summary>A live slot: which attachment it shows now and its colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, AttachmentData? attachment)
    {
        Data = data;
        Bone = bone;
        Attachment = attachment;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public string Name => Data.Name;

    public Bone Bone { get; }

    public AttachmentData? Attachment { get; set; }

    public Color Color { get; set; }

    public override string ToString() => Name;
}
