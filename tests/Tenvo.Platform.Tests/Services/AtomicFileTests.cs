using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

/// <summary>
/// A file is written whole or not at all: a write that fails partway leaves what was there, and
/// nothing beside it. A FIFO is written into as a stream.
/// </summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tenvo-atomic-").FullName;

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 4000)]
    [InlineData(true, 9999)]
    [InlineData(false, 4000)]
    public void A_write_that_fails_partway_leaves_the_old_file_byte_for_byte_and_no_temporary_file(bool fileExisted, int failAfterBytes)
    {
        string file = Path.Combine(folder, "result.json");
        byte[] old = [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 37))];
        if (fileExisted)
        {
            File.WriteAllBytes(file, old);
        }

        string[] whileWriting = [];
        var failure = Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(file, new byte[10_000], stream =>
        {
            whileWriting = Directory.GetFiles(folder);
            return new FailingStream(stream, failAfterBytes);
        }));

        Assert.Equal(FailingStream.Message, failure.Message);
        if (fileExisted)
        {
            Assert.Equal(old, File.ReadAllBytes(file));
            Assert.Equal([file], Directory.GetFiles(folder));
        }
        else
        {
            Assert.Empty(Directory.GetFiles(folder));
        }

        // The bytes went to a file of their own beside the target, which is gone again.
        Assert.Equal(fileExisted ? 2 : 1, whileWriting.Length);
    }

    [Fact]
    public async Task A_fifo_with_a_reader_takes_far_more_than_a_pipe_holds_at_once()
    {
        string fifo = FileNodes.Fifo(Path.Combine(folder, "result.fifo"));
        byte[] bytes = [.. Enumerable.Range(0, 4 << 20).Select(i => (byte)('a' + i % 26))];

        // A reader slower than the writer, so that the pipe fills and the write has to wait for it.
        Task<byte[]> reader = Task.Factory.StartNew(() =>
        {
            using var stream = new FileStream(fifo, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            using var read = new MemoryStream();
            byte[] chunk = new byte[16 << 10];
            for (int n; (n = stream.Read(chunk)) > 0;)
            {
                read.Write(chunk, 0, n);
                Thread.SpinWait(20_000);
            }

            return read.ToArray();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // Until the reader has the FIFO open, the write is refused (and leaves the FIFO as it was).
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); ;)
        {
            try
            {
                AtomicFile.WriteAllBytes(fifo, bytes, static file => file);
                break;
            }
            catch (IOException e) when (e.Message == "nothing is reading from it" && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                await Task.Delay(10);
            }
        }

        Assert.True(await Task.WhenAny(reader, Task.Delay(TimeSpan.FromSeconds(60))) == reader, "The reader did not get to the end.");
        Assert.Equal(bytes, await reader);
        Assert.Equal("fifo", FileNodes.KindOf(fifo));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Passes the first bytes on to the file, then fails as a full disk does.</summary>
    private sealed class FailingStream(Stream inner, int failAfterBytes) : Stream
    {
        public const string Message = "No space left on device";

        private int written;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int room = System.Math.Min(buffer.Length, failAfterBytes - written);
            inner.Write(buffer[..room]);
            inner.Flush();
            written += room;
            if (room < buffer.Length)
            {
                throw new IOException(Message);
            }
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
