namespace Tenvo.Platform.Ui;

/// <summary>
/// Something that tells a layout how big a node would like to be. A negative value says nothing;
/// among a node's hints the highest priority that says something wins, and within it the largest.
/// </summary>
public interface ILayoutElement
{
    int LayoutPriority { get; }

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }
}
