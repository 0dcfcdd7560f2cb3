/*
 * Builds models in memory with GlbWriter and SharpGLTF, imports them through GltfImport and
 * compares the scene with what was written, or the log with the expected messages. Files live in
 * the in-memory reader that NewImport hands to the importer's fetcher, so a test must add them
 * before it loads. Tests that need a scene use the blocking Import helper, which demands success;
 * the others call LoadAsync themselves and look at its result and the log. The byte budget test
 * skips the importer and calls GltfSideFiles directly.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.SampleAssets;
using SceneMesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Tests.Gltf;

public sealed class GltfImportTests
{
    /// <summary>
    /// Rooted, because new Uri(path) takes only absolute paths; the files under it exist only in
    /// the in-memory reader.
    /// </summary>
    private const string Folder = "/tenvo/models";
    private static readonly Vector4 Red = new(0.9f, 0.1f, 0.1f, 1f);
    private readonly SceneWorld world = new();
    private readonly MessageList log = new();
    private readonly InMemoryFileReader files = new();

    [Fact]
    public void A_written_box_comes_back_with_its_place_its_colour_and_front_faces_outward()
    {
        byte[] glb = new GlbWriter().Box("paint", Red, new Vector3(1f, 0f, 2f), new Vector3(2f, 0.5f, 4f)).ToGlb("Box");

        SceneNode parent = Import(glb);

        MeshRenderer renderer = Assert.Single(parent.GetComponentsInChildren<MeshRenderer>());
        Assert.Equal("Box", renderer.Node.Name);
        Assert.Equal(parent, renderer.Node.Parent);
        // The box was given the corners (1, 0, 2) and (2, 0.5, 4), so its centre has X = (1 + 2) /
        // 2 = 1.5. It comes back positive although the import negates glTF's X, so GlbWriter takes
        // corners in the scene's frame and negates X itself.
        AssertClose(new Float3(1.5f, 0.25f, 3f), renderer.WorldBounds.Center);
        AssertClose(new Float3(1f, 0.5f, 2f), renderer.WorldBounds.Size);
        Assert.Equal(new Rgba(0.9f, 0.1f, 0.1f, 1f), renderer.SharedMaterial!.Color);
        // The two checks belong together: the winding agrees with the normals and the normals
        // point out of the box, so the front faces look outward.
        AssertWindingMatchesNormals(renderer.Mesh);
        AssertFacesPointOutOf(renderer.Mesh, renderer.WorldBounds.Center);
    }

    /// <summary>
    /// The import negates X in the vertices and must change the node transforms to match, so that a
    /// point taken through the nodes ends where glTF puts it, with X negated. Mirroring X leaves a
    /// turn about X as it is and reverses turns about Y and Z, so the axes used here cover both
    /// kinds.
    /// </summary>
    [Fact]
    public void Node_transforms_are_mirrored_with_the_geometry()
    {
        ModelRoot model = new GlbWriter().Box("paint", Red, new Vector3(0.5f, 0f, 0f), new Vector3(1f, 0.2f, 0.3f)).ToModel("Part");
        Node part = model.LogicalNodes[0];
        Node pivot = model.DefaultScene.CreateNode("Pivot");
        // A scale of 2 on X above a turned child shears that child, which no single position, turn
        // and scale can express, so parent and child transforms must both be right and combine in
        // the right order.
        pivot.LocalTransform = new SharpGLTF.Transforms.AffineTransform(new Vector3(2f, 1f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), new Vector3(1f, 2f, -3f));
        model.DefaultScene.VisualChildren.First(n => n == part).LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 1f, 0f)), 0.4f), new Vector3(0.2f, 0f, 0.1f));
        Node child = pivot.CreateNode("Child");
        child.Mesh = part.Mesh;
        child.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), new Vector3(0f, 0.5f, 0f));

        SceneNode parent = Import(model.WriteGLB().ToArray());

        foreach (Node source in new[] { part, child })
        {
            SceneNode imported = parent.GetComponentsInChildren<MeshRenderer>().Single(r => r.Node.Name == source.Name).Node;
            Vector3[] positions = source.Mesh.Primitives[0].GetVertexAccessor("POSITION").AsVector3Array().ToArray();
            for (int i = 0; i < positions.Length; i++)
            {
                Vector3 expected = Vector3.Transform(positions[i], source.WorldMatrix);
                // Vertex i is compared with source position i, so this also relies on the import
                // keeping the vertex order.
                AssertClose(new Float3(-expected.X, expected.Y, expected.Z), imported.TransformPoint(imported.GetComponent<MeshRenderer>()!.Mesh.Vertices[i]));
            }
        }
    }

    [Fact]
    public void A_text_model_reads_its_side_file_and_repeated_names_are_made_unique()
    {
        ModelRoot model = new GlbWriter().Box("paint", Red, Vector3.Zero, Vector3.One).ToModel("Leg");
        model.DefaultScene.CreateNode("Leg").Mesh = model.LogicalMeshes[0];
        string path = Path.Combine(Folder, "chair.gltf");
        Write(Folder, TextForm(model, "chair.gltf"));

        // The bytes are handed over directly; the address is still needed, as the side file's name
        // is resolved against it.
        SceneNode parent = Import(files.Read(path, long.MaxValue).Bytes!, new Uri(path));

        // Sorted first, so the result does not depend on which of the two nodes is visited first.
        Assert.Equal(["Leg", "Leg_1"], parent.GetComponentsInChildren<MeshRenderer>().Select(r => r.Node.Name).Order());
    }

    /// <summary>
    /// How the side file of a model in models/inner/ is named; the file is put where the name
    /// leads, so that a path let out of the folder would load.
    /// </summary>
    [Theory]
    [InlineData("../inner/", true)]
    [InlineData("sub/../", true)]
    [InlineData("sub/../sub/", true)]
    [InlineData("../", false)]
    [InlineData("sub/../../", false)]
    [InlineData("../inner-2/", false)]
    public async Task A_side_file_path_may_climb_back_into_the_models_folder_but_not_out_of_it(string prefix, bool loads)
    {
        ModelRoot model = new GlbWriter().Box("paint", Red, Vector3.Zero, Vector3.One).ToModel("Box");
        // A single buffer gives a single .bin entry, which the Single call below relies on.
        model.MergeBuffers();
        Dictionary<string, ArraySegment<byte>> written = TextForm(model, "box.gltf");
        string bin = written.Keys.Single(name => name.EndsWith(".bin", StringComparison.Ordinal));
        string text = System.Text.Encoding.UTF8.GetString(written["box.gltf"]).Replace("\"" + bin + "\"", "\"" + prefix + bin + "\"", StringComparison.Ordinal);
        string modelFolder = Path.Combine(Folder, "inner");
        // With "../inner-2/" the file lands in /tenvo/models/inner-2, whose path starts with the
        // same characters as the model's folder /tenvo/models/inner, so comparing bare text
        // prefixes would let it through. "sub/../" leads back to the model's folder itself.
        files.Add(Path.GetFullPath(Path.Combine(modelFolder, prefix + bin)), written[bin].ToArray());
        var address = new Uri(Path.Combine(modelFolder, "box.gltf"));

        using var import = NewImport();
        Assert.Equal(loads, await import.LoadAsync(System.Text.Encoding.UTF8.GetBytes(text), address, new GltfImportSettings()));

        Assert.Equal(loads ? [] : [$"Could not read the glTF data of {address}: Side file '{prefix + bin}' lies outside the model's folder."], log.Errors);
    }

    /// <summary>Side files of the given sizes fetched against a budget: each is read against what the ones before it left.</summary>
    [Theory]
    [InlineData(new[] { 600 }, null)]
    [InlineData(new[] { 500, 500 }, null)]
    [InlineData(new[] { 600, 600 }, "b.bin")]
    [InlineData(new[] { 200, 200, 700 }, "c.bin")]
    public async Task Side_files_share_one_byte_budget(int[] sizes, string? refused)
    {
        // 500 + 500 uses the budget up exactly and still passes. With 600 + 600, b.bin finds 400
        // bytes left, and with 200 + 200 + 700, c.bin finds 600, so those are refused.
        const long BudgetBytes = 1000;
        var address = new Uri(Path.Combine(Folder, "parts.gltf"));
        string[] names = [.. sizes.Select((_, i) => $"{(char)('a' + i)}.bin")];
        for (int i = 0; i < sizes.Length; i++)
        {
            files.Add(Path.Combine(Folder, names[i]), new byte[sizes[i]]);
        }

        // Not awaited yet, so that the branches below can await the same task for its result or
        // for its exception.
        Task<Dictionary<string, ArraySegment<byte>>> fetch = GltfSideFiles.FetchAsync(new AddressFetcher(files, new HttpClientDownloads()), address, names, BudgetBytes);

        if (refused is null)
        {
            Dictionary<string, ArraySegment<byte>> fetched = await fetch;
            Assert.Equal(sizes, names.Select(name => fetched[name].Count));
            return;
        }

        GltfRefusedException refusal = await Assert.ThrowsAsync<GltfRefusedException>(() => fetch);
        Assert.Equal($"Side file '{refused}' of {address} takes the model past {GltfLimits.MaxModelBytes} bytes.", refusal.Message);
    }

    /// <summary>
    /// The second row is a GLB header cut off after 10 of its 12 bytes, inside the length field.
    /// The third is JSON under a .glb address; it gets as far as the reference check, so the form
    /// is told from the content and not from the extension.
    /// </summary>
    [Theory]
    [InlineData("not a model at all", "it does not follow the glTF format: ")]
    [InlineData("glTF\u0002\0\0\0\u00ff\u00ff", "it does not follow the glTF format: ")]
    [InlineData("{\"asset\":{\"version\":\"2.0\"},\"meshes\":[{\"primitives\":[{\"attributes\":{\"POSITION\":7}}]}]}", "meshes[0].primitives[0].attributes.POSITION names accessor 7, but the model has 0.")]
    public async Task Broken_data_is_reported_not_thrown(string text, string reason)
    {
        var address = new Uri(Path.Combine(Folder, "x.glb"));
        using var import = NewImport();

        // Latin-1 turns each of these characters into exactly one byte, so character 255 stays the
        // single byte 0xFF, where UTF-8 would write two.
        Assert.False(await import.LoadAsync(System.Text.Encoding.Latin1.GetBytes(text), address, new GltfImportSettings()));
        Assert.False(await import.InstantiateMainSceneAsync(world.CreateNode("Parent")));

        Assert.Equal(2, log.Errors.Count);
        Assert.StartsWith($"Could not read the glTF data of {address}: {reason}", log.Errors[0]);
        Assert.Equal("Nothing was loaded to instantiate.", log.Errors[1]);
    }

    [Fact]
    public async Task Files_are_read_from_file_addresses_and_other_schemes_are_refused()
    {
        // The space becomes %20 in the address and has to be turned back before the file is looked
        // up.
        string path = Path.Combine(Folder, "a box.glb");
        files.Add(path, new GlbWriter().Box("paint", Red, Vector3.Zero, Vector3.One).ToGlb("Box"));

        using var fromFile = NewImport();
        Assert.True(await fromFile.LoadAsync(new Uri(path), new GltfImportSettings()));
        Assert.Equal((1, 1), (fromFile.MaterialCount, fromFile.SceneCount));

        using var missing = NewImport();
        Assert.False(await missing.LoadAsync(new Uri(Path.Combine(Folder, "gone.glb")), new GltfImportSettings()));
        Assert.Contains("There is no model file at /tenvo/models/gone.glb.", log.Errors);

        using var fromElsewhere = NewImport();
        Assert.False(await fromElsewhere.LoadAsync(new Uri("content://media/external/1"), new GltfImportSettings()));
        Assert.Contains("Models cannot be fetched from content addresses.", log.Errors);
    }

    private GltfImport NewImport() => new(new AddressFetcher(files, new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);

    /// <summary>The text form of a model: its .gltf file and side files by name.</summary>
    private static Dictionary<string, ArraySegment<byte>> TextForm(ModelRoot model, string fileName)
    {
        var written = new Dictionary<string, ArraySegment<byte>>(StringComparer.Ordinal);
        WriteContext.CreateFromDictionary(written).WithTextSettings().WriteTextSchema2(fileName, model);
        return written;
    }

    private void Write(string folder, Dictionary<string, ArraySegment<byte>> written)
    {
        foreach ((string name, ArraySegment<byte> bytes) in written)
        {
            // A segment may cover only part of its array; ToArray copies just the bytes that
            // belong to the file.
            files.Add(Path.Combine(folder, name), bytes.ToArray());
        }
    }

    /// <summary>
    /// Blocks on Result so that the calling tests can stay synchronous. Without an address it makes
    /// one up under Folder, where no file needs to exist because the bytes are given. Unique node
    /// names are switched on here, which is what gives a second "Leg" its suffix.
    /// </summary>
    private SceneNode Import(byte[] data, Uri? address = null)
    {
        using GltfImport import = NewImport();
        Assert.True(import.LoadAsync(data, address ?? new Uri(Path.Combine(Folder, "model.glb")), new GltfImportSettings(UniqueNodeNames: true)).Result, string.Join("\n", log.Errors));
        SceneNode parent = world.CreateNode("Parent");
        Assert.True(import.InstantiateMainSceneAsync(parent).Result);
        return parent;
    }

    private static void AssertWindingMatchesNormals(SceneMesh mesh)
    {
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Float3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            Float3 face = Float3.Cross(b - a, c - a).Normalized;
            Assert.True(Float3.Dot(face, mesh.Normals[mesh.Triangles[t]]) > 0.99f, $"triangle {t / 3} winds against its normal");
        }
    }

    /// <summary>
    /// The centre must be in the mesh's own space, since the vertices are not transformed. A world
    /// centre fits only while the node and its parents leave the mesh where it is. This judges the
    /// normals alone, not the winding.
    /// </summary>
    private static void AssertFacesPointOutOf(SceneMesh mesh, Float3 centre)
    {
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Float3 a = mesh.Vertices[mesh.Triangles[t]];
            Assert.True(Float3.Dot(mesh.Normals[mesh.Triangles[t]], a - centre) > 0f, $"triangle {t / 3} faces inward");
        }
    }

    private static void AssertClose(Float3 expected, Float3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");
}
