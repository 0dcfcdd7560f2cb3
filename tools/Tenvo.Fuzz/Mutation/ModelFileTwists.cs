using System.Text;
using System.Text.Json.Nodes;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// A placed item's model as a real file, and what stands at its name instead: links inside and
/// outside its folder and in loops, FIFOs, device nodes, huge sparse files, folders, nothing.
/// The model itself may lie anywhere; a text model's side files only in its folder and below,
/// after links are followed.
/// </summary>
public static class ModelFileTwists
{
    private const long PastModelLimit = 512L * 1024 * 1024 + 1;
    private const long Terabyte = 1L << 40;

    private static readonly string[] MainTwists =
    [
        "as it is", "a link inside its folder", "a link to a file outside, relative", "a link to a file outside, absolute", "a chain of three links",
        "a link loop", "a dangling link", "a FIFO", "a zero device", "a null device", "a link to a zero device", "a sparse file just past the limit",
        "a sparse file of a terabyte", "a folder", "missing", "mode 000", "an absolute path", "a file address", "its folder a link to outside",
    ];

    private static readonly string[] Loading =
    [
        "as it is", "a link inside its folder", "a link to a file outside, relative", "a link to a file outside, absolute", "a chain of three links",
        "mode 000", "an absolute path", "a file address", "its folder a link to outside",
    ];

    private static readonly string[] SideTwists =
    [
        "as they are", "a link inside the folder", "a link outside the folder, relative", "a link outside the folder, absolute", "a link loop", "a FIFO",
        "a zero device", "a link to a zero device", "a sparse file of a terabyte", "a folder", "missing", "an address that climbs out",
        "a file address outside", "the model's folder a link to outside", "mode 000", "a chain of links inside the folder",
    ];

    private static readonly string[] SideLoading = ["as they are", "a link inside the folder", "the model's folder a link to outside", "mode 000", "a chain of links inside the folder"];

    /// <summary>The GLB model of <paramref name="item"/>, with a twist at its own name.</summary>
    public static void MainFile(FilesCase c, string item)
    {
        string name = "m-" + item;
        ModelFiles model = MachineSessions.Model(c.Random, c.Corpus, name, text: false, c.Mutations);
        byte[] glb = model.Files[model.MainFile];
        string folder = $"{MachinePlan.CaseFolder}/models/{name}", file = model.MainFile, main = $"{folder}/{file}";
        string address = $"models/{name}/{file}";
        string twist = c.Random.Pick(MainTwists);
        switch (twist)
        {
            case "as it is" or "an absolute path" or "a file address":
                c.Add(new RegularEntry(main, glb));
                address = twist == "as it is" ? address : (twist == "a file address" ? "file://" : "") + $"{Placeholders.Root}/{main}";
                break;
            case "a link inside its folder":
                c.Add(new RegularEntry($"{folder}/real/{file}", glb));
                c.Add(new LinkEntry(main, $"real/{file}"));
                break;
            case "a link to a file outside, relative":
                c.Add(new RegularEntry($"{MachinePlan.OutsideFolder}/{file}", glb));
                c.Add(new LinkEntry(main, $"../../../{MachinePlan.OutsideFolder}/{file}"));
                break;
            case "a link to a file outside, absolute":
                c.Add(new RegularEntry($"{MachinePlan.OutsideFolder}/{file}", glb));
                c.Add(new LinkEntry(main, $"{Placeholders.Root}/{MachinePlan.OutsideFolder}/{file}"));
                break;
            case "a chain of three links":
                c.Add(new RegularEntry($"{folder}/c/{file}", glb));
                c.Add(new LinkEntry($"{folder}/b/{file}", $"../c/{file}"));
                c.Add(new LinkEntry($"{folder}/a.glb", $"b/{file}"));
                c.Add(new LinkEntry(main, "a.glb"));
                break;
            case "a link loop":
                c.Add(new LinkEntry(main, "loop-b.glb"));
                c.Add(new LinkEntry($"{folder}/loop-b.glb", file));
                break;
            case "a dangling link":
                c.Add(new LinkEntry(main, "gone.glb"));
                break;
            case "a FIFO":
                c.Add(new FifoEntry(main));
                break;
            case "a zero device" or "a null device":
                c.Device(main, twist == "a zero device" ? DeviceEntry.ZeroMinor : DeviceEntry.NullMinor);
                break;
            case "a link to a zero device":
                c.Add(new LinkEntry(main, $"{Placeholders.Root}/{c.Device($"{MachinePlan.CaseFolder}/dev/zero", DeviceEntry.ZeroMinor)}"));
                break;
            case "a sparse file just past the limit" or "a sparse file of a terabyte":
                c.Add(new SparseEntry(main, twist == "a sparse file of a terabyte" ? Terabyte : PastModelLimit + c.Random.Next(1_000_000)));
                break;
            case "a folder":
                c.Add(new FolderEntry(main));
                break;
            case "missing":
                break;
            case "mode 000":
                c.Add(new RegularEntry(main, glb));
                c.Add(new ModeEntry(main, UnixFileMode.None));
                break;
            case "its folder a link to outside":
                c.Add(new RegularEntry($"{MachinePlan.OutsideFolder}/{name}/{file}", glb));
                c.Add(new LinkEntry(folder, $"{Placeholders.Root}/{MachinePlan.OutsideFolder}/{name}"));
                break;
        }

        Use(c, item, address, main, twist, Loading.Contains(twist));
    }

    /// <summary>The .gltf model of <paramref name="item"/> with its side files, one of which has a twist.</summary>
    public static void SideFiles(FilesCase c, string item)
    {
        string name = "t-" + item;
        ModelFiles model = MachineSessions.Model(c.Random, c.Corpus, name, text: true, c.Mutations);
        string folder = $"{MachinePlan.CaseFolder}/models/{name}", main = $"{folder}/{model.MainFile}";
        List<string> sides = [.. model.SideFiles];
        string twist = sides.Count == 0 ? "as they are" : c.Random.Pick(SideTwists);
        string side = sides.Count == 0 ? "" : c.Random.Pick(sides);
        byte[] gltf = model.Files[model.MainFile];
        string root = folder;
        if (twist == "the model's folder a link to outside")
        {
            root = $"{MachinePlan.OutsideFolder}/{name}";
            c.Add(new LinkEntry(folder, $"{Placeholders.Root}/{root}"));
        }

        foreach (string other in sides.Where(s => s != side || twist is "as they are" or "the model's folder a link to outside"))
        {
            c.Add(new RegularEntry($"{root}/{other}", model.Files[other]));
        }

        string at = $"{root}/{side}";
        switch (twist)
        {
            case "a link inside the folder":
                c.Add(new RegularEntry($"{root}/sub/{side}", model.Files[side]));
                c.Add(new LinkEntry(at, $"sub/{side}"));
                break;
            case "a chain of links inside the folder":
                c.Add(new RegularEntry($"{root}/sub/deeper/{side}", model.Files[side]));
                c.Add(new LinkEntry($"{root}/sub/{side}", $"deeper/{side}"));
                c.Add(new LinkEntry(at, $"sub/{side}"));
                break;
            case "a link outside the folder, relative" or "a link outside the folder, absolute":
                c.Add(new RegularEntry($"{MachinePlan.OutsideFolder}/{side}", model.Files[side]));
                c.Add(new LinkEntry(at, twist.EndsWith("relative", StringComparison.Ordinal)
                    ? $"../../../{MachinePlan.OutsideFolder}/{side}"
                    : $"{Placeholders.Root}/{MachinePlan.OutsideFolder}/{side}"));
                break;
            case "a link loop":
                c.Add(new LinkEntry(at, "loop-" + side));
                c.Add(new LinkEntry($"{root}/loop-{side}", side));
                break;
            case "a FIFO":
                c.Add(new FifoEntry(at));
                break;
            case "a zero device":
                c.Device(at, DeviceEntry.ZeroMinor);
                break;
            case "a link to a zero device":
                c.Add(new LinkEntry(at, $"{Placeholders.Root}/{c.Device($"{MachinePlan.CaseFolder}/dev/zero", DeviceEntry.ZeroMinor)}"));
                break;
            case "a sparse file of a terabyte":
                c.Add(new SparseEntry(at, Terabyte));
                break;
            case "a folder":
                c.Add(new FolderEntry(at));
                break;
            case "an address that climbs out":
                c.Add(new RegularEntry($"{MachinePlan.CaseFolder}/models/{side}", model.Files[side]));
                gltf = Readdress(gltf, side, "../" + side);
                break;
            case "a file address outside":
                c.Add(new RegularEntry($"{MachinePlan.OutsideFolder}/{side}", model.Files[side]));
                gltf = Readdress(gltf, side, $"file://{Placeholders.Root}/{MachinePlan.OutsideFolder}/{side}");
                break;
            case "mode 000":
                c.Add(new RegularEntry(at, model.Files[side]));
                c.Add(new ModeEntry(at, UnixFileMode.None));
                break;
        }

        c.Add(new RegularEntry($"{root}/{model.MainFile}", gltf, Template: true));
        c.Note($"side file {side}: {twist}");
        // A model shows without a picture that is not in its folder; a missing buffer leaves nothing to show.
        bool loads = SideLoading.Contains(twist) || (twist is "missing" or "a folder" && OnlyImagesName(gltf, side));
        Use(c, item, $"models/{name}/{model.MainFile}", main, "side file, " + twist, loads);
    }

    private static bool OnlyImagesName(byte[] gltf, string side)
    {
        JsonObject json = JsonNode.Parse(gltf)!.AsObject();
        bool Names(string list) => (json[list] as JsonArray ?? []).OfType<JsonObject>().Any(entry => entry["uri"]?.GetValue<string>() == side);
        return Names("images") && !Names("buffers");
    }

    private static void Use(FilesCase c, string item, string address, string main, string twist, bool loads)
    {
        string label = MachineSessions.FurnitureLabel(item);
        c.ItemModels[item] = address;
        c.Plan.ModelAddresses.Add($"{Placeholders.Root}/{main}");
        c.Note($"{label} shows {address}: {twist}");
        c.Expect(loads ? new ModelLoads(label, twist) : new ModelFails(label, $"{Placeholders.Root}/{main}", twist));
    }

    /// <summary>The model's JSON with the side file's address changed.</summary>
    private static byte[] Readdress(byte[] gltf, string side, string address)
    {
        JsonObject json = JsonNode.Parse(gltf)!.AsObject();
        foreach (string list in new[] { "buffers", "images" })
        {
            foreach (JsonObject entry in (json[list] as JsonArray ?? []).OfType<JsonObject>())
            {
                if (entry["uri"]?.GetValue<string>() == side)
                {
                    entry["uri"] = address;
                }
            }
        }

        return Encoding.UTF8.GetBytes(json.ToJsonString());
    }
}
