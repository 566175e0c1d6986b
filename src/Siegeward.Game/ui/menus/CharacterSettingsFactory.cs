using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;

namespace Siegeward.Game.Ui.Menus;

/// <summary>Makes the character screen's list items from the item template.</summary>
public sealed class CharacterSettingsFactory : GameObjectFactory
{
    public const string ItemTemplate = "CSItem";

    /// <summary>Name of the item template (a scene object with a <see cref="CSItem"/>).</summary>
    public string ItemPrefab { get; init; } = ItemTemplate;

    public CSItem GetItem(UnitBasicConfig config, CharacterSettingsTabUI tab, World? world = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(tab);
        var item = CreateGameObjectInstance<CSItem>(ItemPrefab, world);
        item.Init(config, tab);
        return item;
    }
}
