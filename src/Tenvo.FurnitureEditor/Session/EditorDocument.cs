using System.Globalization;
using Tenvo.Platform.Math;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Session;

/// <summary>
/// The session being edited: the payload, its catalog and floor documents by identifier, the
/// undo and redo history of each floor, and whether the layout stands as it was saved. The only writer of placement records, of their
/// times and of the floor documents that hold them, so every edit reaches the layout that is
/// saved and every record carries the time it was really changed.
/// </summary>
internal sealed class EditorDocument
{
    public const int MaxUndoEntries = 40;

    private readonly IClock clock;
    private readonly ILog log;
    private readonly Dictionary<string, FurnitureCatalogItem> catalogById = new(StringComparer.Ordinal);

    // Floor documents by floorId, in the order first indexed, then as added during the session.
    private readonly OrderedDictionary<string, FloorLayoutDocument> floorDocuments = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EditHistory> historyByFloorId = new(StringComparer.Ordinal);

    public EditorDocument(IClock clock, ILog log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>The payload being edited; null until <see cref="Open"/>.</summary>
    public TenvoFurnitureEditorSessionPayload? Session { get; private set; }

    /// <summary>Catalog items by furniture ID; a later item replaces an earlier one of the same ID.</summary>
    public IReadOnlyDictionary<string, FurnitureCatalogItem> Catalog => catalogById;

    /// <summary>Some floor's history stands elsewhere than where the last save (or the opening) left it.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            foreach (EditHistory history in historyByFloorId.Values)
            {
                if (!history.AtSavedState)
                {
                    return true;
                }
            }

            return false;
        }
    }

    private long Now => clock.UnixTimeMilliseconds;

    /// <summary>
    /// Takes a payload with a property and a layout and indexes it. Documents that name the same
    /// floor become one, in payload order with the later one's fields winning, so that saving
    /// loses none of their placements.
    /// </summary>
    public void Open(TenvoFurnitureEditorSessionPayload session)
    {
        PropertyLayoutDocument layout = session.layout ?? throw new ArgumentException("The session has no layout.", nameof(session));
        Session = session;
        foreach (FurnitureCatalogItem item in session.furnitureCatalog)
        {
            if (!EditorText.IsBlank(item.furnitureId))
            {
                catalogById[item.furnitureId] = item;
            }
        }

        var merged = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (FloorLayoutDocument document in layout.floors)
        {
            if (!floorDocuments.TryGetValue(document.floorId, out FloorLayoutDocument? first))
            {
                floorDocuments[document.floorId] = document;
                continue;
            }

            first.placements.AddRange(document.placements);
            first.updatedAtEpochMs = document.updatedAtEpochMs;
            merged[document.floorId] = merged.GetValueOrDefault(document.floorId, 1) + 1;
        }

        if (merged.Count == 0)
        {
            return;
        }

        layout.floors = [.. floorDocuments.Values];
        foreach ((string floorId, int documents) in merged)
        {
            log.Warning(string.Format(CultureInfo.InvariantCulture,
                "TenvoFurnitureEditor: the layout holds {0} documents for floor '{1}'; their {2} placements are kept in one.",
                documents, floorId, floorDocuments[floorId].placements.Count));
        }
    }

    /// <summary>
    /// A new placement record of a catalog item on a floor, made now, under a fresh identifier;
    /// none for a position that is not finite (<see cref="WritePose"/> says why).
    /// </summary>
    public FurniturePlacement? NewPlacement(string furnitureId, string floorId, Float3 position)
    {
        if (!Writable(position, 0f))
        {
            WarnNotWritten(position, 0f, "a new placement of " + furnitureId);
            return null;
        }

        long createdAt = Now;
        return new FurniturePlacement
        {
            placementId = NewPlacementId(),
            furnitureId = furnitureId,
            floorId = floorId,
            createdAtEpochMs = createdAt,
            updatedAtEpochMs = Now,
            localTransform = new Transform3D { position = new Vec3(position.X, position.Y, position.Z) },
        };
    }

    /// <summary>A copy of a placement at another position, made now, under a fresh identifier; none for a position that is not finite.</summary>
    public FurniturePlacement? Duplicate(FurniturePlacement source, Float3 position)
    {
        if (!Writable(position, source.localTransform.rotationEulerDeg.y))
        {
            WarnNotWritten(position, source.localTransform.rotationEulerDeg.y, "a copy of placement " + source.placementId);
            return null;
        }

        long now = Now;
        FurniturePlacement copy = CopyOf(source, NewPlacementId());
        copy.localTransform.position = new Vec3(position.X, position.Y, position.Z);
        copy.createdAtEpochMs = now;
        copy.updatedAtEpochMs = now;
        return copy;
    }

    /// <summary>A copy of a placement under its own identifier and with its own times, to bring it back later.</summary>
    public static FurniturePlacement Snapshot(FurniturePlacement placement)
    {
        FurniturePlacement snapshot = CopyOf(placement, placement.placementId);
        snapshot.createdAtEpochMs = placement.createdAtEpochMs;
        snapshot.updatedAtEpochMs = placement.updatedAtEpochMs;
        return snapshot;
    }

    /// <summary>Adds a placement to its floor's document, making the document when the floor has none.</summary>
    public void Add(FurniturePlacement placement)
    {
        if (!floorDocuments.TryGetValue(placement.floorId, out FloorLayoutDocument? document))
        {
            document = new FloorLayoutDocument { floorId = placement.floorId };
            floorDocuments[placement.floorId] = document;
            Session?.layout?.floors.Add(document);
        }

        document.placements.Add(placement);
        document.updatedAtEpochMs = Now;
    }

    /// <summary>Removes every placement with the identifier from the floor's document.</summary>
    public void Remove(string floorId, string placementId)
    {
        if (floorDocuments.TryGetValue(floorId, out FloorLayoutDocument? document))
        {
            document.placements.RemoveAll(p => string.Equals(p.placementId, placementId, StringComparison.Ordinal));
            document.updatedAtEpochMs = Now;
        }
    }

    /// <summary>
    /// Writes a pose into a placement record and stamps the record and its floor's document. A pose
    /// that is not finite is not written: the record keeps its last pose (answers false).
    /// </summary>
    public bool WritePose(FurniturePlacement placement, Float3 position, float yawDegrees)
    {
        // Written every frame of a drag: the message is made only when it is needed.
        if (!Writable(position, yawDegrees))
        {
            WarnNotWritten(position, yawDegrees, "placement " + placement.placementId);
            return false;
        }

        Transform3D pose = placement.localTransform;
        pose.position.x = position.X;
        pose.position.y = position.Y;
        pose.position.z = position.Z;
        pose.rotationEulerDeg.y = yawDegrees;
        long now = Now;
        placement.updatedAtEpochMs = now;
        if (floorDocuments.TryGetValue(placement.floorId, out FloorLayoutDocument? document))
        {
            document.updatedAtEpochMs = now;
        }

        return true;
    }

    /// <summary>
    /// Whether a pose may go into a record. JSON holds no infinity and no NaN, so one such value
    /// would make every later save fail; geometry on a floor near the float range's end yields them.
    /// </summary>
    private static bool Writable(Float3 position, float yawDegrees) => position.IsFinite && float.IsFinite(yawDegrees);

    private void WarnNotWritten(Float3 position, float yawDegrees, string what) =>
        log.Warning(string.Format(CultureInfo.InvariantCulture,
            "TenvoFurnitureEditor: the pose ({0}, {1}, {2}, yaw {3}) of {4} is not finite and was not written.", position.X, position.Y, position.Z, yawDegrees, what));

    /// <summary>The floor to open first next time.</summary>
    public void SetLastActiveFloor(string floorId)
    {
        if (Session?.layout is { } layout)
        {
            layout.lastActiveFloorId = floorId;
        }
    }

    /// <summary>The undo and redo steps of a floor, kept for as long as the editor is open.</summary>
    public EditHistory HistoryOf(string floorId)
    {
        if (!historyByFloorId.TryGetValue(floorId, out EditHistory? history))
        {
            history = new EditHistory(MaxUndoEntries);
            historyByFloorId[floorId] = history;
        }

        return history;
    }

    /// <summary>
    /// Readies the layout to be handed back: its floor documents in the property's floor order
    /// (documents of floors the property does not list first; the sort is stable), stamped now,
    /// with the floor open now as the one to open next. From here on the layout counts as saved.
    /// </summary>
    public PropertyLayoutDocument PrepareForSave(string activeFloorId)
    {
        PropertyLayoutDocument layout = Session?.layout ?? throw new InvalidOperationException("There is no layout to save.");
        layout.floors = floorDocuments.Values.OrderBy(document => FloorIndex(document.floorId)).ToList();
        layout.updatedAtEpochMs = Now;
        layout.lastActiveFloorId = activeFloorId;
        foreach (EditHistory history in historyByFloorId.Values)
        {
            history.MarkSaved();
        }

        return layout;
    }

    /// <summary>Position of the floor in the property's payload list; -1 when the property has no such floor.</summary>
    private int FloorIndex(string floorId)
    {
        List<FloorModel> floors = Session?.property?.floors ?? [];
        for (int i = 0; i < floors.Count; i++)
        {
            if (string.Equals(floors[i].floorId, floorId, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A copy of the record's identity and pose under an identifier; no times.</summary>
    private static FurniturePlacement CopyOf(FurniturePlacement source, string placementId) => new()
    {
        placementId = placementId,
        furnitureId = source.furnitureId,
        floorId = source.floorId,
        localTransform = source.localTransform.Copy(),
    };

    /// <summary>A random 128-bit identifier as 32 lower-case hexadecimal digits.</summary>
    private static string NewPlacementId() => Guid.NewGuid().ToString("N");
}
