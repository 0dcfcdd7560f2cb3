using System.Numerics;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Cabinets of every kind: a carcass against the back (-Z) with rows of doors or drawer fronts on +Z.</summary>
public static class Cabinet
{
    private const float FrontThickness = 0.02f;
    private const float HandleDepth = 0.015f;
    private const float Gap = 0.006f;

    // A strip of carcass stays visible round the fronts, so they read as separate pieces.
    private const float Reveal = 0.015f;

    /// <summary>
    /// The carcass from its stand up to <paramref name="carcassTop"/>, over the whole width and
    /// depth but for the fronts and handles, which reach the front of the item; rows run top to bottom.
    /// </summary>
    public static void Build(GlbWriter model, ItemSize size, float carcassTop, CabinetLook look, params FrontRow[] rows)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth;
        float frontFace = hd - HandleDepth;
        float carcassFront = frontFace - FrontThickness;
        float bottom = look.Stand == Stand.None ? 0f : look.StandHeight;
        model.Box(look.Body, new Vector3(-hw, bottom, -hd), new Vector3(hw, carcassTop, carcassFront));
        switch (look.Stand)
        {
            case Stand.Plinth:
                model.Box(look.Body, new Vector3(-hw + Reveal, 0f, -hd), new Vector3(hw - Reveal, bottom, carcassFront - 0.05f));
                break;
            case Stand.Legs:
                Parts.CornerLegs(model, look.Hardware, size, 0.03f, 0.04f, bottom);
                break;
        }

        float shares = rows.Sum(r => r.Share);
        float frontHeight = carcassTop - bottom - 2f * Reveal;
        float rowTop = carcassTop - Reveal;
        foreach (FrontRow row in rows)
        {
            float rowHeight = frontHeight * row.Share / shares;
            float columnWidth = (size.Width - 2f * Reveal) / row.Columns;
            for (int column = 0; column < row.Columns; column++)
            {
                float left = -hw + Reveal + column * columnWidth + Gap / 2f;
                var panelMin = new Vector3(left, rowTop - rowHeight + Gap / 2f, carcassFront);
                var panelMax = new Vector3(left + columnWidth - Gap, rowTop - Gap / 2f, frontFace);
                model.Box(look.Front, panelMin, panelMax);
                AddHandle(model, look.Hardware, row.Handle, panelMin, panelMax, HandleSide(column, row.Columns), hd);
            }

            rowTop -= rowHeight;
        }
    }

    // Handles sit where a pair of doors meets: on the +X edge of fronts in the -X half, and the other way round.
    private static float HandleSide(int column, int columns) => columns == 1 || column < columns / 2 ? 1f : -1f;

    private static void AddHandle(GlbWriter model, Finish finish, Handle handle, Vector3 panelMin, Vector3 panelMax, float side, float front)
    {
        Vector3 centre = (panelMin + panelMax) / 2f;
        Vector3 panel = panelMax - panelMin;
        (float x, float halfWidth, float halfHeight) = handle switch
        {
            Handle.Bar => (centre.X, MathF.Min(0.125f, 0.25f * panel.X), 0.0075f),
            Handle.Pull => (centre.X + side * (panel.X / 2f - 0.04f), 0.0075f, MathF.Min(0.125f, 0.2f * panel.Y)),
            Handle.Knob => (centre.X, 0.015f, 0.015f),
            _ => throw new ArgumentOutOfRangeException(nameof(handle), handle, null),
        };
        model.Box(finish, new Vector3(x - halfWidth, centre.Y - halfHeight, panelMax.Z), new Vector3(x + halfWidth, centre.Y + halfHeight, front));
    }
}
