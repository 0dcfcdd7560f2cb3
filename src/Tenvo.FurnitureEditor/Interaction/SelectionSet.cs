using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The selected placements in the order they were picked (the newest is the primary one), what
/// the selection was before the last plain pick, and the spots a group edit works out for them.
/// </summary>
internal sealed class SelectionSet
{
    private readonly List<string> members = [];
    private readonly HashSet<string> lookup = new(StringComparer.Ordinal);
    private readonly List<string> beforePick = [];

    public IReadOnlyList<string> Members => members;

    public int Count => members.Count;

    /// <summary>Several items: the selection is a group.</summary>
    public bool IsGroup => members.Count > 1;

    /// <summary>The newest pick; empty text when nothing is selected.</summary>
    public string Primary => members.Count > 0 ? members[^1] : "";

    /// <summary>Reused by each group step so that a drag step allocates nothing.</summary>
    public List<MemberSpot> Spots { get; } = [];

    public bool Contains(string placementId) => lookup.Contains(placementId);

    /// <summary>Makes the selection exactly this item (none for the empty text), remembering what it was.</summary>
    public void Pick(string placementId) => Pick(placementId.Length > 0 ? [placementId] : []);

    /// <summary>Makes the selection exactly these items, remembering what it was.</summary>
    public void Pick(IEnumerable<string> placementIds)
    {
        string[] picked = [.. placementIds];
        beforePick.Clear();
        beforePick.AddRange(members);
        Clear();
        foreach (string id in picked)
        {
            Add(id);
        }
    }

    /// <summary>Puts back the selection the last pick replaced.</summary>
    public void UndoPick()
    {
        Clear();
        foreach (string id in beforePick)
        {
            Add(id);
        }
    }

    /// <summary>Adds the item, or takes it out when it was in.</summary>
    public void Toggle(string placementId)
    {
        if (!Remove(placementId))
        {
            Add(placementId);
        }
    }

    public void Add(string placementId)
    {
        if (lookup.Add(placementId))
        {
            members.Add(placementId);
        }
    }

    public bool Remove(string placementId)
    {
        if (!lookup.Remove(placementId))
        {
            return false;
        }

        members.Remove(placementId);
        return true;
    }

    public void Clear()
    {
        members.Clear();
        lookup.Clear();
    }
}

/// <summary>
/// Where one member of a group goes in a group edit: its target and yaw, or for a wall item the
/// wall point and normal it is seated on.
/// </summary>
internal readonly record struct MemberSpot(FurnitureRuntimeInstance Item, Float3 Target, float Yaw, Float3 WallPoint, Float3 WallNormal, bool OnWall);
