/*
 * Starts the editor from its session payload: the JSON is read and opened as the document, then
 * the scene, interface, floors and placements are built and one floor is made active. A missing or
 * unreadable payload, or the lack of a built floor, ends the start early through ReturnError,
 * while an exception that escapes a step goes to ReturnFatalError.
 */
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const int EditorTargetFrameRate = 60;

    protected override void Start()
    {
        try
        {
            RunStartStep();
        }
        catch (Exception e)
        {
            ReturnFatalError("Tenvo editor failed during startup.", e);
        }
    }

    private void RunStartStep()
    {
        string? payloadJson = TenvoAndroidBridge.LoadSessionPayloadJson(services);
        if (EditorText.IsBlank(payloadJson))
        {
            ReturnError("Tenvo editor payload is missing.");
            return;
        }

        session = SessionJson.ReadSession(payloadJson!, services.Log);
        if (session?.property is null || session.layout is null)
        {
            ReturnError("Tenvo editor payload could not be parsed.");
            return;
        }

        document.Open(session);
        services.App.VSyncEnabled = false;
        services.App.TargetFrameRate = EditorTargetFrameRate;

        // BuildUi takes its floor list from the session read above, and OpenFirstFloor picks from
        // floorsById, so the floors must be built before it runs.
        SetupScene();
        BuildUi();
        BuildFloors();
        BuildExistingPlacements();
        OpenFirstFloor(session.property, session.layout);
    }

    private void OpenFirstFloor(PropertyModel property, PropertyLayoutDocument layout)
    {
        string chosen = !EditorText.IsBlank(layout.lastActiveFloorId)
            ? layout.lastActiveFloorId
            : property.floors.Count > 0 ? property.floors[0].floorId : "";
        // The wanted floor may not have been built: with A wanted but only B in floorsById, B
        // opens; with none built the identifier becomes empty and the start ends in an error.
        if (!floorsById.ContainsKey(chosen))
        {
            chosen = floorsById.Count > 0 ? floorsById.Keys.First() : "";
        }

        activeFloorId = chosen;
        if (EditorText.IsBlank(activeFloorId))
        {
            services.Log.Error("TenvoFurnitureEditor: no editable floor resolved "
                + $"(payload floors={property.floors.Count}, built={floorsById.Count})");
            ReturnError("This property has no editable floor to open.");
            return;
        }

        SetActiveFloor(activeFloorId);
        ShowStatus(StatusSeverity.Info, "Editing " + property.propertyName, StatusDefaultDurationSeconds);
    }
}
