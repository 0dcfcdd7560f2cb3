namespace Tenvo.FurnitureEditor.Session;

/// <summary>Text rules shared by every group of the editor.</summary>
internal static class EditorText
{
    /// <summary>Empty or white-space identifiers and texts count as absent everywhere.</summary>
    public static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);
}
