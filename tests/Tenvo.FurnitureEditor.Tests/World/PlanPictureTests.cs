using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Imaging;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.World;

/// <summary>
/// The plan picture shows each floor where it lies and each item where its footprint lies,
/// measured pixel by pixel against coordinates worked out by hand: 10 x 8 m floors at 480 px
/// across, so 48 px a metre, each plan 24 px in from its panel's left and 34 + 24 px down from
/// the top, floor X to the right and Z up.
/// </summary>
public sealed class PlanPictureTests
{
    private const float PixelsPerMeter = 48f;
    private const int PanelWidth = 24 + 480 + 24;
    private const int PanelHeight = 34 + 24 + 384 + 24;

    public enum Seen { Outline, Fill, Floor, Wall, Outside }

    /// <summary>Floor "a" with a box, a sofa turned 45 degrees and a nightstand; floor "b" with a dresser turned 90.</summary>
    private static readonly string TwoFloors = TestSessions.Build(["a", "b"],
        ("box", "zk-box", "a", 2f, 2f, 0f),
        ("sofa", "zk-sofa", "a", 6f, 4f, 45f),
        ("stand", "zk-nightstand", "a", 8f, 6.5f, 0f),
        ("dresser", "zk-dresser", "b", 5f, 4f, 90f));

    public static TheoryData<string, int, float, float, Seen> FootprintPoints => new()
    {
        // The 1 m box at (2, 2): one pixel inside its left and top edges is outline, three inside is fill, beyond is floor.
        { "box left edge", 0, 2f - 0.5f + 0.02f, 2f, Seen.Outline },
        { "box inside its left edge", 0, 2f - 0.5f + 0.07f, 2f, Seen.Fill },
        { "box beyond its left edge", 0, 2f - 0.5f - 0.05f, 2f, Seen.Floor },
        { "box top edge", 0, 1.8f, 2f + 0.5f - 0.02f, Seen.Outline },
        { "box beyond its top edge", 0, 1.8f, 2f + 0.5f + 0.05f, Seen.Floor },

        // The 2 x 0.9 m sofa at (6, 4) turned 45 degrees: its own X runs along (cos 45, -sin 45) on the floor, its Z along (sin 45, cos 45).
        { "sofa end", 0, 6f + 0.98f * 0.7071f, 4f - 0.98f * 0.7071f, Seen.Outline },
        { "sofa inside its end", 0, 6f + 0.93f * 0.7071f, 4f - 0.93f * 0.7071f, Seen.Fill },
        { "sofa beyond its end", 0, 6f + 1.05f * 0.7071f, 4f - 1.05f * 0.7071f, Seen.Floor },
        { "sofa back", 0, 6f + 0.43f * 0.7071f, 4f + 0.43f * 0.7071f, Seen.Outline },
        { "sofa behind its back", 0, 6f + 0.5f * 0.7071f, 4f + 0.5f * 0.7071f, Seen.Floor },
        { "where the sofa would lie turned the other way", 0, 6f + 0.7f * 0.7071f, 4f + 0.7f * 0.7071f, Seen.Floor },

        // The 1.2 x 0.5 m dresser on the second floor at (5, 4) turned 90 degrees: its own X runs along -Z.
        { "dresser end", 1, 5f, 4f - 0.6f + 0.02f, Seen.Outline },
        { "dresser side", 1, 5f + 0.25f - 0.02f, 4f, Seen.Outline },
        { "dresser beyond its side", 1, 5f + 0.3f, 4f, Seen.Floor },
        { "dresser inside", 1, 5f + 0.15f, 4f + 0.4f, Seen.Fill },

        // A floor without a model is its editable area, outlined as a wall, on the background.
        { "first floor's left edge", 0, 0f, 4f, Seen.Wall },
        { "first floor inside its edge", 0, 0.3f, 4f, Seen.Floor },
        { "beyond the first floor", 0, -0.3f, 4f, Seen.Outside },
        { "second floor's right edge", 1, 10f, 4f, Seen.Wall },
        { "beyond the second floor", 1, 10.3f, 4f, Seen.Outside },
    };

    [Theory]
    [MemberData(nameof(FootprintPoints))]
    public void Every_item_is_outlined_where_its_footprint_lies_and_the_floors_stand_side_by_side(string where, int floor, float x, float z, Seen seen)
    {
        RgbRaster picture = Draw(TwoFloors);

        Assert.Equal((2 * PanelWidth, PanelHeight), (picture.Width, picture.Height));
        AssertSeen(picture, floor, x, z, seen, where);
    }

    [Fact]
    public void A_name_is_written_inside_an_item_when_it_fits_and_left_out_when_it_does_not()
    {
        RgbRaster picture = Draw(TwoFloors);

        Assert.True(Inked(picture, 0, 2f, 2f, 0.3f, 0.12f) > 10, "The box's name is missing.");
        Assert.Equal(0, Inked(picture, 0, 8f, 6.5f, 0.15f, 0.1f));
    }

    [Fact]
    public void Each_floor_is_captioned_above_its_plan_in_the_session_order()
    {
        RgbRaster picture = Draw(TwoFloors);

        for (int panel = 0; panel < 2; panel++)
        {
            int dark = 0;
            for (int y = 0; y < 58; y++)
            {
                for (int x = panel * PanelWidth; x < panel * PanelWidth + 200; x++)
                {
                    dark += Near(picture[x, y], PlanPalette.Label, 0.2f) ? 1 : 0;
                }
            }

            Assert.True(dark > 40, $"Floor {panel + 1} has no caption.");
        }
    }

    [Theory]
    [InlineData(true, 7.5f, 7.7f, Seen.Wall)]
    [InlineData(true, 0f, 4f, Seen.Wall)]
    [InlineData(true, 10f, 4f, Seen.Wall)]
    [InlineData(true, 3f, 4f, Seen.Floor)]
    [InlineData(true, -0.3f, 4f, Seen.Outside)]
    [InlineData(false, 7.5f, 7.7f, Seen.Floor)]
    [InlineData(false, 3f, 4f, Seen.Floor)]
    public void A_loaded_model_shows_its_walls_and_counter_dark_and_its_floor_light_through_its_ceiling(bool loaded, float x, float z, Seen seen)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        TenvoFurnitureEditorController controller = harness.Start();
        if (loaded)
        {
            harness.LoadFloorModel("g", FloorFixtures.RoomWithCounterAndRoof());
        }
        else
        {
            // A model still on its way: its root is there, its bounds are not yet known.
            FloorRuntime floor = controller.Floors["g"];
            floor.ModelRoot = harness.World.CreateNode(TenvoFurnitureEditorController.FloorModelRootName, floor.Root);
            floor.ModelRoot.AddComponent(new MeshRenderer(FloorFixtures.RoomWithCounterAndRoof(), new Material(harness.Services.Shaders.Find(ShaderLibrary.Lit)!)));
        }

        AssertSeen(controller.DrawPlanPicture(), 0, x, z, seen, loaded ? "loaded" : "loading");
    }

    private static RgbRaster Draw(string session)
    {
        using EditorHarness harness = EditorHarness.Desktop(session);
        return harness.Start().DrawPlanPicture();
    }

    private static (int X, int Y) Pixel(int panel, float x, float z) =>
        ((int)MathF.Floor(panel * PanelWidth + 24 + x * PixelsPerMeter), (int)MathF.Floor(58 + (8f - z) * PixelsPerMeter));

    private static void AssertSeen(RgbRaster picture, int panel, float x, float z, Seen seen, string where)
    {
        (int px, int py) = Pixel(panel, x, z);
        Rgba expected = seen switch
        {
            Seen.Outline => PlanPalette.FootprintOutline,
            Seen.Fill => Over(PlanPalette.Floor, PlanPalette.FootprintFill),
            Seen.Floor => PlanPalette.Floor,
            Seen.Wall => PlanPalette.Wall,
            _ => PlanPalette.Outside,
        };
        Assert.True(Near(picture[px, py], expected, 0.012f), $"{where}: pixel ({px}, {py}) is {picture[px, py]}, not {seen} {expected}.");
    }

    /// <summary>Pixels close to the label colour within a box of half sides around a floor point.</summary>
    private static int Inked(RgbRaster picture, int panel, float x, float z, float halfX, float halfZ)
    {
        (int left, int top) = Pixel(panel, x - halfX, z + halfZ);
        (int right, int bottom) = Pixel(panel, x + halfX, z - halfZ);
        int count = 0;
        for (int py = top; py <= bottom; py++)
        {
            for (int px = left; px <= right; px++)
            {
                count += Near(picture[px, py], PlanPalette.Label, 0.25f) ? 1 : 0;
            }
        }

        return count;
    }

    private static Rgba Over(Rgba under, Rgba over) => new(
        under.R + (over.R - under.R) * over.A, under.G + (over.G - under.G) * over.A, under.B + (over.B - under.B) * over.A);

    private static bool Near(Rgba a, Rgba b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;
}
