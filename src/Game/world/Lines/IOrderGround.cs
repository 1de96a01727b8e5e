namespace Marvek.World;

/// <summary>What a student's order needs of the ground it names.</summary>
public interface IOrderGround
{
    /// <summary>The ground's design-table id.</summary>
    int BuildingId { get; }

    /// <summary>The ground's numbers; none before the ground is set up.</summary>
    BuildingProperty? Property { get; }

    /// <summary>The ground's fields and lines, the property's own attribute; none before the first build.</summary>
    BuildingAttribute? Attribute { get; }
}
