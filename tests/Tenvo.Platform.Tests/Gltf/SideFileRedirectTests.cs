/*
 * Runs the importer against two local HTTP servers and checks from where a model's side file may
 * be fetched once redirects are involved. Each row of Sites scripts the replies of both servers;
 * the test sorts them into one dictionary per server and puts the real addresses in place of the
 * marks. It then loads the model and compares the result, the logged error and the number of times
 * the buffer was served. The servers start on empty dictionaries because their addresses are
 * needed to write the replies, so the dictionaries must be filled before the load.
 */
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Tests.Services;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>Side files are found beside where the model came from after its redirects, and every hop of theirs stays on its origin and below its folder.</summary>
public sealed class SideFileRedirectTests
{
    /// <summary>
    /// A reply is its status, a space and then the body, or the target for a redirect. The relative
    /// buffer name is resolved against the model's address, and its length of 4 matches the four
    /// letters in Buffer.
    /// </summary>
    private const string Model = """200 {"asset":{"version":"2.0"},"buffers":[{"uri":"box.bin","byteLength":4}]}""";
    private const string Buffer = "200 abcd";

    /// <summary>
    /// The site's replies by path ("{here}" and "{other}" stand for this server and one on another
    /// port), the model's path, and the error its import logs (null when it loads).
    /// </summary>
    public static TheoryData<string[], string, string?> Sites => new()
    {
        { ["/models/box.gltf " + Model, "/models/box.bin " + Buffer], "/models/box.gltf", null },
        { ["/models/box.gltf " + Model, "/models/box.bin 302 parts/box.bin", "/models/parts/box.bin " + Buffer], "/models/box.gltf", null },
        { ["/old/box.gltf 301 /models/box.gltf", "/models/box.gltf " + Model, "/models/box.bin " + Buffer], "/old/box.gltf", null },
        { ["/old/box.gltf 302 {other}/models/box.gltf", "{other}/models/box.gltf " + Model, "{other}/models/box.bin " + Buffer], "/old/box.gltf", null },
        {
            ["/models/box.gltf " + Model, "/models/box.bin 302 {other}/models/box.bin", "{other}/models/box.bin " + Buffer], "/models/box.gltf",
            "Could not read the glTF data of {here}/models/box.gltf: Side file 'box.bin' of {here}/models/box.gltf could not be downloaded: redirect from {here}/models/box.bin to {other}/models/box.bin refused: a side file may not leave the model's origin and folder."
        },
        {
            ["/models/box.gltf " + Model, "/models/box.bin 302 /secret.bin", "/secret.bin " + Buffer], "/models/box.gltf",
            "Could not read the glTF data of {here}/models/box.gltf: Side file 'box.bin' of {here}/models/box.gltf could not be downloaded: redirect from {here}/models/box.bin to {here}/secret.bin refused: a side file may not leave the model's origin and folder."
        },
        {
            ["/models/box.gltf " + Model, "/models/box.bin 307 /models/%2e%2e%2fsecret.bin", "/models/..%2fsecret.bin " + Buffer], "/models/box.gltf",
            "Could not read the glTF data of {here}/models/box.gltf: Side file 'box.bin' of {here}/models/box.gltf could not be downloaded: redirect from {here}/models/box.bin to {here}/models/..%2fsecret.bin refused: a side file may not leave the model's origin and folder."
        },
        {
            ["/models/box.gltf " + Model, "/models/box.bin 308 /models/..%5Csecret.bin", "/models/..%5Csecret.bin " + Buffer], "/models/box.gltf",
            "Could not read the glTF data of {here}/models/box.gltf: Side file 'box.bin' of {here}/models/box.gltf could not be downloaded: redirect from {here}/models/box.bin to {here}/models/..%5Csecret.bin refused: a side file may not leave the model's origin and folder."
        },
        {
            ["/old/box.gltf 302 /models/box.gltf", "/models/box.gltf " + Model, "/models/box.bin 302 /old/box.bin", "/old/box.bin " + Buffer], "/old/box.gltf",
            "Could not read the glTF data of {here}/models/box.gltf: Side file 'box.bin' of {here}/models/box.gltf could not be downloaded: redirect from {here}/models/box.bin to {here}/old/box.bin refused: a side file may not leave the model's origin and folder."
        },
    };

    /// <summary>
    /// Every refused row has a real buffer waiting at the redirect's target, so a redirect followed
    /// by mistake would be served and counted. In the row with %2e%2e%2f the dots are unescaped by
    /// Uri but the slash is not, which is why its reply and its error both say ..%2f. In the last
    /// row the model itself moved from /old to /models, so a side file sent back to /old has left
    /// the folder that counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sites))]
    public async Task A_side_file_is_fetched_beside_the_model_and_its_redirects_stay_there(string[] replies, string modelPath, string? error)
    {
        var site = new Dictionary<string, string>(StringComparer.Ordinal);
        var otherSite = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var here = new LoopbackServer(LoopbackServer.Site(site));
        await using var other = new LoopbackServer(LoopbackServer.Site(otherSite));
        // The trailing slash is cut because the marks are followed by a path that brings its own.
        string Fill(string text) => text.Replace("{here}", here.Address("").AbsoluteUri.TrimEnd('/'), StringComparison.Ordinal)
            .Replace("{other}", other.Address("").AbsoluteUri.TrimEnd('/'), StringComparison.Ordinal);
        foreach (string reply in replies)
        {
            // Splitting at the first space only keeps status and body together: "/models/box.bin
            // 302 parts/box.bin" gives the path and "302 parts/box.bin". The mark at the front of
            // a path picks the server and is then removed, since the dictionaries are keyed by
            // path alone.
            string[] parts = reply.Split(' ', 2);
            (parts[0].StartsWith("{other}", StringComparison.Ordinal) ? otherSite : site)[parts[0].Replace("{other}", "", StringComparison.Ordinal)] = Fill(parts[1]);
        }

        var log = new MessageList();
        using var import = new GltfImport(new AddressFetcher(new InMemoryFileReader(), new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);

        Assert.Equal(error is null, await import.LoadAsync(here.Address(modelPath), new GltfImportSettings()));
        // The whole list is compared, so a second error beside the expected one fails too.
        Assert.Equal(error is null ? [] : [Fill(error)], log.Errors);
        // Only requests answered with the buffer itself count; a request for box.bin that was
        // answered with a redirect does not. One on success shows that it was not fetched twice,
        // and zero on refusal shows that the target was never asked for.
        int buffersServed = here.Requested.Count(path => site.GetValueOrDefault(path) == Buffer) + other.Requested.Count(path => otherSite.GetValueOrDefault(path) == Buffer);
        Assert.Equal(error is null ? 1 : 0, buffersServed);
    }
}
