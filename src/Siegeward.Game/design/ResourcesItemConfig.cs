/*
 * Shop pack holding one resource type, always listed under the Resources category.
 */
using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

public sealed class ResourcesItemConfig : MPIConfig
{
    public ResourceTypes Type { get; init; }

    public override ItemCategory Category => ItemCategory.Resources;
}
