/*
 * Builds a one-polygon glTF model in memory, replaces its texture coordinates and binds a small
 * picture from TestPng to its base colour through the requested sampler. The model is returned
 * unsaved, so a caller can still change it before writing it out.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Tenvo.SampleAssets;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>A unit quad whose base colour texture spans it three times over, read through the sampler given.</summary>
internal static class TexturedQuad
{
    public static ModelRoot Create(
        TextureWrapMode wrapS, TextureWrapMode wrapT, TextureMipMapFilter minify = TextureMipMapFilter.DEFAULT, TextureInterpolationFilter magnify = TextureInterpolationFilter.DEFAULT)
    {
        ModelRoot model = new GlbWriter()
            .Polygon(Finish.Of("picture", 0.8f, 0.6f, 0.2f), Vector3.UnitZ, new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 0f))
            .ToModel("Quad");
        // In the order of the corners above. Going up to 3 puts most of the quad outside 0 to 1,
        // where the wrap mode decides what shows; V falls as Y rises because glTF counts V from
        // the top.
        Vector2[] uvs = [new(0f, 3f), new(3f, 3f), new(3f, 0f), new(0f, 0f)];
        Accessor accessor = model.CreateAccessor();
        // The stride of 8 is two floats of four bytes.
        accessor.SetVertexData(model.UseBufferView(MemoryMarshal.AsBytes(uvs.AsSpan()).ToArray(), 0, null, 8, BufferMode.ARRAY_BUFFER), 0, uvs.Length, AttributeFormat.Float2);
        model.LogicalMeshes[0].Primitives[0].SetVertexAccessor("TEXCOORD_0", accessor);
        Image image = model.CreateImage("picture");
        image.Content = new MemoryImage(TestPng.Solid(4, 4));
        // The leading 0 makes the map read TEXCOORD_0, the set replaced above.
        model.LogicalMaterials[0].FindChannel("BaseColor")!.Value.SetTexture(0, image, null, wrapS, wrapT, minify, magnify);
        return model;
    }
}
