namespace Siegeward.Engine.Animation;

/// <summary>What one rig file holds: the skeleton, its clips by name and, when the file has one, a controller.</summary>
public sealed class RigAsset(SkeletonData skeleton, IReadOnlyDictionary<string, AnimationClip> clips, AnimatorController? controller)
{
    public SkeletonData Skeleton { get; } = skeleton;

    public IReadOnlyDictionary<string, AnimationClip> Clips { get; } = clips;

    public AnimatorController? Controller { get; } = controller;
}
