using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>Meshes made in code.</summary>
public static class Primitives
{
    /// <summary>A 1 x 1 x 1 box centred on its origin with flat-shaded faces; one shared instance.</summary>
    public static Mesh UnitCube { get; } = CreateBox(Float3.One);

    public static Mesh CreateBox(Float3 size)
    {
        // Each face: outward normal n and edge axes (u, v) with Cross(v, u) = n, so that the
        // corners below run clockwise seen from outside.
        (Float3 n, Float3 u, Float3 v)[] faces =
        [
            (Float3.Up, Float3.Right, Float3.Forward),
            (Float3.Down, Float3.Forward, Float3.Right),
            (Float3.Right, Float3.Forward, Float3.Up),
            (-Float3.Right, Float3.Up, Float3.Forward),
            (Float3.Forward, Float3.Up, Float3.Right),
            (-Float3.Forward, Float3.Right, Float3.Up),
        ];

        var vertices = new Float3[24];
        var normals = new Float3[24];
        var uvs = new float[48];
        var triangles = new int[36];
        Float3 half = size * 0.5f;
        for (int f = 0; f < faces.Length; f++)
        {
            (Float3 n, Float3 u, Float3 v) = faces[f];
            Float3 center = Float3.Scale(n, half);
            Float3 du = Float3.Scale(u, half);
            Float3 dv = Float3.Scale(v, half);
            int b = f * 4;
            vertices[b] = center - du - dv;
            vertices[b + 1] = center - du + dv;
            vertices[b + 2] = center + du + dv;
            vertices[b + 3] = center + du - dv;
            float[] faceUvs = [0f, 0f, 0f, 1f, 1f, 1f, 1f, 0f];
            faceUvs.CopyTo(uvs, b * 2);
            for (int i = 0; i < 4; i++)
            {
                normals[b + i] = n;
            }

            int t = f * 6;
            triangles[t] = b;
            triangles[t + 1] = b + 1;
            triangles[t + 2] = b + 2;
            triangles[t + 3] = b;
            triangles[t + 4] = b + 2;
            triangles[t + 5] = b + 3;
        }

        var mesh = new Mesh("Cube") { Vertices = vertices, Normals = normals, Uvs = uvs, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}
