using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using StbImageSharp;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// What building a read model will take, told before it is built: the triangles and pixels it
/// may have (past a limit the model is refused) and the bytes its meshes and decoded images
/// will need, so that a load can wait for memory instead of running the machine out of it.
/// </summary>
internal static class GltfDecodeCost
{
    /// <summary>A vertex as built: position, normal and texture coordinate, with room for a mirrored copy's share.</summary>
    private const long BytesPerVertex = 40;

    /// <summary>What a vertex adds with a second set of texture coordinates, and with a colour.</summary>
    private const long BytesPerSecondUv = 2 * sizeof(float);
    private const long BytesPerColor = 4 * sizeof(float);

    private const long BytesPerCorner = sizeof(int);

    /// <summary>A pixel decoded as RGBA, then copied into the texture with its smaller levels.</summary>
    private const long BytesPerPixel = 4 * 2 + 2;

    /// <summary>The bytes the build will allocate; throws <see cref="GltfRefusedException"/> for a model past the triangle or pixel limits.</summary>
    public static long Of(ModelRoot model)
    {
        CheckInstances(model);
        return MeshBytes(model) + BytesPerPixel * Pixels(model);
    }

    /// <summary>Each GPU instance becomes a node: the node limit holds for them too, or a few bytes of accessor would ask for millions.</summary>
    private static void CheckInstances(ModelRoot model)
    {
        long instances = 0;
        foreach (Node node in model.LogicalNodes)
        {
            instances += node.Mesh is null ? 0 : node.GetGpuInstancing()?.Count ?? 0;
        }

        if (instances > GltfStructureCheck.MaxNodes)
        {
            throw new GltfRefusedException($"it has {instances} mesh instances, more than the {GltfStructureCheck.MaxNodes} a model may have");
        }
    }

    private static long MeshBytes(ModelRoot model)
    {
        long triangles = 0, vertices = 0, corners = 0, extraBytes = 0;
        foreach (GltfMesh mesh in model.LogicalMeshes)
        {
            foreach (MeshPrimitive primitive in mesh.Primitives)
            {
                long positions = primitive.GetVertexAccessor("POSITION")?.Count ?? 0;
                long primitiveCorners = primitive.IndexAccessor?.Count ?? positions;
                long primitiveTriangles = primitive.DrawPrimitiveType switch
                {
                    PrimitiveType.TRIANGLES => primitiveCorners / 3,
                    PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN => System.Math.Max(primitiveCorners - 2, 0),
                    _ => 0,
                };
                triangles += primitiveTriangles;
                vertices += positions;
                corners += 3 * primitiveTriangles;
                extraBytes += positions * ((primitive.GetVertexAccessor("TEXCOORD_1") is null ? 0 : BytesPerSecondUv) + (primitive.GetVertexAccessor("COLOR_0") is null ? 0 : BytesPerColor));
            }
        }

        if (triangles > GltfLimits.MaxTriangles)
        {
            throw new GltfRefusedException($"it has {triangles} triangles, more than the {GltfLimits.MaxTriangles} a model may have");
        }

        return vertices * BytesPerVertex + extraBytes + corners * BytesPerCorner;
    }

    /// <summary>Reads only the images' headers: a few bytes may declare a picture of gigabytes.</summary>
    private static long Pixels(ModelRoot model)
    {
        long total = 0;
        foreach (Image image in model.LogicalImages)
        {
            if (!MemoryMarshal.TryGetArray(image.Content.Content, out ArraySegment<byte> bytes) || bytes.Array is null)
            {
                continue;
            }

            using var stream = new ImageBytes(bytes);
            if (ImageInfo.FromStream(stream) is not { } info)
            {
                continue;
            }

            long pixels = (long)info.Width * info.Height;
            if (pixels > GltfLimits.MaxImagePixels)
            {
                throw new GltfRefusedException($"image {image.LogicalIndex} is {info.Width} x {info.Height} pixels, more than the {GltfLimits.MaxImagePixels} an image may have");
            }

            total += pixels;
            if (total > GltfLimits.MaxModelPixels)
            {
                throw new GltfRefusedException($"its images hold more than the {GltfLimits.MaxModelPixels} pixels a model may have");
            }
        }

        return total;
    }
}
