namespace Tenvo.SampleAssets.Floors;

/// <summary>The building drawn for each floor of the sample property, by floor id.</summary>
public static class FloorModels
{
    private static readonly Dictionary<string, Func<GlbWriter>> Builders = new()
    {
        ["ground"] = GroundFloorModel.Build,
        ["upper"] = UpperFloorModel.Build,
    };

    public static GlbWriter? Build(string floorId) => Builders.TryGetValue(floorId, out var build) ? build() : null;
}
