/*
 * Builds session JSON as plain strings for tests to pass to SessionJson.ReadSession. The constant
 * text puts limit values in its layout, such as the smallest and largest 64-bit integers, the
 * lowest 32-bit float and 9007199254740993 (2^53 + 1, which a double cannot hold), so a reader or
 * writer that goes through a narrower type changes them visibly. Its layout also carries
 * editorHint and note, which the round-trip test lists by name as dropped; another unknown key
 * inside the layout has to join that list. WithFloors instead writes a small session and leaves
 * the remaining keys to the reader's defaults.
 */
namespace Tenvo.FurnitureEditor.Tests.Session;

/// <summary>Session texts shared by the session and lifecycle tests.</summary>
internal static class SessionFixtures
{
    /// <summary>Every field of every record set to a non-default value, plus keys no record knows.</summary>
    public const string EveryField = """
        {
          "property": {
            "propertyId": "prop-7",
            "propertyName": "Harbour Flat",
            "propertyRoot": { "position": { "x": 1.5, "y": 0, "z": -2 }, "rotationEulerDeg": { "x": 0, "y": 90, "z": 0 }, "scale": { "x": 1, "y": 1, "z": 1 } },
            "assetVersion": 3,
            "wholePreviewModelUri": "models/preview.glb",
            "unknownPropertyKey": { "deep": [1, 2, 3] },
            "floors": [
              {
                "floorId": "ground",
                "floorName": "Ground floor",
                "levelIndex": 0,
                "elevationMeters": 0.25,
                "editorModelUri": "",
                "contextModelUri": "models/ground_context.glb",
                "renderBounds": { "min": { "x": -5, "y": 0, "z": -4 }, "max": { "x": 5, "y": 2.7, "z": 4 } },
                "editableArea": { "points": [ { "x": -5, "z": -4 }, { "x": 5, "z": -4 }, { "x": 5, "z": 4 }, { "x": -5, "z": 4 } ] },
                "blockedAreas": [ { "points": [ { "x": 1, "z": 1 }, { "x": 2, "z": 1 }, { "x": 2, "z": 2 } ] } ],
                "rooms": [ { "roomId": "r1", "name": "Kitchen", "polygon": { "points": [ { "x": 0, "z": 0 }, { "x": 3, "z": 0 }, { "x": 3, "z": 3 } ] } } ],
                "isInitiallyVisible": true,
                "colour": "blue"
              }
            ]
          },
          "furnitureCatalog": [
            {
              "furnitureId": "zk-sofa",
              "name": "Sofa",
              "category": "living",
              "modelUri": "models/sofa.glb",
              "thumbnailUri": "thumbs/sofa.png",
              "footprintWidthMeters": 2.1,
              "footprintDepthMeters": 0.9,
              "heightMeters": 0.85,
              "floorContactOffsetY": 0.02,
              "scaleRange": { "min": 0.8, "max": 1.2, "default": 1.05 },
              "allowRotation": false,
              "allowScaling": true,
              "price": 499
            }
          ],
          "layout": {
            "schemaVersion": 5,
            "layoutId": "layout-1",
            "propertyId": "prop-7",
            "propertyAssetVersion": 4,
            "lastActiveFloorId": "ground",
            "createdAtEpochMs": 9007199254740993,
            "updatedAtEpochMs": 1767000000123,
            "floors": [
              {
                "floorId": "ground",
                "updatedAtEpochMs": 1767000000456,
                "placements": [
                  {
                    "placementId": "0123456789abcdef0123456789abcdef",
                    "furnitureId": "zk-sofa",
                    "floorId": "ground",
                    "localTransform": {
                      "position": { "x": 0.1, "y": 1e-7, "z": -3.4028235e38 },
                      "rotationEulerDeg": { "x": 12.5, "y": 33.333332, "z": -7 },
                      "scale": { "x": 1.1, "y": 0.9, "z": 1 }
                    },
                    "createdAtEpochMs": -9223372036854775808,
                    "updatedAtEpochMs": 9223372036854775807,
                    "note": "moved by hand"
                  }
                ]
              }
            ],
            "orphanedPlacements": [
              {
                "originalFloorId": "attic",
                "placement": { "placementId": "orphan-1", "furnitureId": "zk-bed-double", "floorId": "attic", "localTransform": { "position": { "x": 1, "y": 0, "z": 2 }, "rotationEulerDeg": { "x": 0, "y": 180, "z": 0 }, "scale": { "x": 1, "y": 1, "z": 1 } }, "createdAtEpochMs": 5, "updatedAtEpochMs": 6 },
                "reason": "floor removed"
              }
            ],
            "placementFrame": "floor-file-v2",
            "editorHint": 42
          },
          "entrySource": "listing-page",
          "sessionNonce": "abc"
        }
        """;

    /// <summary>A session with the given floors (id, name, level) and no placements.</summary>
    public static string WithFloors(string lastActiveFloorId, params (string Id, string Name, int Level)[] floors)
    {
        // Each floor becomes one JSON object, joined by commas: ("g", "Ground", 0) and ("u",
        // "Upper", 1) give two objects with levelIndex 0 and 1. With no floors the result is an
        // empty string, so the array below is still valid as an empty one. Ids and names go in
        // without JSON escaping, so they must not hold quotes, backslashes or control characters.
        // The doubled dollar sign leaves single braces as JSON and makes doubled ones insert a
        // value.
        string floorsJson = string.Join(",", floors.Select(f =>
            $$"""{ "floorId": "{{f.Id}}", "floorName": "{{f.Name}}", "levelIndex": {{f.Level}} }"""));
        // The layout names only the last active floor; its missing floors and orphanedPlacements
        // keys read as empty lists, which is why there are no placements. The id is not checked
        // against the given floors, so a caller can also name a floor that the property does not
        // have.
        return $$"""
            {
              "property": { "propertyId": "prop-1", "propertyName": "Test House", "floors": [ {{floorsJson}} ] },
              "layout": { "lastActiveFloorId": "{{lastActiveFloorId}}" }
            }
            """;
    }
}
