namespace Tenvo.Fuzz.Running;

/// <summary>
/// Reads a FIFO while the program runs, as a host waiting for the result would. Its open blocks
/// until a writer comes, so it waits on a thread; a hard link to the FIFO lets it be woken even
/// when the program replaced the FIFO's name with a file of its own.
/// </summary>
public sealed class FifoReader
{
    private const int MaxBytes = 4 * 1024 * 1024;

    private readonly string keeper;
    private readonly Thread thread;
    private readonly MemoryStream read = new();

    private FifoReader(string fifo, string keeper)
    {
        this.keeper = keeper;
        Machine.SystemTools.Run("ln", "--", fifo, keeper);
        thread = new Thread(ReadAll) { IsBackground = true, Name = "fifo reader " + fifo };
        thread.Start();
    }

    public static FifoReader Start(string fifo, string keeper) => new(fifo, keeper);

    /// <summary>Wakes the reader if no writer came, and answers what it read.</summary>
    public byte[] Stop()
    {
        for (int attempt = 0; attempt < 3 && thread.IsAlive; attempt++)
        {
            // Opened for reading and writing, a FIFO never blocks: the waiting reader meets a writer that leaves at once.
            using (File.OpenHandle(keeper, FileMode.Open, FileAccess.ReadWrite))
            {
                Thread.Sleep(50);
            }

            thread.Join(TimeSpan.FromSeconds(1));
        }

        lock (read)
        {
            return read.ToArray();
        }
    }

    private void ReadAll()
    {
        try
        {
            using var stream = new FileStream(keeper, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            byte[] chunk = new byte[65536];
            for (int n; (n = stream.Read(chunk)) > 0;)
            {
                lock (read)
                {
                    if (read.Length < MaxBytes)
                    {
                        read.Write(chunk, 0, n);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The FIFO went away with the case's folder: nothing more to read.
        }
    }
}
