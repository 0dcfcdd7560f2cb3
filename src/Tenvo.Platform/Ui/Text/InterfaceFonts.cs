namespace Tenvo.Platform.Ui;

/// <summary>
/// The interface font in its four styles. The same faces measure text headless and draw it on
/// screen, so a layout computed in a test is the layout shown.
/// </summary>
public sealed class InterfaceFonts
{
    private static readonly string[] SystemFontFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
    ];

    private static readonly Lazy<InterfaceFonts> SystemSans = new(LoadSystemSansNow, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly FontFace[] faces;

    public InterfaceFonts(FontFace regular, FontFace bold, FontFace italic, FontFace boldItalic)
    {
        faces = [regular, bold, italic, boldItalic];
    }

    public FontFace Face(FontStyle style) => faces[(int)style is >= 0 and <= 3 ? (int)style : 0];

    /// <summary>
    /// The system's DejaVu Sans (regular, bold, oblique, bold oblique), read once per process.
    /// Fails with a message naming the package when the font is not installed.
    /// </summary>
    public static InterfaceFonts LoadSystemSans() => SystemSans.Value;

    private static InterfaceFonts LoadSystemSansNow()
    {
        return new InterfaceFonts(
            LoadFace("DejaVuSans.ttf"),
            LoadFace("DejaVuSans-Bold.ttf"),
            LoadFace("DejaVuSans-Oblique.ttf"),
            LoadFace("DejaVuSans-BoldOblique.ttf"));
    }

    private static FontFace LoadFace(string fileName)
    {
        foreach (string folder in SystemFontFolders)
        {
            string path = Path.Combine(folder, fileName);
            if (File.Exists(path))
            {
                return FontFace.Load(File.ReadAllBytes(path), fileName);
            }
        }

        throw new FileNotFoundException(
            $"The interface font {fileName} was not found in {string.Join(", ", SystemFontFolders)}; install the fonts-dejavu-core package.");
    }
}
