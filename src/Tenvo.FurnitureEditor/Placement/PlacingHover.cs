using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Everything a placing preview depends on: the mouse, the view, the screen, the armed item, the
/// floor and grid snap. While it stays the same the preview is not worked out again.
/// </summary>
internal readonly record struct PlacingHover(
    ScreenPoint Mouse, Float3 CameraPosition, Rotation CameraRotation, float CameraSize, PixelRect Screen, string ItemId, string FloorId, bool GridSnap);
