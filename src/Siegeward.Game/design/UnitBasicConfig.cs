namespace Siegeward.Game.Design;

/// <summary>What towers and defenders share in the design data.</summary>
public abstract class UnitBasicConfig
{
    protected UnitBasicConfig()
    {
    }

    /// <summary>Takes the members every unit has from another record, so they are read in one place for every kind.</summary>
    protected UnitBasicConfig(UnitBasicConfig basics)
    {
        Id = basics.Id;
        Index = basics.Index;
        Title = basics.Title;
        Description = basics.Description;
        MenuIcon = basics.MenuIcon;
        Skeleton = basics.Skeleton;
        AnimatorController = basics.AnimatorController;
        PercIcons = basics.PercIcons;
        PurchaseStats = basics.PurchaseStats;
    }

    public string Id { get; init; } = "";

    /// <summary>Position in the registry and in the saved unit arrays.</summary>
    public int Index { get; init; }

    public string Title { get; init; } = "";

    public string Description { get; init; } = "";

    public string MenuIcon { get; init; } = "";

    public string Skeleton { get; init; } = "";

    public string AnimatorController { get; init; } = "";

    /// <summary>Perk icons shown in the stats window.</summary>
    public string[] PercIcons { get; init; } = [];

    public PurchaseStats PurchaseStats { get; init; }

    public override string ToString() => Id;
}
