using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

public static partial class InterfaceKit
{
    /// <summary>Fills the parent.</summary>
    public static void SetStretchRect(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>Covers exactly the screen's safe area (fractions of the screen, from pixels).</summary>
    public static void SetSafeAreaRect(RectTransform rect, PixelRect safeArea, float screenWidth, float screenHeight)
    {
        float width = MathF.Max(screenWidth, 1f), height = MathF.Max(screenHeight, 1f);
        rect.AnchorMin = new Vector2(safeArea.X / width, safeArea.Y / height);
        rect.AnchorMax = new Vector2((safeArea.X + safeArea.Width) / width, (safeArea.Y + safeArea.Height) / height);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>A full-width strip 16 units in from each side, topInset below the top, height tall.</summary>
    public static void SetTopStripRect(RectTransform rect, float topInset, float height)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.OffsetMin = new Vector2(16f, -topInset - height);
        rect.OffsetMax = new Vector2(-16f, -topInset);
    }

    /// <summary>A fixed-size rectangle at a distance from the parent's lower-left corner.</summary>
    public static void SetBottomLeftRect(RectTransform rect, float left, float bottom, float width, float height)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(left, bottom);
    }

    /// <summary>A bottom strip spanning the parent's width less left and right, bottom up, height tall.</summary>
    public static void SetBottomRightStretchRect(RectTransform rect, float left, float right, float bottom, float height)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, bottom + height);
    }
}
