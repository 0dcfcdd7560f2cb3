using System.Text;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>Node trees that would exhaust the stack or memory are refused before anything walks them.</summary>
public sealed class NodeTreeLimitTests
{
    private readonly MessageList log = new();

    public static TheoryData<string, string?> Trees => new()
    {
        // A chain deeper than the limit aborted the process with a stack overflow.
        { Chain(15_000), "its node tree is deeper than 1000 levels" },
        { Chain(GltfStructureCheck.MaxDepth + 1), "its node tree is deeper than 1000 levels" },
        { Chain(GltfStructureCheck.MaxDepth), null },
        { """[{"children":[1]},{"children":[0]}]""", "its nodes form a cycle" },
        { """[{"children":[0]}]""", "node 0 is the child of more than one node (or of itself)" },
        // One node under two parents, or listed twice, would be built once for every way to reach it.
        { """[{"children":[2]},{"children":[2]},{}]""", "node 2 is the child of more than one node (or of itself)" },
        { """[{"children":[1,1]},{}]""", "node 1 is the child of more than one node (or of itself)" },
        { "[" + string.Join(",", Enumerable.Repeat("{}", GltfStructureCheck.MaxNodes + 1)) + "]", "it has 200001 nodes, more than the 200000 a model may have" },
        // Indices past the list are the reference check's to report, once side files are there.
        { """[{"children":[7]},{}]""", null },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public async Task A_tree_past_the_limits_is_refused_with_the_reason_and_nothing_is_built(string nodes, string? problem)
    {
        // The library reads the first JSON value and ignores what follows it; so must the check (a cycle followed by a stray brace hung the load).
        foreach (byte[] model in (byte[][])[Glb(nodes), Encoding.UTF8.GetBytes(Json(nodes)), Encoding.UTF8.GetBytes(Json(nodes) + "}junk")])
        {
            Assert.Equal(problem, GltfStructureCheck.Check(model).Problem);
        }

        if (problem is not null)
        {
            using var import = new GltfImport(new AddressFetcher(new InMemoryFileReader(), new HttpClientDownloads()),
                new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);
            Assert.False(await import.LoadAsync(Glb(nodes), new Uri("file:///models/deep.glb"), new GltfImportSettings()));
            Assert.Contains($"Could not read the glTF data of file:///models/deep.glb: {problem}.", log.Errors);
        }
    }

    [Theory]
    [InlineData("[0,0]")]
    [InlineData("[0,1]")]
    public void A_scene_that_names_a_root_twice_or_a_child_as_a_root_is_refused(string roots)
    {
        string json = $$"""{"asset":{"version":"2.0"},"scenes":[{"nodes":{{roots}}}],"nodes":[{"children":[1]},{}]}""";

        Assert.Equal(roots == "[0,0]" ? "node 0 is a root of a scene more than once, or a root and a child" : "node 1 is a root of a scene more than once, or a root and a child",
            GltfStructureCheck.Check(Encoding.UTF8.GetBytes(json)).Problem);
    }

    [Fact]
    public void A_model_the_check_cannot_read_is_left_to_the_library()
    {
        Assert.Null(GltfStructureCheck.Check(Encoding.UTF8.GetBytes("{ not json")).Problem);
        Assert.Null(GltfStructureCheck.Check([(byte)'g', (byte)'l', (byte)'T', (byte)'F', 2, 0, 0, 0]).Problem);
        Assert.Null(GltfStructureCheck.Check(Encoding.UTF8.GetBytes("""{"asset":{"version":"2.0"}}""")).Problem);
    }

    private static string Chain(int depth) =>
        "[" + string.Join(",", Enumerable.Range(0, depth).Select(i => i + 1 < depth ? $$"""{"children":[{{i + 1}}]}""" : "{}")) + "]";

    private static string Json(string nodes) => $$"""{"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":{{nodes}}}""";

    private static byte[] Glb(string nodes) => GlbContainer.Pack(Json(nodes));
}
