using System.Globalization;

namespace Tenvo.Fuzz.Machine;

/// <summary>How the loopback server misbehaves when one path is asked for.</summary>
public enum ServeMode
{
    /// <summary>The body, whole, with its length.</summary>
    Plain = 0,

    /// <summary>The body a few bytes at a time, with pauses shorter than the stall limit.</summary>
    Drip = 1,

    /// <summary>Reads the request and never answers.</summary>
    StallBeforeHeaders = 2,

    /// <summary>Sends the headers and a few bytes of the body, then nothing.</summary>
    StallAfterHeaders = 3,

    /// <summary>Sends part of the body and resets the connection.</summary>
    ResetMidBody = 4,

    /// <summary>A redirect to <see cref="ServedResponse.Location"/>.</summary>
    Redirect = 5,

    /// <summary>The body with a Content-Length other than its length (<see cref="ServedResponse.DeclaredLength"/>), then the connection closes.</summary>
    LyingLength = 6,

    /// <summary>The body gzip-encoded, unasked.</summary>
    Gzip = 7,

    /// <summary>A 4xx or 5xx answer with a short page.</summary>
    Status = 8,
}

/// <summary>One path's answer. <see cref="Location"/> may hold placeholders.</summary>
public sealed record ServedResponse(ServeMode Mode, byte[] Body, int StatusCode = 200, string? Location = null, long DeclaredLength = -1, int ChunkBytes = 0, int PauseMs = 0)
{
    public static ServedResponse Plain(byte[] body) => new(ServeMode.Plain, body);

    public static ServedResponse RedirectTo(string location, int status = 302) => new(ServeMode.Redirect, [], status, location);

    public string Describe() => Mode switch
    {
        ServeMode.Plain => $"{Body.Length} bytes",
        ServeMode.Drip => string.Create(CultureInfo.InvariantCulture, $"{Body.Length} bytes, {ChunkBytes} at a time every {PauseMs} ms"),
        ServeMode.StallBeforeHeaders => "no answer at all",
        ServeMode.StallAfterHeaders => $"headers of {Body.Length} bytes, then nothing",
        ServeMode.ResetMidBody => string.Create(CultureInfo.InvariantCulture, $"{ChunkBytes} of {Body.Length} bytes, then a reset"),
        ServeMode.Redirect => $"{StatusCode} to {Location}",
        ServeMode.LyingLength => string.Create(CultureInfo.InvariantCulture, $"{Body.Length} bytes declared as {DeclaredLength}"),
        ServeMode.Gzip => $"{Body.Length} bytes gzip-encoded",
        ServeMode.Status => $"{StatusCode}",
    };
}
