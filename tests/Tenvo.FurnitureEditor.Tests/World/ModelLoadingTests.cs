/*
 * Drives models from the address in a session to the finished scene: normalising the address,
 * reading or downloading the bytes, importing, fitting colliders and releasing imports at
 * teardown. Most tests write a model and a session that names it, start the controller and run
 * frames until loading shows its result, because models arrive only after the start. A floor is
 * ready when its visual bounds are set, a furniture item when its placeholder is gone. Failures
 * are awaited through log lines or statuses, and the flat floor or plain block must then still be
 * there.
 */
using System.Numerics;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Tests.Services;
using Tenvo.SampleAssets;

namespace Tenvo.FurnitureEditor.Tests.World;

public class ModelLoadingTests
{
    /// <summary>
    /// Blank input becomes an empty address. Scheme and host are lowered, while the path keeps its
    /// case and only has its space escaped; a content address passes unchanged, and an absolute
    /// path becomes a file address without using the folder argument.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("HTTPS://Models.Example/Sofa Blue.glb", "https://models.example/Sofa%20Blue.glb")]
    [InlineData("content://media/external/42", "content://media/external/42")]
    [InlineData("/srv/models/a b.glb", "file:///srv/models/a%20b.glb")]
    public void Model_addresses_are_normalised(string raw, string expected) =>
        Assert.Equal(expected, TenvoFurnitureEditorController.NormalizeModelUri(raw, "/srv/sessions"));

    [Fact]
    public void A_relative_path_with_spaces_becomes_a_file_address_in_the_sessions_folder_and_back()
    {
        string address = TenvoFurnitureEditorController.NormalizeModelUri("models/my floor.glb", "/srv/sessions");

        Assert.Equal("file:///srv/sessions/models/my%20floor.glb", address);
        // The escaped %20 must turn back into a space, or the file on disk would not be found
        // under its real name.
        Assert.Equal("/srv/sessions/models/my floor.glb", new Uri(address).LocalPath);
    }

    [Fact]
    public void Relative_model_paths_of_a_session_file_are_read_from_its_folder()
    {
        using EditorHarness harness = EditorHarness.Desktop(
            TestSessions.WithFloorModel(TestSessions.OneFloor(), "g", "models/ground.glb"), sessionFile: "/srv/sessions/flat.json");
        // The same relative path exists in two places: a real floor beside the session file and a
        // model without renderers in the harness's own folder. Reading the wrong one could not
        // give the renderers=1 line awaited below.
        harness.Files.Add("/srv/sessions/models/ground.glb", TestModels.Floor(10f, 8f, 0f));
        harness.WriteFile("models/ground.glb", TestModels.EmptyNodes());
        FloorRuntime floor = harness.Start().Floors["g"];

        Assert.True(harness.RunUntil(() => floor.VisualBounds is not null));
        Assert.Contains("TenvoFurnitureEditor: loaded floor 'g' renderers=1 materials=2 scenes=1", harness.Log.At(LogLevel.Info));
    }

    [Fact]
    public void A_loaded_floor_model_replaces_the_flat_surface_and_gets_colliders()
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        // The harness starts without a session because the model's path is known only once the
        // harness has written the file; the session naming it is written afterwards. The space in
        // the folder name takes the path through escaping as well.
        string path = harness.WriteFile("floor models/ground.glb", TestModels.Floor(10f, 8f, 0f));
        var (controller, floor) = StartWithFloorModel(harness, path);

        Assert.NotNull(floor.ModelRoot);
        Assert.False(floor.FloorSurfaceRenderer!.Enabled);
        Assert.NotEmpty(floor.ModelRoot!.GetComponentsInChildren<MeshCollider>());
        Assert.Contains("TenvoFurnitureEditor: loaded floor 'g' renderers=1 materials=2 scenes=1", harness.Log.At(LogLevel.Info));
        Assert.DoesNotContain(harness.Log.Lines, l => l.Text.Contains("glTF loader message", StringComparison.Ordinal));
        // The import is kept after loading so that teardown can release it.
        Assert.Single(controller.LoadedModelImports);

        // The wall behind z = 0 widens the floor to the model's bounds.
        Assert.Equal(-0.15f, floor.EditableBounds.ZMin, 3);
        Assert.True(floor.WalkableLevelMeasured);
        Assert.Equal(0f, floor.WalkableLevel, 2);
    }

    [Fact]
    public void A_polished_metal_floor_model_is_drawn_matte_without_highlights_reflections_or_the_ambient_gradient()
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        SharpGLTF.Schema2.ModelRoot model = new GlbWriter().Box("steel", Vector4.One, Vector3.Zero, new Vector3(6f, 0.1f, 4f)).ToModel("Floor");
        // The channel is a struct, but setting a factor on it writes through to the material, so
        // the values are in the bytes written below.
        SharpGLTF.Schema2.MaterialChannel metallicRoughness = model.LogicalMaterials[0].FindChannel("MetallicRoughness")!.Value;
        metallicRoughness.SetFactor("MetallicFactor", 1f);
        metallicRoughness.SetFactor("RoughnessFactor", 0.05f);
        string path = harness.WriteFile("floor models/steel.glb", model.WriteGLB().ToArray());
        var (_, floor) = StartWithFloorModel(harness, path);

        MeshRenderer renderer = Assert.Single(floor.ModelRoot!.GetComponentsInChildren<MeshRenderer>());
        LitSurface surface = LitSurface.Of(renderer.SharedMaterials[0], renderer, harness.World.Lighting);

        // The file says metallic 1 and roughness 0.05. The expected 0.08 and 0.84 are far from
        // both, so a renderer that simply used the file's values would fail here.
        Assert.Equal(0.08f, surface.Metallic, 5);
        Assert.Equal(0.84f, surface.Roughness, 5);
        Assert.Equal((0f, 0f, 0f), (surface.Specular, surface.Reflection, surface.AmbientGradient));
    }

    [Theory]
    [InlineData(-0.5f, 3f, false)]
    [InlineData(1.2f, 1.8f, true)]
    public void A_floor_model_far_from_the_origin_height_is_grounded_at_the_elevation(float lowestY, float expectedRootY, bool grounded)
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        // The floor surface is put 0.1 m above the wanted lowest point, because the model's slab
        // reaches that far below its surface.
        string path = harness.WriteFile("upper.glb", TestModels.Floor(10f, 8f, lowestY + 0.1f));
        string session = TestSessions.WithFloorModel(TestSessions.Build(["a", "b"]), "b", path);
        harness.WriteSession(session);
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = controller.Floors["b"];

        Assert.True(harness.RunUntil(() => floor.VisualBounds is not null));

        // Floor "b" has elevation 3. A lowest point of -0.5 is left alone and the root stays at 3.
        // A lowest point of 1.2 is grounded: the root moves to 3 - 1.2 = 1.8, which puts the
        // model's underside at exactly 3.
        Assert.Equal(expectedRootY, floor.Root.Position.Y, 3);
        Assert.Contains(harness.Log.At(LogLevel.Info), l => l.StartsWith("TenvoFurnitureEditor: floor b visual bounds center=", StringComparison.Ordinal)
            && l.Contains($"rawMinY={lowestY:F3} elevation=3.000 grounded={(grounded ? "True" : "False")} rootY={expectedRootY:F3}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a file name, its bytes and the expected log lines, where {path} stands for
    /// the full path. Null bytes mean the file is never written. The last line of a row is the one
    /// the test waits for, so it must be the last to be logged. The broken file opens with the glTF
    /// marker and fails only on what follows it.
    /// </summary>
    public static TheoryData<string, byte[]?, string[]> FailedFloorLoads => new()
    {
        { "missing.glb", null, ["TenvoFurnitureEditor[floor 'g']: missing local model file {path}"] },
        { "empty.glb", TestModels.EmptyNodes(), ["TenvoFurnitureEditor[floor 'g']: Imported scene produced no visible renderers.", "TenvoFurnitureEditor[floor 'g']: 1 glTF loader message(s) captured."] },
        { "broken.glb", "glTF\u0002\0\0\0garbage"u8.ToArray(), ["TenvoFurnitureEditor[floor 'g']: 1 glTF loader message(s) captured."] },
    };

    [Theory]
    [MemberData(nameof(FailedFloorLoads))]
    public void A_floor_model_that_fails_leaves_the_flat_surface(string fileName, byte[]? bytes, string[] expectedLines)
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        string path = bytes is null ? Path.Combine(Path.GetTempPath(), "tenvo-no-such-folder", fileName) : harness.WriteFile(fileName, bytes);
        string session = TestSessions.WithFloorModel(TestSessions.OneFloor(), "g", path);
        harness.WriteSession(session);
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = controller.Floors["g"];
        string last = expectedLines[^1].Replace("{path}", path, StringComparison.Ordinal);

        Assert.True(harness.RunUntil(() => harness.Log.Contains(last)));
        // Two more frames run before the scene is checked, so that whatever the failed load still
        // does then is seen too.
        harness.RunFrames(2);

        foreach (string line in expectedLines)
        {
            Assert.Contains(harness.Log.Lines, l => l.Text == line.Replace("{path}", path, StringComparison.Ordinal));
        }

        Assert.Null(floor.ModelRoot);
        // Looking the root up by name also catches a half-built model left in the scene while the
        // ModelRoot property is null.
        Assert.Null(floor.Root.FindChild(TenvoFurnitureEditorController.FloorModelRootName));
        Assert.True(floor.FloorSurfaceRenderer!.Enabled);
        Assert.Empty(controller.LoadedModelImports);
    }

    /// <summary>
    /// Each row has a label shown when the wait fails, a function that prepares the case in the
    /// test's folder and returns the model address, and the expected message with {model} for that
    /// address. The FIFO must be recognised before it is read, since opening one normally blocks
    /// until a writer appears. The looping link names itself as its target, so following it never
    /// ends at a file.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> UnfetchableModels => new()
    {
        { "a missing file", folder => Path.Combine(folder, "gone.glb"), "missing local model file {model}" },
        { "a folder", folder => Directory.CreateDirectory(Path.Combine(folder, "model.glb")).FullName, "missing local model file {model}" },
        { "a file too long", folder => TooLongFile(Path.Combine(folder, "huge.glb")), "model file {model} is larger than " + GltfLimits.MaxModelBytes + " bytes" },
        { "a FIFO", folder => FileNodes.Fifo(Path.Combine(folder, "model.glb")), "model file {model} is not a regular file" },
        { "links in a loop", folder => File.CreateSymbolicLink(Path.Combine(folder, "loop.glb"), "loop.glb").FullName, "could not read model file {model}: Too many levels of symbolic links in '{model}'" },
        { "a failed download", _ => "https://models.example/gone.glb", "failed to download {model} error=HTTP 404 Not Found" },
    };

    [Theory]
    [MemberData(nameof(UnfetchableModels))]
    public void A_model_that_cannot_be_fetched_is_told_under_the_label_of_the_floor_and_of_each_placement_it_belongs_to(string what, Func<string, string> make, string message)
    {
        string folder = Directory.CreateTempSubdirectory("tenvo-unfetchable-").FullName;
        try
        {
            string model = make(folder);
            string session = TestSessions.OneFloor(("a", "zk-sofa", 2f, 2f, 0f), ("b", "zk-sofa", 5f, 2f, 0f));
            // One address is given to the floor and to the sofa type. With two sofas placed, that
            // makes three users of the model, hence the three lines awaited below.
            File.WriteAllText(Path.Combine(folder, TenvoAndroidBridge.SampleSessionFileName), TestSessions.WithFloorModel(TestSessions.WithItemModel(session, "zk-sofa", model), "g", model));
            using EditorHarness harness = EditorHarness.OnDisk(folder);
            harness.Start();
            string said = message.Replace("{model}", model, StringComparison.Ordinal);

            Assert.True(harness.RunUntil(() => harness.Log.Lines.Count(l => l.Text.EndsWith(said, StringComparison.Ordinal)) == 3), what);
            // The extra frames give a repeated message time to appear; the exact comparison below
            // would then fail.
            harness.RunFrames(2);

            // The lines are sorted because the order in which the three loads fail is not part of
            // the rule. In ordinal order "floor" comes before "furniture".
            Assert.Equal(
                ["TenvoFurnitureEditor[floor 'g']: " + said, "TenvoFurnitureEditor[furniture 'zk-sofa']: " + said, "TenvoFurnitureEditor[furniture 'zk-sofa']: " + said],
                harness.Log.Lines.Where(l => l.Text.Contains(model, StringComparison.Ordinal)).Select(l => l.Text).Order(StringComparer.Ordinal));
        }
        finally
        {
            // The harness is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(0.02f, -0.2f, 0.02f)]
    [InlineData(0.02f, 0.3f, 0.02f)]
    [InlineData(-0.3f, -0.2f, 0f)]
    public void A_furniture_model_rests_its_lowest_point_at_the_contact_height(float contactOffset, float modelMinY, float expectedLowest)
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        // The box is always 0.85 m high and only its lowest point varies. With a contact offset of
        // 0.02, a model starting at -0.2 must rise by 0.22 and one starting at 0.3 must sink by
        // 0.28. The negative offset -0.3 counts as 0, so the item does not sink into the floor.
        string path = harness.WriteFile("sofa.glb", TestModels.Box(new Vector3(-1f, modelMinY, -0.45f), new Vector3(1f, modelMinY + 0.85f, 0.45f)));
        harness.WriteSession(TestSessions.WithItemModel(TestSessions.OneFloor(("s", "zk-sofa", 5f, 4f, 0f)), "zk-sofa", path, contactOffset));
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance sofa = controller.Placements["s"];

        Assert.True(harness.RunUntil(() => sofa.PlaceholderVisual is null));

        float lowest = ModelBounds(sofa).Min.Y - sofa.Root.Position.Y;
        Assert.InRange(lowest, expectedLowest - 0.005f, expectedLowest + 0.005f);
        AssertClose(new Float3(2f, 0.85f, 0.9f), sofa.Collider.Size);
        // The collider must move with the model: its centre lies half the height, 0.425 m, above
        // the lowest point.
        Assert.InRange(sofa.Collider.Center.Y, expectedLowest + 0.42f, expectedLowest + 0.43f);
        Assert.Null(sofa.VisualRoot.FindChild("PlaceholderVisual"));
    }

    /// <summary>A model saved in room coordinates stands on its placement; one whose footprint reaches its origin keeps its offset; the floor keeps its own coordinates.</summary>
    [Theory]
    [InlineData(-4.2f, -0.45f, -2.6f, 0.45f, 0f, 0f, "x=-3.400 z=0.000")]
    [InlineData(-1f, 2f, 1f, 3f, 0f, 0f, "x=0.000 z=2.500")]
    [InlineData(-0.6f, 0f, 0.6f, 0.4f, 0f, 0.2f, null)]
    [InlineData(0.01f, -0.3f, 1.2f, 0.3f, 0.605f, 0f, null)]
    public void A_furniture_model_lying_beside_its_origin_is_centred_on_its_placement(
        float minX, float minZ, float maxX, float maxZ, float expectedX, float expectedZ, string? logged)
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        // The first two boxes miss the origin: one spans x -4.2 to -2.6 (centre -3.4), the other
        // only z 2 to 3 (centre 2.5), and missing on one axis is enough to be centred. The third
        // touches the origin at z = 0 and keeps its 0.2 offset. The last begins 0.01 m beside it
        // and still keeps its centre at 0.605, so a small gap is tolerated.
        string sofaPath = harness.WriteFile("sofa.glb", TestModels.Box(new Vector3(minX, 0f, minZ), new Vector3(maxX, 0.85f, maxZ)));
        string floorPath = harness.WriteFile("floor.glb", TestModels.Floor(10f, 8f, 0f));
        string session = TestSessions.WithItemModel(TestSessions.OneFloor(("s", "zk-sofa", 5f, 4f, 30f)), "zk-sofa", sofaPath);
        harness.WriteSession(TestSessions.WithFloorModel(session, "g", floorPath));
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance sofa = controller.Placements["s"];
        FloorRuntime floor = controller.Floors["g"];

        Assert.True(harness.RunUntil(() => sofa.PlaceholderVisual is null && floor.VisualBounds is not null));

        AssertClose(new Float3(expectedX, 0.425f, expectedZ), sofa.Collider.Center);
        // The world centre is taken back into the item's own axes because the item is turned by 30
        // degrees. The centre of a turned box is also the centre of its world bounds, so the turn
        // does not distort it. If the matrix could not be inverted, the zero matrix would give a
        // height of 0 and fail the check.
        Float3 standsAt = Vector3.Transform(ModelBounds(sofa).Center, Matrix4x4.Invert(sofa.Root.WorldMatrix, out Matrix4x4 toItem) ? toItem : default);
        AssertClose(new Float3(expectedX, 0.425f, expectedZ), standsAt);
        Assert.Equal(
            logged is null ? [] : ["TenvoFurnitureEditor: furniture 'zk-sofa' model lies off its origin by " + logged + "; centred on its placement."],
            harness.Log.At(LogLevel.Info).Where(l => l.Contains("off its origin", StringComparison.Ordinal)));
        // The floor keeps its coordinates: with the wall reaching back to z = -0.15, the middle is
        // (-0.15 + 8) / 2 = 3.925. Height is left out of the comparison.
        AssertClose(new Float3(5f, 0f, 3.925f), floor.VisualBounds!.Value.Center with { Y = 0f });
    }

    [Fact]
    public void A_rotated_item_measures_its_model_in_its_own_axes_and_a_flat_model_gets_a_thick_enough_box()
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        string sofaPath = harness.WriteFile("sofa.glb", TestModels.Box(new Vector3(-1f, 0f, -0.45f), new Vector3(1f, 0.85f, 0.45f)));
        string rugPath = harness.WriteFile("rug.glb", TestModels.Box(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0.01f, 0.5f)));
        string session = TestSessions.OneFloor(("s", "zk-sofa", 5f, 4f, 90f), ("r", "zk-box", 2f, 2f, 0f));
        session = TestSessions.WithItemModel(TestSessions.WithItemModel(session, "zk-sofa", sofaPath), "zk-box", rugPath);
        harness.WriteSession(session);
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance sofa = controller.Placements["s"];
        FurnitureRuntimeInstance rug = controller.Placements["r"];

        Assert.True(harness.RunUntil(() => sofa.PlaceholderVisual is null && rug.PlaceholderVisual is null));

        // Measured along the world axes, the sofa turned by 90 degrees would have width and depth
        // swapped, 0.9 by 2. The collider turns with the item, so it needs the unturned size.
        AssertClose(new Float3(2f, 0.85f, 0.9f), sofa.Collider.Size);
        Assert.Equal(90f, sofa.Root.LocalRotation.EulerAngles.Y, 2);
        // The rug is only 0.01 m thick; its collider is raised to 0.15 m, while the other two
        // sides stay as measured.
        AssertClose(new Float3(1f, 0.15f, 1f), rug.Collider.Size);
    }

    [Fact]
    public void A_mesh_on_turned_nodes_is_measured_by_where_its_corners_end_up_in_furniture_and_floors_alike()
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        string path = harness.WriteFile("table.glb", TestModels.TurnedOctagonTop(0.7f));
        string session = TestSessions.WithItemModel(TestSessions.OneFloor(("t", "zk-box", 5f, 4f, 0f)), "zk-box", path);
        harness.WriteSession(TestSessions.WithFloorModel(session, "g", path));
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance table = controller.Placements["t"];
        FloorRuntime floor = controller.Floors["g"];

        Assert.True(harness.RunUntil(() => table.PlaceholderVisual is null && floor.VisualBounds is not null));

        // The formula puts the outermost corner, 0.7 m from the centre, 15 degrees off the axis:
        // 1.4 * cos(15°) = 1.352 m across. Turning the mesh's bounding box instead of its corners
        // would give a larger size.
        float across = 2f * 0.7f * MathF.Cos(MathF.PI / 12f);
        AssertClose(new Float3(across, 0.04f, across), table.FittedSize);
        AssertClose(new Float3(across, 0.04f, across), floor.VisualBounds!.Value.Size);
    }

    [Fact]
    public void A_placement_scale_is_kept_above_the_minimum_on_the_model()
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        string path = harness.WriteFile("box.glb", TestModels.Box(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f)));
        // The scale of 0 on x is the case under test; 2 and 1 on the other axes show that ordinary
        // values pass through unchanged.
        string session = TestSessions.WithPlacementScale(TestSessions.WithItemModel(TestSessions.OneFloor(("b", "zk-box", 5f, 4f, 0f)), "zk-box", path), "b", 0f, 2f, 1f);
        harness.WriteSession(session);
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance box = controller.Placements["b"];

        Assert.True(harness.RunUntil(() => box.PlaceholderVisual is null));

        AssertClose(new Float3(0.01f, 2f, 1f), box.VisualRoot.FindChild(TenvoFurnitureEditorController.FurnitureModelName)!.LocalScale);
        // Two minimums act in turn: the 1 m box scaled by 0.01 is 0.01 m wide, and the collider
        // then widens that to 0.15 m.
        AssertClose(new Float3(0.15f, 2f, 1f), box.Collider.Size);
    }

    [Fact]
    public void Models_are_downloaded_over_https_whatever_the_scheme_is_written_like()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.WithItemModel(TestSessions.OneFloor(("s", "zk-sofa", 5f, 4f, 0f)), "zk-sofa", "HTTPS://Models.Example/sofa.glb"));
        harness.Downloads.Serve("https://models.example/sofa.glb", TestModels.Box(new Vector3(-1f, 0f, -0.45f), new Vector3(1f, 0.85f, 0.45f)));
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance sofa = controller.Placements["s"];

        // Right after the start the block is still there, standing in until the download has been
        // imported.
        Assert.NotNull(sofa.PlaceholderVisual);
        Assert.True(harness.RunUntil(() => sofa.PlaceholderVisual is null));

        // The download is requested once, under the normalised address, which is also the one it
        // is served under.
        Assert.Equal(["https://models.example/sofa.glb"], harness.Downloads.Requested);
        Assert.Contains("TenvoFurnitureEditor: loaded furniture 'zk-sofa' renderers=1 materials=1 scenes=1", harness.Log.At(LogLevel.Info));
    }

    /// <summary>
    /// The two addresses fail at different stages: the first at the download, with the server's
    /// error in the log, the second with a message from the glTF loader. The user is told the same
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData("https://models.example/missing.glb", "TenvoFurnitureEditor[furniture 'zk-sofa']: failed to download https://models.example/missing.glb error=HTTP 404 Not Found")]
    [InlineData("content://media/external/42", "TenvoFurnitureEditor[furniture 'zk-sofa']: 1 glTF loader message(s) captured.")]
    public void A_furniture_model_that_cannot_be_loaded_keeps_the_block_and_says_so(string modelUri, string expectedLog)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.WithItemModel(TestSessions.OneFloor(("s", "zk-sofa", 5f, 4f, 0f)), "zk-sofa", modelUri));
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance sofa = controller.Placements["s"];

        var warning = (StatusSeverity.Warning, "Sofa could not be loaded. It is shown as a plain block.", 3.4f);
        Assert.True(harness.RunUntil(() => harness.Statuses.Contains(warning)));

        Assert.Contains(expectedLog, harness.Log.Lines.Select(l => l.Text));
        Assert.NotNull(sofa.PlaceholderVisual);
        Assert.Null(sofa.VisualRoot.FindChild(TenvoFurnitureEditorController.FurnitureModelName));
        // The collider still has the block's size, so the item can be picked and moved without its
        // model.
        AssertClose(new Float3(2f, 0.85f, 0.9f), sofa.Collider.Size);
    }

    [Fact]
    public void A_model_address_with_a_nul_character_gets_one_clear_line_per_load()
    {
        // Three items share the one bad address, so the count shows one line for each load and not
        // several for the same failure.
        string session = TestSessions.OneFloor(("a", "zk-sofa", 2f, 2f, 0f), ("b", "zk-sofa", 5f, 2f, 0f), ("c", "zk-sofa", 8f, 2f, 0f));
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.WithItemModel(session, "zk-sofa", "models/so\0fa.glb"));
        TenvoFurnitureEditorController controller = harness.Start();

        Assert.True(harness.RunUntil(() => harness.Statuses.Count(s => s.Message == "Sofa could not be loaded. It is shown as a plain block.") == 3));

        // Lines are collected by item type or by a piece of the raw address, so a further line
        // from a lower layer that quoted the address would break the count of three.
        var lines = harness.Log.Lines.Where(l => l.Text.Contains("zk-sofa", StringComparison.Ordinal) || l.Text.Contains("so\0fa", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.Equal((LogLevel.Warning, "TenvoFurnitureEditor: furniture 'zk-sofa' has an unusable model address."), l));
        Assert.All(controller.Placements.Values, p => Assert.NotNull(p.PlaceholderVisual));
    }

    [Fact]
    public void An_item_removed_before_its_model_arrives_only_logs_the_failure()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.WithItemModel(TestSessions.OneFloor(("s", "zk-sofa", 5f, 4f, 0f)), "zk-sofa", "https://models.example/sofa.glb"));
        harness.Downloads.Serve("https://models.example/sofa.glb", TestModels.Box(new Vector3(-1f, 0f, -0.45f), new Vector3(1f, 0.85f, 0.45f)));
        TenvoFurnitureEditorController controller = harness.Start();
        // The item is deleted before any frames are run, so the model has nothing to attach to
        // when it arrives. The download itself would succeed.
        controller.SelectPlacement("s");
        controller.DeleteSelected();
        // Counted after the deletion, so a status from deleting does not matter; the late failure
        // must add none, as the user no longer has the item.
        int statuses = harness.Statuses.Count;

        Assert.True(harness.RunUntil(() => harness.Log.Contains("TenvoFurnitureEditor: failed to load furniture model https://models.example/sofa.glb\n")));

        Assert.Equal(statuses, harness.Statuses.Count);
        Assert.False(controller.Placements.ContainsKey("s"));
    }

    [Fact]
    public void The_summary_line_counts_the_messages_of_its_own_load()
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        // Each of the three point clouds gives one loader message, while the sofa gives none.
        // Loading both in one session shows whether one load's messages are counted in the other's
        // summary.
        string bedPath = harness.WriteFile("bed.glb", TestModels.BoxWithPointClouds(3));
        string sofaPath = harness.WriteFile("sofa.glb", TestModels.Box(Vector3.Zero, Vector3.One));
        string session = TestSessions.OneFloor(("b", "zk-bed-double", 3f, 3f, 0f), ("s", "zk-sofa", 7f, 5f, 0f));
        session = TestSessions.WithItemModel(TestSessions.WithItemModel(session, "zk-bed-double", bedPath), "zk-sofa", sofaPath);
        harness.WriteSession(session);
        TenvoFurnitureEditorController controller = harness.Start();

        Assert.True(harness.RunUntil(() => controller.Placements.Values.All(p => p.PlaceholderVisual is null)));

        Assert.Contains("TenvoFurnitureEditor[furniture 'zk-bed-double']: 3 glTF loader message(s) captured.", harness.Log.At(LogLevel.Info));
        // The summary starts with the same label but is logged as information, so only the three
        // messages themselves are counted here.
        Assert.Equal(3, harness.Log.At(LogLevel.Warning).Count(l => l.StartsWith("TenvoFurnitureEditor[furniture 'zk-bed-double']: ", StringComparison.Ordinal)));
        Assert.DoesNotContain(harness.Log.Lines, l => l.Text.StartsWith("TenvoFurnitureEditor[furniture 'zk-sofa']: ", StringComparison.Ordinal) && l.Text.Contains("captured", StringComparison.Ordinal));
    }

    [Fact]
    public void Teardown_releases_every_kept_import_even_when_one_fails()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        var second = new CountingDisposable();
        // The order matters: the failing import comes first and a null second, so the last is
        // reached only if teardown gets past both.
        controller.LoadedModelImports.AddRange([new ThrowingDisposable(), null, second]);

        controller.Node.Destroy();

        // Exactly one disposal: the import is neither skipped nor released twice.
        Assert.Equal(1, second.Disposals);
        Assert.Empty(controller.LoadedModelImports);
        Assert.Contains(harness.Log.At(LogLevel.Warning), l => l.StartsWith("TenvoFurnitureEditor: failed disposing loaded model import.\nSystem.InvalidOperationException: release failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives floor "g" the model and returns once its bounds are set, so callers can check the
    /// result at once. The session must be written before the start, which reads it. The harness
    /// stays the caller's to dispose.
    /// </summary>
    private static (TenvoFurnitureEditorController Controller, FloorRuntime Floor) StartWithFloorModel(EditorHarness harness, string modelPath)
    {
        harness.WriteSession(TestSessions.WithFloorModel(TestSessions.OneFloor(), "g", modelPath));
        TenvoFurnitureEditorController controller = harness.Start();
        FloorRuntime floor = controller.Floors["g"];
        Assert.True(harness.RunUntil(() => floor.VisualBounds is not null));
        return (controller, floor);
    }

    /// <summary>A sparse file one byte past what a model may be, so it costs no disk.</summary>
    private static string TooLongFile(string path)
    {
        using FileStream file = File.Create(path);
        file.SetLength(GltfLimits.MaxModelBytes + 1);
        return path;
    }

    /// <summary>
    /// Joins the world bounds of the model's renderers. It starts from the first renderer's box
    /// because an empty box at the origin would stretch the result towards the origin. The model
    /// must already be loaded, with at least one renderer, or the lookup throws.
    /// </summary>
    private static Aabb ModelBounds(FurnitureRuntimeInstance instance)
    {
        List<MeshRenderer> renderers = instance.VisualRoot.FindChild(TenvoFurnitureEditorController.FurnitureModelName)!.GetComponentsInChildren<MeshRenderer>();
        Aabb bounds = renderers[0].WorldBounds;
        foreach (MeshRenderer renderer in renderers)
        {
            bounds = bounds.Encapsulate(renderer.WorldBounds);
        }

        return bounds;
    }

    /// <summary>
    /// The limit of 0.01 applies to the length of the difference, not to each axis: being 0.006 off
    /// on all three axes gives 0.0104 and fails.
    /// </summary>
    private static void AssertClose(Float3 expected, Float3 actual)
    {
        Assert.True((expected - actual).Magnitude < 0.01f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Stands for an import whose release fails; the teardown test expects its message in the log.
    /// </summary>
    private sealed class ThrowingDisposable : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("release failed");
    }

    /// <summary>
    /// Counts calls instead of setting a flag, so a second release would be noticed too.
    /// </summary>
    private sealed class CountingDisposable : IDisposable
    {
        public int Disposals { get; private set; }

        public void Dispose() => Disposals++;
    }
}
