namespace Tenvo.SampleAssets.Furniture;

/// <summary>What a cabinet stands on.</summary>
public enum Stand
{
    /// <summary>Nothing: hung on a wall, or the carcass reaches the floor.</summary>
    None,

    /// <summary>A plinth set back from the fronts.</summary>
    Plinth,

    /// <summary>Four short legs.</summary>
    Legs,
}

/// <summary>The kind of handle on each front.</summary>
public enum Handle
{
    /// <summary>A horizontal bar across the middle, as on drawers.</summary>
    Bar,

    /// <summary>A vertical bar beside the edge where a pair of doors meets.</summary>
    Pull,

    /// <summary>A small square knob in the middle.</summary>
    Knob,
}

/// <summary>The finishes of a cabinet (<paramref name="Hardware"/>: handles and legs) and what it stands on.</summary>
public sealed record CabinetLook(Finish Body, Finish Front, Finish Hardware, Stand Stand, float StandHeight);

/// <summary>A row of equal fronts across a cabinet; rows share the front's height in proportion to <paramref name="Share"/>.</summary>
public readonly record struct FrontRow(float Share, int Columns, Handle Handle);
