/*
 * Feeds the glTF importer models that are oversized, misleading or tied to odd side files, and
 * checks the exact error, the time taken or the memory used. The side-file tests write a text
 * model into a temporary folder and put its buffer there as a pipe, a link or a sparse file. The
 * budget tests build GLB bytes in memory whose declared sizes pass a limit. Tests load through an
 * importer from NewImport, which reports into the shared message list, and Dispose removes the
 * temporary folder.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.SampleAssets;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>
/// Files made to hurt the importer (a pipe for a side file, links out of the model's folder,
/// gigabytes promised by a few bytes) end in a refusal with the reason, never a hang, a crash
/// or a full memory.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class HostileModelTests : IDisposable
{
    private static readonly Vector4 Red = new(0.9f, 0.1f, 0.1f, 1f);
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has its own folder and an
    /// empty log.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tenvo-hostile-").FullName;
    private readonly MessageList log = new();

    private string Folder => Path.Combine(root, "models");

    /// <summary>
    /// A sibling of the models folder: outside it for the importer, yet under the root, so Dispose
    /// removes it too.
    /// </summary>
    private string Outside => Path.Combine(root, "elsewhere");

    /// <summary>How each side file of a text box model is put on the disk, and what the load says.</summary>
    public static TheoryData<string, string?> SideFiles => new()
    {
        { "a pipe", "Side file 'box.bin' of {model} is not a regular file (a device or a pipe)." },
        { "a link to a device", "Side file 'box.bin' lies outside the model's folder." },
        { "a link out of the folder", "Side file 'box.bin' lies outside the model's folder." },
        { "in a linked folder that leads out", "Side file 'sub/box.bin' lies outside the model's folder." },
        { "a sparse file past the budget", "Side file 'box.bin' of {model} takes the model past 536870912 bytes." },
        { "a link that stays inside", null },
    };

    [Theory]
    [MemberData(nameof(SideFiles))]
    public async Task A_side_file_that_is_not_a_plain_file_inside_the_folder_is_refused_at_once(string how, string? problem)
    {
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(Outside);
        // The returned bytes are not on the disk yet; the switch below decides where they go and
        // what stands under the name the model asks for.
        byte[] bin = WriteTextBox(out string model, how == "in a linked folder that leads out" ? "sub/box.bin" : "box.bin");
        string side = Path.Combine(Folder, "box.bin");
        switch (how)
        {
            case "a pipe":
                // Opening a pipe that has no writer blocks, so a reader that does not check the
                // file type first would hang here. Waiting for mkfifo makes sure the pipe exists
                // before the load starts.
                Process.Start("mkfifo", side).WaitForExit();
                break;
            case "a link to a device":
                // This device yields zeros without end, so reading it to its end would never
                // finish.
                File.CreateSymbolicLink(side, "/dev/zero");
                break;
            case "a link out of the folder":
                File.WriteAllBytes(Path.Combine(Outside, "box.bin"), bin);
                File.CreateSymbolicLink(side, Path.Combine(Outside, "box.bin"));
                break;
            case "in a linked folder that leads out":
                File.WriteAllBytes(Path.Combine(Outside, "box.bin"), bin);
                Directory.CreateSymbolicLink(Path.Combine(Folder, "sub"), Outside);
                break;
            case "a sparse file past the budget":
                using (var sparse = new FileStream(side, FileMode.Create))
                {
                    // 600 x 1048576 = 629145600 bytes, past the 536870912 allowed. Only the length
                    // is set and no data is written, which keeps the test quick.
                    sparse.SetLength(600L << 20);
                }

                break;
            default:
                Directory.CreateDirectory(Path.Combine(Folder, "data"));
                File.WriteAllBytes(Path.Combine(Folder, "data", "box.bin"), bin);
                // The target is relative, so it is resolved from the link's own folder and stays
                // inside the models folder. This is the one case that must load.
                File.CreateSymbolicLink(side, Path.Combine("data", "box.bin"));
                break;
        }

        using var import = NewImport();
        // A hang becomes a TimeoutException after 20 seconds instead of stalling the whole run.
        bool loaded = await import.LoadAsync(new Uri(model), new GltfImportSettings()).WaitAsync(TimeSpan.FromSeconds(20));

        string uri = new Uri(model).ToString();
        Assert.Equal(problem is null, loaded);
        // The {model} mark becomes the model's address, known only now because the folder is
        // temporary. A null problem means that the log must stay empty.
        Assert.Equal(problem is null ? [] : [$"Could not read the glTF data of {uri}: {problem.Replace("{model}", uri, StringComparison.Ordinal)}"], log.Errors);
    }

    /// <summary>Files past a budget, made in the test: the test runner would copy a 15 MB argument around.</summary>
    private static readonly Dictionary<string, Func<byte[]>> OverBudget = new(StringComparer.Ordinal)
    {
        ["one huge image"] = () => WithImages((16384, 16384)),
        ["many large images"] = () => WithImages((8192, 8192), (8192, 8192), (8192, 8192), (8192, 8192), (8192, 8192)),
        ["too many triangles"] = () => DegenerateTriangles(5_000_001),
        ["too many instances"] = () => Instances(GltfStructureCheck.MaxNodes + 1),
        ["an index past the vertices"] = () => DegenerateTriangles(1, pointingAt: 3),
    };

    /// <summary>
    /// An image of 8192 x 8192 has exactly the 67108864 pixels allowed, so the five pass one by
    /// one; four reach 268435456 and the fifth goes over the total. The triangle and instance cases
    /// are one past their limits, and index 3 is the first past vertices 0 to 2.
    /// </summary>
    public static TheoryData<string, string> Budgets => new()
    {
        { "one huge image", "image 0 is 16384 x 16384 pixels, more than the 67108864 an image may have" },
        { "many large images", "its images hold more than the 268435456 pixels a model may have" },
        { "too many triangles", "it has 5000001 triangles, more than the 5000000 a model may have" },
        { "too many instances", "it has 200001 mesh instances, more than the 200000 a model may have" },
        { "an index past the vertices", "mesh 0 has a triangle corner past its 3 vertices" },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public async Task A_model_past_a_budget_or_pointing_past_its_data_is_refused_before_anything_is_decoded(string what, string problem)
    {
        // Built before the allocation count is taken, so the model's own bytes, about 15 MB for
        // the triangles, are not charged to the load.
        byte[] glb = OverBudget[what]();
        using var import = NewImport();

        // The whole process's count: the load runs on worker threads.
        long before = GC.GetTotalAllocatedBytes();

        Assert.False(await import.LoadAsync(glb, new Uri("file:///models/hostile.glb"), new GltfImportSettings()), what);

        Assert.Equal([$"Could not read the glTF data of file:///models/hostile.glb: {problem}."], log.Errors);
        // The limit is 200 MB. Decoding the 16384 x 16384 image at four bytes a pixel would take 1
        // GB, so a refusal that came after decoding would be caught.
        Assert.True(GC.GetTotalAllocatedBytes() - before < 200L << 20, $"Refusing {what} allocated {(GC.GetTotalAllocatedBytes() - before) >> 20} MB.");
    }

    [Fact]
    public async Task Images_within_the_budget_are_decoded()
    {
        using var import = NewImport();

        // A single image narrower than 1000 gets real pixels from WithImages, so it can be decoded
        // and not only measured.
        Assert.True(await import.LoadAsync(WithImages((64, 32)), new Uri("file:///models/fine.glb"), new GltfImportSettings()));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task An_image_whose_segment_runs_past_its_data_is_left_out_at_once()
    {
        // A JPEG start whose first segment claims 3338 bytes of a 70-byte picture: the decoder read zeros forever.
        byte[] image = [0xFF, 0xD8, 0xFF, 0xE0, 0x0D, 0x0A, .. TestPng.Solid(2, 2)[6..]];
        ModelRoot model = new GlbWriter().Box("paint", Red, Vector3.Zero, Vector3.One).ToModel("Box");
        model.CreateImage().Content = new MemoryImage(image);
        model.LogicalMaterials[0].FindChannel("BaseColor")!.Value.SetTexture(0, model.LogicalImages[0]);
        using var import = NewImport();

        Task<bool> load = import.LoadAsync(model.WriteGLB().ToArray(), new Uri("file:///models/jpeg.glb"), new GltfImportSettings());

        // If the delay finishes first the load is stuck, and the comparison fails instead of
        // waiting on.
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
        // An unreadable picture costs the model only that picture: the load still succeeds and
        // logs no error.
        Assert.True(await load);
        Assert.Empty(log.Errors);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private GltfImport NewImport() => new(new AddressFetcher(LocalFileReader.Instance, new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);

    /// <summary>Writes box.gltf into the models folder naming its buffer <paramref name="binName"/>; returns the buffer's bytes.</summary>
    private byte[] WriteTextBox(out string modelPath, string binName)
    {
        ModelRoot model = new GlbWriter().Box("paint", Red, Vector3.Zero, Vector3.One).ToModel("Box");
        // Leaves a single buffer, so exactly one .bin entry is written and the Single call below
        // finds it.
        model.MergeBuffers();
        var written = new Dictionary<string, ArraySegment<byte>>(StringComparer.Ordinal);
        WriteContext.CreateFromDictionary(written).WithTextSettings().WriteTextSchema2("box.gltf", model);
        string bin = written.Keys.Single(k => k.EndsWith(".bin", StringComparison.Ordinal));
        // The quotes are part of the search, so only a whole JSON string equal to the buffer's
        // name is replaced.
        string text = Encoding.UTF8.GetString(written["box.gltf"]).Replace("\"" + bin + "\"", "\"" + binName + "\"", StringComparison.Ordinal);
        modelPath = Path.Combine(Folder, "box.gltf");
        File.WriteAllText(modelPath, text);
        return written[bin].ToArray();
    }

    /// <summary>A box whose material shows the first of some PNG images that only declare their size: a few bytes each.</summary>
    private static byte[] WithImages(params (int Width, int Height)[] sizes)
    {
        ModelRoot model = new GlbWriter().Box("paint", Red, Vector3.Zero, Vector3.One).ToModel("Box");
        foreach ((int width, int height) in sizes)
        {
            // Large sizes get only a header, since their pixels would be costly to make and the
            // check needs just the declared size.
            model.CreateImage().Content = new MemoryImage(sizes.Length == 1 && width < 1000 ? TestPng.Solid(width, height) : TestPng.Header(width, height));
        }

        // The material shows only the first image, yet the pixel budget counts the others as well.
        model.LogicalMaterials[0].FindChannel("BaseColor")!.Value.SetTexture(0, model.LogicalImages[0]);
        return model.WriteGLB().ToArray();
    }

    /// <summary>A unit box drawn at as many places as given, all at the origin.</summary>
    private static byte[] Instances(int count)
    {
        ModelRoot model = new GlbWriter().Box("paint", Red, Vector3.Zero, Vector3.One).ToModel("Box");
        // One node carries all the instances, so the limit has to count instances and not only
        // nodes. A new array is zeroed, which puts each of them at the origin.
        model.LogicalNodes[0].UseGpuInstancing().SetAccessor("TRANSLATION", GlbWriter.VectorAccessor(model, new Vector3[count]));
        return model.WriteGLB().ToArray();
    }

    /// <summary>A GLB of one mesh of three corners whose 8-bit indices all point at one of them (or past them).</summary>
    private static byte[] DegenerateTriangles(int triangles, byte pointingAt = 0)
    {
        int indices = triangles * 3;
        // Three corners of three 4-byte floats fill the first 36 bytes; after them each index
        // takes one byte.
        var binary = new byte[36 + indices];
        binary.AsSpan(36).Fill(pointingAt);
        // Byte 12 is the x of the second corner and byte 28 the y of the third, giving (0,0,0),
        // (1,0,0) and (0,1,0), in line with the min and max declared in the JSON.
        BitConverter.GetBytes(1f).CopyTo(binary, 12);
        BitConverter.GetBytes(1f).CopyTo(binary, 28);
        // With unsigned byte indices the view's length equals the accessor's count, so one number
        // serves both: 5000001 triangles give 15000003.
        string json = $$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0},"indices":1}]}],
             "buffers":[{"byteLength":{{binary.Length}}}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":{{indices}}}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                          {"bufferView":1,"componentType":5121,"count":{{indices}},"type":"SCALAR"}]}
            """;
        return GlbContainer.Pack(json, binary);
    }
}
