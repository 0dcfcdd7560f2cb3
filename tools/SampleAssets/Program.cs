/*
 * Reads the session file from the data folder, then goes through its floors and after them its
 * furniture catalog, building a model for each entry and handing it to Write. Write resolves the
 * entry's address against the data folder, saves the GLB and adds to the file and triangle counts
 * that the closing line prints. An exception ends the run and leaves the files already written in
 * place.
 */
using Tenvo.SampleAssets;
using Tenvo.SampleAssets.Floors;
using Tenvo.SampleAssets.Furniture;
using Tenvo.SampleAssets.Session;

// Writes the sample floor and furniture models next to the sample session, at the addresses it names.
string dataFolder = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot.Find(), "src", "Tenvo.FurnitureEditor.App", "data"));
SessionFile session = SessionFile.Read(Path.Combine(dataFolder, "tenvo_furniture_editor_session.json"));

int files = 0, triangles = 0;
void Write(string address, GlbWriter model, string nodeName, string note = "")
{
    string path = Path.GetFullPath(Path.Combine(dataFolder, address));
    // GetFullPath has already resolved any ".." segments, and the added separator keeps a sibling
    // folder such as "data2" from matching "data".
    if (!path.StartsWith(dataFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
    {
        throw new InvalidDataException($"The model address {address} leads outside {dataFolder}.");
    }

    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, model.ToGlb(nodeName));
    Console.WriteLine($"{address,-48} {model.TriangleCount,6} triangles{note}");
    files++;
    triangles += model.TriangleCount;
}

foreach (FloorEntry floor in session.Property.Floors)
{
    GlbWriter? building = FloorModels.Build(floor.FloorId);
    if (building is null)
    {
        Console.WriteLine($"{floor.EditorModelUri,-48} skipped: no building is drawn for floor '{floor.FloorId}'");
        continue;
    }

    Write(floor.EditorModelUri, building, floor.FloorId + "_floor");
}

foreach (CatalogItem item in session.FurnitureCatalog)
{
    Write(item.ModelUri, FurnitureModels.Build(item), item.FurnitureId, FurnitureModels.HasArchetype(item.FurnitureId) ? "" : " (plain box: no archetype)");
}

Console.WriteLine($"{files} files, {triangles} triangles in all");
return 0;
