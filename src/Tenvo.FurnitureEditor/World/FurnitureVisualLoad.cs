/*
 * Swaps an item's placeholder box for its loaded 3D model and fits the item's box to that model.
 * The begin method counts the load and starts it without waiting; the load method then creates a
 * scaled node under the item's visual root, awaits the shared loader and, on success, drops the
 * placeholder, fits the model and remounts the item. When the loader reports failure, the
 * placeholder stays and a status message names the item. Each started load is counted as ended
 * exactly once, whichever way it finishes.
 */
using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const string FurnitureModelName = "FurnitureModel";

    /// <summary>
    /// Lower limit per axis: a placement scale of zero or less becomes 0.01, so the model is
    /// neither flattened to nothing nor mirrored.
    /// </summary>
    private const float MinFurnitureModelScale = 0.01f;
    private const float FurnitureFitToleranceMeters = 0.005f;
    private const float MinLoadedColliderSideMeters = 0.15f;
    private const float FurnitureLoadFailedSeconds = 3.4f;

    /// <summary>Starts loading the item's 3D model; returns at once. Without an address the placeholder box stays.</summary>
    private void BeginFurnitureVisualLoad(FurnitureRuntimeInstance instance)
    {
        if (!EditorText.IsBlank(instance.CatalogItem.modelUri))
        {
            models.LoadStarted();
            // The task is discarded, so the method itself must catch and log its failures; nobody
            // else observes them.
            _ = LoadFurnitureVisualAsync(instance);
        }
    }

    private async Task LoadFurnitureVisualAsync(FurnitureRuntimeInstance instance)
    {
        string uri = instance.CatalogItem.modelUri;
        try
        {
            Vec3 scale = instance.Placement.localTransform.scale;
            SceneNode model = services.Scene.CreateNode(FurnitureModelName, instance.VisualRoot);
            model.LocalScale = new Float3(
                MathF.Max(scale.x, MinFurnitureModelScale), MathF.Max(scale.y, MinFurnitureModelScale), MathF.Max(scale.z, MinFurnitureModelScale));

            bool loaded = await models.LoadIntoRootAsync(model, uri, "furniture '" + instance.CatalogItem.furnitureId + "'");
            // The item can be removed during the await, so this comes before any use of its nodes.
            // The loader may already have recorded a use of the import, which is released here;
            // the throw then ends in the catch below as a log entry.
            if (instance.Root.IsDestroyed)
            {
                models.ReleaseRemovedUses();
                throw new InvalidOperationException("The item was removed before its model arrived.");
            }

            if (!loaded)
            {
                model.Destroy();
                ShowStatus(StatusSeverity.Warning, DescribeCatalogItem(instance.CatalogItem) + " could not be loaded. It is shown as a plain block.", FurnitureLoadFailedSeconds);
                return;
            }

            instance.PlaceholderVisual?.Destroy();
            instance.PlaceholderVisual = null;
            instance.PlaceholderRenderer = null;
            FitFurnitureModel(instance);
            RemountAfterModelLoad(instance);
            if (IsSelected(instance))
            {
                // The pill's line gives the item's size, which the model has just measured.
                UpdateSelectionUi();
            }
        }
        catch (Exception e)
        {
            services.Log.Error("TenvoFurnitureEditor: failed to load furniture model " + uri + "\n" + e);
        }
        finally
        {
            models.LoadEnded();
        }
    }

    /// <summary>
    /// Rests the loaded model's lowest point at the item's contact height, stands a model that lies
    /// beside its origin on it, and fits the item's box to it, measured in the item's own axes (its yaw is taken off while measuring).
    /// </summary>
    private void FitFurnitureModel(FurnitureRuntimeInstance instance)
    {
        Rotation yaw = instance.Root.LocalRotation;
        instance.Root.LocalRotation = Rotation.Identity;
        try
        {
            // With nothing to measure, the earlier size and collider stay; the finally block still
            // restores the yaw.
            if (CalculateLocalRendererBounds(instance.Root) is not { } first)
            {
                return;
            }

            float lift = MathF.Max(instance.CatalogItem.floorContactOffsetY, 0f);
            Float3 shift = FootprintCentring.ShiftOnto(first);
            if (shift != Float3.Zero)
            {
                services.Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "TenvoFurnitureEditor: furniture '{0}' model lies off its origin by x={1:F3} z={2:F3}; centred on its placement.",
                    instance.CatalogItem.furnitureId, first.Center.X, first.Center.Z));
            }

            // This step only raises: a lowest point at -0.4 goes up by 0.4 plus the lift. One at
            // 0.3 with a lift of 0.1 ends at 0.4, and the second measurement brings it down by
            // 0.3.
            instance.VisualRoot.LocalPosition = new Float3(shift.X, MathF.Max(-first.Min.Y, 0f) + lift, shift.Z);
            Aabb measured = first;
            if (CalculateLocalRendererBounds(instance.Root) is { } second)
            {
                measured = second;
                if (MathF.Abs(lift - second.Min.Y) > FurnitureFitToleranceMeters)
                {
                    instance.VisualRoot.LocalPosition += new Float3(0f, lift - second.Min.Y, 0f);
                    // Measured again after the move, so that the collider's centre matches the
                    // final height.
                    measured = CalculateLocalRendererBounds(instance.Root) ?? second;
                }
            }

            // The true size is kept here, while the collider is padded around the same centre: a
            // panel 0.03 m thick keeps 0.03 as its size but gets a collider 0.15 m thick.
            instance.FittedSize = measured.Size;
            instance.Collider.Center = measured.Center;
            instance.Collider.Size = new Float3(
                MathF.Max(measured.Size.X, MinLoadedColliderSideMeters),
                MathF.Max(measured.Size.Y, MinLoadedColliderSideMeters),
                MathF.Max(measured.Size.Z, MinLoadedColliderSideMeters));
            UpdateSelectionVisual(instance);
            FitCeilingFootprint(instance);
        }
        finally
        {
            instance.Root.LocalRotation = yaw;
            // Synced after the yaw is back, so physics takes the item's real pose and not the
            // unturned one used for measuring.
            services.Scene.Physics.SyncTransforms(instance.Root);
        }
    }

    /// <summary>A short name of a catalog item for messages.</summary>
    internal static string DescribeCatalogItem(FurnitureCatalogItem? item)
    {
        if (item is null)
        {
            return "This item";
        }

        // Falls back from name to category to a generic phrase, so a message always has a subject.
        if (!EditorText.IsBlank(item.name))
        {
            return item.name;
        }

        return EditorText.IsBlank(item.category) ? "This item" : item.category;
    }
}
