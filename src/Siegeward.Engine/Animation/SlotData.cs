using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Animation;

/// <summary>A drawing place on a bone; slots draw in the order the rig lists them, first at the back.</summary>
public sealed class SlotData(string name, int boneIndex, string? attachment, Color color)
{
    public string Name { get; } = name;

    public int BoneIndex { get; } = boneIndex;

    /// <summary>Attachment shown in the setup pose; null for none.</summary>
    public string? Attachment { get; } = attachment;

    public Color Color { get; } = color;
}
