using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>What the kit's builders need from the world: where nodes go, the font, the clock that times button tints.</summary>
public sealed record KitContext(SceneWorld World, InterfaceFonts Fonts, IClock Clock);
