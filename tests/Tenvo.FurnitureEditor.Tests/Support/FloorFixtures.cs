using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>Floor models built in code, in a 10 x 8 m room from (0, 0) to (10, 8).</summary>
public static class FloorFixtures
{
    public const float Width = 10f;
    public const float Depth = 8f;

    public static Mesh Flat() => new MeshBuilder().Horizontal(0, 0, Width, Depth, 0f).Build("flat floor");

    /// <summary>A floor at 0 with a 0.2 m platform over x 2 to 10 (most of the samples).</summary>
    public static Mesh RaisedPlatform() => new MeshBuilder()
        .Horizontal(0, 0, 2, Depth, 0f)
        .Horizontal(2, 0, Width, Depth, 0.2f)
        .Wall(2, 0, 2, Depth, 0f, 0.2f, -Float3.Right)
        .Build("raised platform");

    /// <summary>A floor at 0 with a stair well over x 4 to 6, z 3 to 5 whose lower floor lies 1 m below.</summary>
    public static Mesh StairWell() => new MeshBuilder()
        .FloorWithHole(0, 0, Width, Depth, 4, 3, 6, 5, 0f)
        .Horizontal(4, 3, 6, 5, -1f)
        .Build("stair well");

    /// <summary>A room: floor, four walls facing in, a 0.9 m counter along the far wall and a roof 2.7 m up.</summary>
    public static Mesh RoomWithCounterAndRoof(float ceilingHeight = 2.7f) => new MeshBuilder()
        .Horizontal(0, 0, Width, Depth, 0f)
        .Wall(0, 0, Width, 0, 0, ceilingHeight, Float3.Forward)
        .Wall(0, Depth, Width, Depth, 0, ceilingHeight, -Float3.Forward)
        .Wall(0, 0, 0, Depth, 0, ceilingHeight, Float3.Right)
        .Wall(Width, 0, Width, Depth, 0, ceilingHeight, -Float3.Right)
        .Box(new Float3(6f, 0f, 7.4f), new Float3(9f, 0.9f, 8f))
        .Horizontal(0, 0, Width, Depth, ceilingHeight, facingUp: false)
        .Build("room");

    /// <summary>Where <see cref="ScannedRoom"/>'s partition starts, its direction (30 degrees off the X axis) and its length.</summary>
    public static readonly (Float3 Start, Float3 Along, float Length) Partition = (new Float3(2f, 0f, 3f), new Float3(MathF.Sqrt(3f) / 2f, 0f, 0.5f), 2.4f);

    public const float PartitionThickness = 0.1f;

    /// <summary>
    /// A room as a scanner leaves it, about 140,000 triangles: a floor in 10 cm cells bumped by a
    /// few millimetres, with a 0.2 m platform over x above 6.5 and z above 5; 2.6 m walls all
    /// round in 4 cm cells facing in, the far and right ones exactly flat, the near and left ones
    /// bumped by up to a millimetre either way; and a 1.2 m partition, 0.1 m thick, standing at
    /// 30 degrees to the walls (<see cref="Partition"/>).
    /// </summary>
    public static Mesh ScannedRoom()
    {
        const float floorCell = 0.1f, wallCell = 0.04f, height = 2.6f;
        var random = new Random(5);
        float Bump(float size) => (float)(random.NextDouble() - 0.5) * size;
        static int CellsIn(float length, float cell) => (int)MathF.Round(length / cell);
        int columns = CellsIn(Width, wallCell), depthColumns = CellsIn(Depth, wallCell), rows = CellsIn(height, wallCell);
        int partitionColumns = CellsIn(Partition.Length, wallCell), partitionRows = CellsIn(1.2f, wallCell);
        var across = new Float3(-Partition.Along.Z, 0f, Partition.Along.X);
        var floorHeights = new float[CellsIn(Width, floorCell) + 1, CellsIn(Depth, floorCell) + 1];
        for (int i = 0; i < floorHeights.GetLength(0); i++)
        {
            for (int j = 0; j < floorHeights.GetLength(1); j++)
            {
                floorHeights[i, j] = Bump(0.008f) + (i * floorCell > 6.5f && j * floorCell > 5f ? 0.2f : 0f);
            }
        }

        var nearBumps = new float[columns + 1, rows + 1];
        var leftBumps = new float[depthColumns + 1, rows + 1];
        foreach (float[,] bumps in new[] { nearBumps, leftBumps })
        {
            for (int i = 0; i < bumps.GetLength(0); i++)
            {
                for (int j = 0; j < bumps.GetLength(1); j++)
                {
                    bumps[i, j] = Bump(0.002f);
                }
            }
        }

        return new MeshBuilder()
            .Cells(floorHeights.GetLength(0) - 1, floorHeights.GetLength(1) - 1, (i, j) => new Float3(i * floorCell, floorHeights[i, j], j * floorCell), Float3.Up)
            .Cells(columns, rows, (i, j) => new Float3(i * Width / columns, j * height / rows, Depth), -Float3.Forward)
            .Cells(depthColumns, rows, (i, j) => new Float3(Width, j * height / rows, i * Depth / depthColumns), -Float3.Right)
            .Cells(columns, rows, (i, j) => new Float3(i * Width / columns, j * height / rows, nearBumps[i, j]), Float3.Forward)
            .Cells(depthColumns, rows, (i, j) => new Float3(leftBumps[i, j], j * height / rows, i * Depth / depthColumns), Float3.Right)
            .Cells(partitionColumns, partitionRows, (i, j) => PartitionCorner(i, j, -1f), -across)
            .Cells(partitionColumns, partitionRows, (i, j) => PartitionCorner(i, j, 1f), across)
            .Build("scanned room");

        Float3 PartitionCorner(int i, int j, float side) =>
            Partition.Start + Partition.Along * (i * Partition.Length / partitionColumns) + across * (side * PartitionThickness / 2f) + new Float3(0f, j * wallCell, 0f);
    }

    /// <summary>
    /// A room whose walls are part of the floor model: a far wall (z = 8) and a right wall
    /// (x = 10) at a right angle, both facing in; an exterior wall at x = 0 built as a 0.2 m slab;
    /// a near wall leaning back by 40 degrees; a 2 m cupboard in front of the far wall at x 4 to 5;
    /// and, when asked for, a ceiling 2.6 m up over x below 5 and one 2.0 m up over the rest.
    /// Seen from above, ceilings stand between the camera and the walls.
    /// </summary>
    public static Mesh Apartment(bool withCeilings = false)
    {
        MeshBuilder room = new MeshBuilder()
            .Horizontal(0, 0, Width, Depth, 0f)
            .Wall(0, Depth, Width, Depth, 0, 2.6f, -Float3.Forward)
            .Wall(Width, 0, Width, Depth, 0, 2.6f, -Float3.Right)
            .Box(new Float3(-0.2f, 0f, 0f), new Float3(0f, 2.6f, Depth))
            .Quad(new Float3(0, 0, 0), new Float3(0, 2.6f, -2.18f), new Float3(Width, 2.6f, -2.18f), new Float3(Width, 0, 0), new Float3(0f, 0.64f, 0.77f))
            .Box(new Float3(4f, 0f, 7.4f), new Float3(5f, 2f, Depth));
        if (withCeilings)
        {
            room.Horizontal(0, 0, 5, Depth, 2.6f, facingUp: false).Horizontal(5, 0, Width, Depth, 2.0f, facingUp: false);
        }

        return room.Build("apartment");
    }
}
