/*
 * Answers HTTP requests over bare TCP from a fixed table, with the response's mode choosing how
 * well or badly the answer behaves. The constructor binds the port, publishes it in Origin and
 * starts the accept loop, which gives each connection a task of its own. That task reads the
 * request's head, looks up its path and sends the response. Use must be called before a redirect
 * is requested, because its target is filled from the values set there. Reads, writes and pauses
 * all wait on the stop token, which is how Dispose ends even a stalled answer.
 */
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Running;

/// <summary>
/// An HTTP server on the loopback address for one case, answering by hand from a table of paths,
/// so that it can misbehave where a real server would not: trickle, stall, reset, lie about
/// lengths, redirect anywhere. Every connection closes after its answer. Paths not in the table
/// are 404. Disposing it ends every connection, stalled ones too.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// A request whose headers do not end within this many bytes gets no answer; its connection is
    /// just closed.
    /// </summary>
    private const int MaxRequestBytes = 16 * 1024;

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of cases running side by side do not
    /// collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly IReadOnlyDictionary<string, ServedResponse> routes;
    private Placeholders values = new("/");

    public LoopbackServer(IReadOnlyDictionary<string, ServedResponse> routes)
    {
        this.routes = routes;
        // The listener has to be started before Origin is built: until then the endpoint still
        // shows port 0 and not the one assigned.
        listener.Start(backlog: 4096);
        Origin = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        // Not awaited: the loop goes on in the background after the constructor returns, until the
        // listener is stopped.
        _ = AcceptAsync();
    }

    public string Origin { get; }

    /// <summary>Where redirects point, once the case's folder and both servers are known.</summary>
    public void Use(Placeholders filled) => values = filled;

    public void Dispose()
    {
        // Stopping the listener only ends the accepting. Connections already accepted end through
        // the token: their pending waits throw, and AnswerAsync swallows that and closes the
        // client.
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so that a dripping or stalled answer does not hold up the next
            // connection.
            _ = AnswerAsync(client);
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? path = await ReadRequestPathAsync(stream).ConfigureAwait(false);
                if (path is null)
                {
                    return;
                }

                // The request target is looked up just as it was sent, query string included.
                ServedResponse response = routes.TryGetValue(path, out ServedResponse? found)
                    ? found
                    : new ServedResponse(ServeMode.Status, Encoding.ASCII.GetBytes("not here"), 404);
                await SendAsync(client, stream, response).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up or the case ended: nothing to answer any more.
            }
        }
    }

    /// <summary>The path of a GET request, once its headers have all arrived; null for anything else.</summary>
    private async Task<string?> ReadRequestPathAsync(NetworkStream stream)
    {
        byte[] buffer = new byte[MaxRequestBytes];
        int length = 0;
        // The head may come in pieces, so everything received so far is searched again after each
        // read; that also finds a blank line split between two reads.
        while (length < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(length), stop.Token).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }

            length += read;
            string text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                // "GET /a.glb HTTP/1.1" splits into three parts and yields "/a.glb". Another
                // method or another number of parts yields null, and the connection closes without
                // an answer.
                string[] first = text[..text.IndexOf('\r')].Split(' ');
                return first.Length == 3 && first[0] == "GET" ? first[1] : null;
            }
        }

        return null;
    }

    private async Task SendAsync(TcpClient client, NetworkStream stream, ServedResponse response)
    {
        byte[] body = response.Body;
        switch (response.Mode)
        {
            case ServeMode.Plain:
                await WriteAsync(stream, Head(200, body.Length) + "\r\n", body).ConfigureAwait(false);
                break;
            case ServeMode.Drip:
                await WriteAsync(stream, Head(200, body.Length) + "\r\n", []).ConfigureAwait(false);
                // The pause comes before each piece, the first included. Ten bytes in chunks of 4
                // go out as 4, 4 and 2. ChunkBytes must be above zero, or the loop would not
                // advance.
                for (int at = 0; at < body.Length; at += response.ChunkBytes)
                {
                    await Task.Delay(response.PauseMs, stop.Token).ConfigureAwait(false);
                    await stream.WriteAsync(body.AsMemory(at, System.Math.Min(response.ChunkBytes, body.Length - at)), stop.Token).ConfigureAwait(false);
                }

                break;
            case ServeMode.StallBeforeHeaders:
                // Only the stop token ends this wait; a client that leaves does not.
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
                break;
            case ServeMode.StallAfterHeaders:
                // Promises the full length but sends at most 16 bytes, then keeps the connection
                // open, so the client waits for a body that does not come.
                await WriteAsync(stream, Head(200, body.Length) + "\r\n", body[..System.Math.Min(16, body.Length)]).ConfigureAwait(false);
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
                break;
            case ServeMode.ResetMidBody:
                await WriteAsync(stream, Head(200, body.Length) + "\r\n", body[..System.Math.Min(response.ChunkBytes, body.Length)]).ConfigureAwait(false);
                // Lingering for zero seconds makes the close send a reset instead of an orderly
                // end, so the client meets a connection error and not merely a short body.
                client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                break;
            case ServeMode.Redirect:
                // Filled when the request is answered and not when the table is made, so it sees
                // the values given to Use later on.
                string location = values.Fill(response.Location ?? "");
                await WriteAsync(stream, Head(response.StatusCode, 0, "Location: " + location) + "\r\n", []).ConfigureAwait(false);
                break;
            case ServeMode.LyingLength:
                // The declared length is sent whatever the body holds. If it is larger, the
                // connection closes before the client has all it was promised; if smaller, bytes
                // are left over.
                await WriteAsync(stream, Head(200, response.DeclaredLength) + "\r\n", body).ConfigureAwait(false);
                break;
            case ServeMode.Gzip:
                byte[] packed = Gzip(body);
                // The length is that of the packed bytes, as HTTP requires. The client's own
                // headers are not looked at, so it gets gzip whether or not it asked for it.
                await WriteAsync(stream, Head(200, packed.Length, "Content-Encoding: gzip") + "\r\n", packed).ConfigureAwait(false);
                break;
            case ServeMode.Status:
                await WriteAsync(stream, Head(response.StatusCode, body.Length, contentType: "text/plain") + "\r\n", body).ConfigureAwait(false);
                break;
        }
    }

    /// <summary>
    /// Ends after the last header line; the caller adds the empty line that closes the head, and
    /// without it the client would read the body as more headers.
    /// </summary>
    private static string Head(int status, long length, string? extra = null, string contentType = "application/octet-stream") =>
        string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: {contentType}\r\nContent-Length: {length}\r\nConnection: close\r\n")
        + (extra is null ? "" : extra + "\r\n");

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        307 => "Temporary Redirect",
        308 => "Permanent Redirect",
        403 => "Forbidden",
        404 => "Not Found",
        410 => "Gone",
        500 => "Internal Server Error",
        503 => "Service Unavailable",

        // A status line may end after its code.
        _ => "",
    };

    private async Task WriteAsync(NetworkStream stream, string head, byte[] body)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token).ConfigureAwait(false);
        await stream.WriteAsync(body, stop.Token).ConfigureAwait(false);
        await stream.FlushAsync(stop.Token).ConfigureAwait(false);
    }

    private static byte[] Gzip(byte[] body)
    {
        using var packed = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so this block must end
        // before the bytes are taken; otherwise the data would be cut short.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(body);
        }

        return packed.ToArray();
    }
}
