/*
 * Turns one placement object of a result's JSON into a typed record and checks it with xUnit
 * assertions. Read builds the record; AssertPose then holds its position and yaw to the tolerances
 * in RunChecks, and AssertMadeDuring checks the identifier, the upright unscaled pose and the time
 * stamps against the clock readings a ScriptedRun took around the program.
 */
using System.Text.Json;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>One placement of a result layout.</summary>
internal sealed record SavedPlacement(string PlacementId, string FurnitureId, string FloorId, Float3 Position, Float3 Rotation, Float3 Scale,
    long CreatedAtEpochMs, long UpdatedAtEpochMs)
{
    public float Yaw => Rotation.Y;

    /// <summary>The identifiers the editor makes: a random 128-bit number in 32 lower-case hexadecimal digits.</summary>
    public static bool IsMadeId(string id) => id.Length == 32 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>
    /// GetProperty throws when a name is missing, so a result of the wrong shape fails here rather
    /// than in a later assertion.
    /// </summary>
    public static SavedPlacement Read(JsonElement p)
    {
        JsonElement t = p.GetProperty("localTransform");
        return new SavedPlacement(p.GetProperty("placementId").GetString()!, p.GetProperty("furnitureId").GetString()!, p.GetProperty("floorId").GetString()!,
            Vector(t.GetProperty("position")), Vector(t.GetProperty("rotationEulerDeg")), Vector(t.GetProperty("scale")),
            p.GetProperty("createdAtEpochMs").GetInt64(), p.GetProperty("updatedAtEpochMs").GetInt64());
    }

    public void AssertPose(Float3 position, float yaw, string what)
    {
        Assert.True((Position - position).Magnitude < RunChecks.PositionTolerance, $"{what} is at {Position}, not {position}.");
        Assert.True(MathF.Abs(EditorPlacementMath.SignedAngleDelta(Yaw, yaw)) < RunChecks.YawToleranceDegrees, $"{what} is turned to {Yaw}, not {yaw}.");
    }

    /// <summary>A placement made in the run: a fresh identifier, upright, unscaled, created and last changed during the run.</summary>
    public void AssertMadeDuring(ScriptedRun run, string furnitureId)
    {
        Assert.True(IsMadeId(PlacementId), $"'{PlacementId}' is not an identifier the editor makes.");
        Assert.Equal(furnitureId, FurnitureId);
        // Compared exactly, without a tolerance. The yaw is left out because AssertPose checks it.
        Assert.Equal((0f, 0f, new Float3(1f, 1f, 1f)), (Rotation.X, Rotation.Z, Scale));
        Assert.InRange(CreatedAtEpochMs, run.StartedAtEpochMs, run.EndedAtEpochMs);
        // The lower bound is the placement's own creation time, so a change stamped before the
        // creation fails. Equal stamps pass.
        Assert.InRange(UpdatedAtEpochMs, CreatedAtEpochMs, run.EndedAtEpochMs);
    }

    private static Float3 Vector(JsonElement v) => new(v.GetProperty("x").GetSingle(), v.GetProperty("y").GetSingle(), v.GetProperty("z").GetSingle());
}
