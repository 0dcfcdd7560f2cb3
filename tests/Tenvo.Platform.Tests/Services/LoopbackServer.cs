using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Tenvo.Platform.Tests.Services;

/// <summary>Answers one request on its connection: the request's path, the connection, and the server's stop.</summary>
public delegate Task Respond(string path, Stream connection, CancellationToken stop);

/// <summary>
/// An HTTP(S) server on a loopback port that answers every request on a connection of its own
/// with hand-written bytes, so that a test can redirect, stall, hold, reset or lie about lengths.
/// It notes the paths asked for in order and how many requests it was answering at once.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<Task> connections = [];
    private readonly Respond respond;
    private readonly X509Certificate2? certificate;
    private readonly AtOnceCount? alsoCounting;
    private readonly Task accepting;
    private int stopped;

    /// <param name="certificate">Serve HTTPS with it; plain HTTP without.</param>
    /// <param name="alsoCounting">A count shared with other servers, for what several see at once.</param>
    public LoopbackServer(Respond respond, X509Certificate2? certificate = null, AtOnceCount? alsoCounting = null)
    {
        this.respond = respond;
        this.certificate = certificate;
        this.alsoCounting = alsoCounting;
        listener.Start();
        accepting = AcceptAsync();
    }

    /// <summary>The paths requested, in the order they arrived.</summary>
    public ConcurrentQueue<string> Requested { get; } = [];

    /// <summary>Requests being answered.</summary>
    public AtOnceCount Answering { get; } = new();

    public Uri Address(string path) =>
        new($"{(certificate is null ? "http" : "https")}://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}");

    /// <summary>Writes a response: the status line's code and reason, header lines, then the body; the connection closes after it.</summary>
    public static async Task ReplyAsync(Stream connection, string status, string headers, ReadOnlyMemory<byte> body, CancellationToken stop)
    {
        string head = $"HTTP/1.1 {status}\r\n{(headers.Length > 0 ? headers + "\r\n" : "")}Connection: close\r\n\r\n";
        await connection.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
        await connection.WriteAsync(body, stop);
    }

    /// <summary>A 200 response with its length declared.</summary>
    public static Task ReplyAsync(Stream connection, ReadOnlyMemory<byte> body, CancellationToken stop) =>
        ReplyAsync(connection, "200 OK", $"Content-Length: {body.Length}", body, stop);

    public static Task RedirectAsync(Stream connection, string status, string location, CancellationToken stop) =>
        ReplyAsync(connection, status, $"Location: {location}\r\nContent-Length: 0", ReadOnlyMemory<byte>.Empty, stop);

    /// <summary>
    /// Answers from fixed replies by path: a redirect as its code and location ("302 /next"), or
    /// "200 " and the body's text; any other path is not found.
    /// </summary>
    public static Respond Site(IReadOnlyDictionary<string, string> replies) => (path, connection, stop) =>
        replies.GetValueOrDefault(path)?.Split(' ', 2) switch
        {
            ["200", string body] => ReplyAsync(connection, Encoding.ASCII.GetBytes(body), stop),
            [string code, string location] => RedirectAsync(connection, $"{code} Moved", location, stop),
            _ => ReplyAsync(connection, "404 Not Found", "Content-Length: 0", ReadOnlyMemory<byte>.Empty, stop),
        };

    /// <summary>Stops the server; a test may do so early, to have an address nobody answers.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1)
        {
            return;
        }

        await stop.CancelAsync();
        listener.Stop();
        await Task.WhenAll([accepting, .. connections]).ContinueWith(_ => { }, TaskScheduler.Default);
        listener.Dispose();
        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client = await listener.AcceptTcpClientAsync(stop.Token);
            connections.Add(AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            Stream connection = client.GetStream();
            if (certificate is not null)
            {
                var tls = new SslStream(connection);
                await tls.AuthenticateAsServerAsync(certificate);
                connection = tls;
            }

            await using (connection)
            {
                string path = await ReadRequestPathAsync(connection);
                Requested.Enqueue(path);
                using (Answering.Enter())
                using (alsoCounting?.Enter())
                {
                    await respond(path, connection, stop.Token);
                }
            }
        }
    }

    /// <summary>Reads the request's head up to its blank line; the path from its first line.</summary>
    private async Task<string> ReadRequestPathAsync(Stream connection)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await connection.ReadAsync(one, stop.Token) == 0)
            {
                throw new IOException("The client closed the connection before its request ended.");
            }

            head.Append((char)one[0]);
        }

        return head.ToString().Split(' ')[1];
    }
}
