/*
 * Each value is the index InterfaceFonts.Face uses into its four faces.
 */
namespace Tenvo.Platform.Ui;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = 3,
}
