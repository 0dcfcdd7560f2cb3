/*
 * Answers HTTP requests for the files of one folder from inside the benchmark process. The
 * constructor starts listening and launches AcceptAsync, which hands each connection to a
 * ServeAsync task of its own; that task answers one request and closes. Dispose stops the
 * listener, which ends the accept loop but does not wait for transfers under way.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tenvo.Bench;

/// <summary>Serves the files of one folder over HTTP on the loopback interface, each with its length, for loads that download.</summary>
public sealed class LoopbackFileServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Address reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string folder;

    public LoopbackFileServer(string folder)
    {
        this.folder = folder;
        listener.Start();
        _ = AcceptAsync();
    }

    public Uri Address(string name) => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/{name}");

    public void Dispose() => listener.Stop();

    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopping the listener makes the pending accept throw, so this is the loop's
                // normal way out.
                return;
            }

            // Not awaited, so that several downloads can run at once.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                string requestLine = await reader.ReadLineAsync() ?? "";
                // Skips the request headers up to the blank line; a closed connection gives null
                // and ends the loop too.
                while (await reader.ReadLineAsync() is { Length: > 0 })
                {
                }

                // "GET /large-03.glb HTTP/1.1" gives large-03.glb. Only the last path segment is
                // kept, so files are looked up directly in the folder.
                string name = Path.GetFileName(requestLine.Split(' ').ElementAtOrDefault(1) ?? "");
                string path = Path.Combine(folder, name);
                if (name.Length == 0 || !File.Exists(path))
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                    return;
                }

                await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
                // The length goes out ahead of the body, so the client knows the full size before
                // the data arrives.
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: model/gltf-binary\r\nContent-Length: {file.Length}\r\nConnection: close\r\n\r\n"));
                await file.CopyToAsync(stream);
            }
            catch (IOException)
            {
                // The editor gave up on the download; nothing to serve any more.
            }
        }
    }
}
