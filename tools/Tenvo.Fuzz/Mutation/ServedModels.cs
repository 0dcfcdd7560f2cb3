/*
 * Fills a machine plan with the HTTP routes for one model and with what the editor is expected to
 * make of them; nothing is sent from here. Serve picks the one file that misbehaves and a mode for
 * it, Respond turns the mode into routes, and Expect records whether the model must load or must
 * fail. The mode texts tie these together: the arrays, the switch in Respond and the lookups in
 * Expect compare them as plain strings, so a text changed in one place must change in all. A mode
 * with no case in the switch would leave the file without a route.
 */
using System.Globalization;
using System.Text;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// A model on the case's loopback server, served well or badly: trickled, stalled before or after
/// its headers, reset, redirected (within its folder, to another origin, above its folder, to a
/// file, in a loop, past five hops), with a lying or huge length, gzip-encoded, or refused with a
/// 4xx or 5xx. A text model is served whole and one of its side files misbehaves instead; a side
/// file may not leave the model's origin or folder, even by a redirect.
/// </summary>
public static class ServedModels
{
    /// <summary>
    /// Chains are built on both sides of this number: 1 to 3 hops, 4 to 5, and 6 to 11.
    /// </summary>
    private const int MaxHops = 5;

    /// <summary>
    /// Modes found neither in MainLoads nor in MainFails are served without an expectation about
    /// loading: the drip, four or five hops, another origin, above the folder, a length too short,
    /// and gzip.
    /// </summary>
    private static readonly string[] MainModes =
    [
        "plain", "drip", "stall before headers", "stall after headers", "reset mid-body", "a few hops within its folder", "four or five hops",
        "more than five hops", "a redirect loop", "a redirect to another origin", "a redirect above its folder", "a redirect to a file",
        "a length shorter than the body", "a length longer than the body", "a huge declared length", "gzip", "a 4xx or 5xx",
    ];

    private static readonly string[] MainLoads = ["plain", "a few hops within its folder"];

    private static readonly string[] MainFails =
    [
        "stall before headers", "stall after headers", "reset mid-body", "more than five hops", "a redirect loop", "a redirect to a file",
        "a length longer than the body", "a huge declared length", "a 4xx or 5xx",
    ];

    private static readonly string[] SideModes =
    [
        "plain", "a redirect to another origin", "a redirect above its folder", "a redirect within its folder", "a redirect to a file", "a redirect loop",
        "stall before headers", "stall after headers", "reset mid-body", "a 4xx or 5xx", "a length longer than the body", "a huge declared length",
        "drip", "gzip", "a length shorter than the body",
    ];

    private static readonly string[] SideLoads = ["plain", "a redirect within its folder"];

    /// <summary>
    /// Stricter than MainFails in two modes: a side file redirected to another origin or above its
    /// folder must fail, while for a main file those two are left open. Drip, gzip and a length too
    /// short stay open here as well.
    /// </summary>
    private static readonly string[] SideFails =
    [
        "a redirect to another origin", "a redirect above its folder", "a redirect to a file", "a redirect loop", "stall before headers", "stall after headers",
        "reset mid-body", "a 4xx or 5xx", "a length longer than the body", "a huge declared length",
    ];

    /// <summary>A model the editor could read in the case, for redirects to a file address (in process, the sample models in memory).</summary>
    private const string FileTarget = $"file://{Placeholders.Root}/models/furniture/zk-sofa.glb";

    /// <summary>Serves one model under /models/NAME/ and answers its address; the expectations go to the plan.</summary>
    public static string Serve(Random random, MachinePlan plan, ModelFiles model, string name, string label, List<string> mutations)
    {
        // The folder is also the boundary that the redirect modes stay within or leave.
        string folder = $"/models/{name}/";
        string address = Placeholders.Http + folder + model.MainFile;
        plan.ModelAddresses.Add(address);
        // A .gltf without side files takes the same way as a binary model: its main file is the
        // one that misbehaves.
        bool text = model.MainFile.EndsWith(".gltf", StringComparison.Ordinal);
        List<string> sides = [.. model.SideFiles];
        if (!text || sides.Count == 0)
        {
            string mode = random.Pick(MainModes);
            Respond(random, plan, folder, model.MainFile, model.Files[model.MainFile], mode, label, side: false);
            Expect(plan, label, address, mode, MainLoads, MainFails);
            mutations.Add($"{label} from {address}: {mode}");
            return address;
        }

        // The main file and the other side files are served whole, so a failure to load can only
        // come from the one side file chosen.
        plan.Routes[folder + model.MainFile] = ServedResponse.Plain(model.Files[model.MainFile]);
        string side = random.Pick(sides), sideMode = random.Pick(SideModes);
        foreach (string other in sides.Where(s => s != side))
        {
            plan.Routes[folder + other] = ServedResponse.Plain(model.Files[other]);
        }

        Respond(random, plan, folder, side, model.Files[side], sideMode, label, side: true);
        // The text for the report carries a prefix, so the bare mode goes along as the lookup key:
        // "side file, plain" is in neither list, but "plain" is in SideLoads.
        Expect(plan, label, address, "side file, " + sideMode, SideLoads, SideFails, sideMode);
        mutations.Add($"{label} from {address}: side file {side}: {sideMode}");
        return address;
    }

    /// <summary>
    /// Looks up mode, or what when no mode is given. A key in neither list adds nothing, which
    /// leaves either outcome acceptable.
    /// </summary>
    private static void Expect(MachinePlan plan, string label, string address, string what, string[] loads, string[] fails, string? mode = null)
    {
        string key = mode ?? what;
        if (loads.Contains(key))
        {
            plan.Expectations.Add(new ModelLoads(label, what));
        }
        else if (fails.Contains(key))
        {
            plan.Expectations.Add(new ModelFails(label, address, what));
        }
    }

    private static void Respond(Random random, MachinePlan plan, string folder, string file, byte[] body, string mode, string label, bool side)
    {
        string path = folder + file;
        string at = Placeholders.Http + path;
        switch (mode)
        {
            case "plain":
                plan.Routes[path] = ServedResponse.Plain(body);
                break;
            case "drip":
                plan.Routes[path] = new ServedResponse(ServeMode.Drip, body, ChunkBytes: random.Pick([64, 256, 1024, 4096]), PauseMs: random.Next(1, 40));
                break;
            case "stall before headers":
                plan.Routes[path] = new ServedResponse(ServeMode.StallBeforeHeaders, body);
                break;
            case "stall after headers":
                plan.Routes[path] = new ServedResponse(ServeMode.StallAfterHeaders, body);
                break;
            case "reset mid-body":
                // The value stays below the body's length: 0 to 8 for a body of 10 bytes. Max
                // keeps the bound at 1 for bodies of up to two bytes, since Next throws when the
                // upper bound is below the lower.
                plan.Routes[path] = new ServedResponse(ServeMode.ResetMidBody, body, ChunkBytes: random.Next(0, System.Math.Max(1, body.Length - 1)));
                break;
            case "a few hops within its folder" or "a redirect within its folder":
                Chain(random, plan, folder, file, body, random.Next(1, 4));
                break;
            case "four or five hops":
                Chain(random, plan, folder, file, body, random.Next(4, MaxHops + 1));
                break;
            case "more than five hops":
                Chain(random, plan, folder, file, body, random.Next(MaxHops + 1, 12));
                break;
            case "a redirect loop":
                // Two routes point at each other: the file to "loop-" plus its name, and that back
                // to the file.
                string back = $"{folder}loop-{file}";
                plan.Routes[path] = Redirect(random, Placeholders.Http + back);
                plan.Routes[back] = Redirect(random, at);
                break;
            case "a redirect to another origin":
                plan.Routes[path] = Redirect(random, Placeholders.Other + path);
                // The other origin does serve the whole file at the same path, so a refusal comes
                // from the redirect and not from a missing file.
                plan.OtherRoutes[path] = ServedResponse.Plain(body);
                Named(plan, side, label, at, Placeholders.Other + path);
                break;
            case "a redirect above its folder":
                // The same origin, but outside /models/NAME/. The body is really there, so only
                // the change of folder can be the reason to refuse it.
                string above = "/elsewhere/" + file;
                plan.Routes[path] = Redirect(random, Placeholders.Http + above);
                plan.Routes[above] = ServedResponse.Plain(body);
                Named(plan, side, label, at, Placeholders.Http + above);
                break;
            case "a redirect to a file":
                plan.Routes[path] = Redirect(random, FileTarget);
                break;
            case "a length shorter than the body":
                // From 0 to one less than the body's length; an empty body can only declare 0.
                plan.Routes[path] = new ServedResponse(ServeMode.LyingLength, body, DeclaredLength: random.Next(0, System.Math.Max(1, body.Length)));
                break;
            case "a length longer than the body":
                plan.Routes[path] = new ServedResponse(ServeMode.LyingLength, body, DeclaredLength: body.Length + random.Next(1, 100_000));
                break;
            case "a huge declared length":
                // 1L << 31 is one more than the largest int. The L matters: as an int, 1 << 40
                // would wrap its shift count and give 256.
                plan.Routes[path] = new ServedResponse(ServeMode.LyingLength, body, DeclaredLength: random.Pick([1L << 31, 1L << 40, long.MaxValue]));
                break;
            case "gzip":
                plan.Routes[path] = new ServedResponse(ServeMode.Gzip, body);
                break;
            case "a 4xx or 5xx":
                int status = random.Pick([400, 403, 404, 410, 500, 503, 599]);
                plan.Routes[path] = new ServedResponse(ServeMode.Status, Encoding.ASCII.GetBytes("no model here"), status);
                break;
        }
    }

    /// <summary>A side file's refused hop must be named with both its addresses.</summary>
    private static void Named(MachinePlan plan, bool side, string label, string from, string to)
    {
        // Main files add nothing here, since these redirects are left open for them.
        if (side)
        {
            plan.Expectations.Add(new HopNamed(label, from, to));
        }
    }

    /// <summary><paramref name="hops"/> redirects within the folder, absolute or relative, to where the file really is.</summary>
    private static void Chain(Random random, MachinePlan plan, string folder, string file, byte[] body, int hops)
    {
        // For sofa.glb and two hops, sofa.glb redirects to hop1-sofa.glb, that to real-sofa.glb,
        // and the last is served whole. The routes number one more than the hops.
        string current = folder + file;
        for (int hop = 1; hop <= hops; hop++)
        {
            string next = folder + (hop == hops ? "real-" : string.Create(CultureInfo.InvariantCulture, $"hop{hop}-")) + file;
            // The relative form is the bare file name. It resolves against the address that sent
            // it, which lies in the same folder, so both forms lead to the same place.
            string location = random.Chance(0.3) ? next[folder.Length..] : Placeholders.Http + next;
            plan.Routes[current] = Redirect(random, location);
            current = next;
        }

        plan.Routes[current] = ServedResponse.Plain(body);
    }

    private static ServedResponse Redirect(Random random, string location) => ServedResponse.RedirectTo(location, random.Pick([301, 302, 303, 307, 308]));
}
