namespace Tenvo.SampleAssets.Furniture;

/// <summary>Where an item's back (the side that goes against a wall) ends up in its model.</summary>
public enum BackSide
{
    /// <summary>Back on -Z, front facing +Z: the way every archetype is drawn.</summary>
    MinusZ,

    /// <summary>Back on +Z.</summary>
    PlusZ,

    /// <summary>Hung on a wall by its longer side: back on -Z when at least as wide as deep, otherwise on -X.</summary>
    LongerSide,
}
