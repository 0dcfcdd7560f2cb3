/*
 * Times the import of a generated floor, stage by stage, and prints a table for each triangle
 * count. Run builds the model bytes once per size, then imports them again and again; the local
 * Time wraps each piece of work and files its sample in the Stage of that name. Stages 1 to 6 must
 * keep their order, since from the parse on each works on what earlier ones made: model, template,
 * scene nodes, renderers. The printed rows come from the medians and p95 of those samples.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.Bench;

/// <summary>
/// Where the import of a scanned floor spends its time: the importer's stages run one after the
/// other on this thread, each timed on its own, beside the glTF library's bare parse and its
/// accessor reads alone (the part of building the meshes that is the library's).
/// </summary>
public static class ImportStages
{
    private const int WarmUps = 20;

    /// <summary>Arguments: [runs, default 30] [triangle counts, default "50000,300000"].</summary>
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        int[] sizes = [.. (args.Length > 1 ? args[1] : "50000,300000").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
        var materials = new GltfMaterialGenerator(ShaderLibrary.CreateStandard());
        var log = new EditorScreen.RecordingLog();
        var logger = new PrefixedLogger(log, "floor");

        Console.WriteLine($"{"triangles",9} {"stage",-36} {"median ms",10} {"p95 ms",10} {"MB alloc",9} {"of import",10}");
        foreach (int triangles in sizes)
        {
            byte[] glb = ScannedFloorGlb.Create(triangles);
            var stages = new List<Stage>();
            // Finds the stage by name or adds it, so the order of first calls is the order of the
            // printed rows. The list is new for each size, which keeps samples of different sizes
            // apart.
            Stage StageNamed(string name)
            {
                Stage? known = stages.Find(s => s.Name == name);
                if (known is null)
                {
                    known = new Stage(name);
                    stages.Add(known);
                }

                return known;
            }

            // Negative runs are warm-up: the work is done in full but Time drops the sample. With
            // the default of 30 runs the loop makes 50 passes, from -20 to 29, and keeps 30.
            for (int run = -WarmUps; run < runs; run++)
            {
                // The allocation counter covers the current thread only, so memory that a stage
                // allocates on other threads is not in its figure.
                T Time<T>(string name, Func<T> work)
                {
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    T result = work();
                    if (run >= 0)
                    {
                        StageNamed(name).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocated);
                    }

                    return result;
                }

                Time("ParseGLB, TryFix (reference)", () => ModelRoot.ParseGLB(glb, new ReadSettings { Validation = ValidationMode.TryFix }));
                Time("ParseGLB, default (reference)", () => ModelRoot.ParseGLB(glb));
                Time("accessor reads alone (reference)", () => ReadAccessors(ModelRoot.ParseGLB(glb, new ReadSettings { Validation = ValidationMode.Skip })));

                GltfStructure structure = Time("1 JSON survey", () => GltfStructureCheck.Check(glb));
                ModelRoot model = Time("2 parse, Skip", () => ModelRoot.ParseGLB(glb, new ReadSettings { Validation = ValidationMode.Skip }));
                GltfTemplate template = Time("3 meshes and materials", () => new GltfTemplateBuilder(materials, logger, new GltfImportSettings()).Build(model));
                // A new world for every run, so stages 5 and 6 see only the renderers this run
                // created and nodes do not pile up.
                SceneNode parent = new SceneWorld().CreateNode("floor");
                // Blocks until the instantiation is done: the sample covers all of it, and the
                // renderers can be collected right after.
                Time("4 instantiate", () => template.InstantiateAsync(parent).GetAwaiter().GetResult());
                List<MeshRenderer> renderers = parent.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
                Time("5 collider hierarchies", () =>
                {
                    MeshCollider.PrepareAll([.. renderers.Select(r => r.Mesh)]);
                    return renderers.Count;
                });
                Time("6 colliders added", () =>
                {
                    renderers.ForEach(r => r.Node.AddComponent(new MeshCollider(r.Mesh)));
                    return renderers.Count;
                });
                // Checked after each pass, warm-up included. The log is shared by all sizes and
                // not cleared, so a single logged error ends the benchmark.
                if (structure.Problem is not null || log.Errors.Count > 0)
                {
                    throw new InvalidOperationException("The floor was not imported: " + (structure.Problem ?? log.Errors[0]));
                }
            }

            // A leading digit in the name marks a stage as part of the import; the reference rows
            // start with a letter and stay out. A sum of medians is not the median of whole runs:
            // stages taking 1, 2, 9 and 9, 2, 1 ms give 2 + 2 = 4, while the runs' totals are 10,
            // 4 and 10.
            double import = stages.Where(s => char.IsDigit(s.Name[0])).Sum(s => s.Median);
            foreach (Stage stage in stages)
            {
                Console.WriteLine($"{triangles,9} {stage.Name,-36} {FrameTimes.Format(stage.Median),10} {FrameTimes.Format(stage.P95),10} "
                    + $"{stage.MedianBytes / 1048576.0,9:0.0} {100 * stage.Median / import,9:0}%");
            }

            // Single throws unless exactly one stage name has this prefix, so it must change
            // together with the name passed to Time above.
            double parse = stages.Single(s => s.Name.StartsWith("ParseGLB, TryFix", StringComparison.Ordinal)).Median;
            Console.WriteLine($"{triangles,9} {"stages 1-6 (sum of medians)",-36} {FrameTimes.Format(import),10} {"",10} {"",9} {import / parse,8:0.0}x the TryFix parse");
            Console.WriteLine();
        }

        return 0;
    }

    /// <summary>Every vertex attribute and index the builder reads, copied out through the library's views as the builder reads them.</summary>
    private static long ReadAccessors(ModelRoot model)
    {
        // Counts the copied elements to give Time a result: a primitive with 4 vertices and 6
        // indices adds 4 + 4 + 4 + 6 = 18. Each primitive must have positions, normals, texture
        // coordinates and indices.
        long sum = 0;
        foreach (MeshPrimitive primitive in model.LogicalMeshes.SelectMany(m => m.Primitives))
        {
            foreach (string attribute in new[] { "POSITION", "NORMAL" })
            {
                IList<Vector3> values = primitive.GetVertexAccessor(attribute).AsVector3Array();
                var copy = new Vector3[values.Count];
                for (int i = 0; i < copy.Length; i++)
                {
                    copy[i] = values[i];
                }

                sum += copy.Length;
            }

            IList<Vector2> uvs = primitive.GetVertexAccessor("TEXCOORD_0").AsVector2Array();
            var uvCopy = new Vector2[uvs.Count];
            for (int i = 0; i < uvCopy.Length; i++)
            {
                uvCopy[i] = uvs[i];
            }

            IList<uint> indices = primitive.IndexAccessor.AsIndicesArray();
            var indexCopy = new int[indices.Count];
            for (int i = 0; i < indexCopy.Length; i++)
            {
                indexCopy[i] = (int)indices[i];
            }

            sum += uvCopy.Length + indexCopy.Length;
        }

        return sum;
    }

    /// <summary>
    /// Samples of one stage at one size. Each statistic sorts its list anew when read; with 30
    /// samples the median is the 16th smallest and the p95 the 29th. Time and bytes are ranked
    /// separately, so their medians may come from different runs.
    /// </summary>
    private sealed class Stage(string name)
    {
        private readonly List<double> milliseconds = [];
        private readonly List<double> bytes = [];

        public string Name { get; } = name;

        public double Median => FrameTimes.Percentile(milliseconds, 0.5);

        public double P95 => FrameTimes.Percentile(milliseconds, 0.95);

        public double MedianBytes => FrameTimes.Percentile(bytes, 0.5);

        public void Add(double elapsedMilliseconds, long allocatedBytes)
        {
            milliseconds.Add(elapsedMilliseconds);
            bytes.Add(allocatedBytes);
        }
    }
}
