/*
 * Exercises LocalFileReader on real files, links, pipes and devices, and checks the status, the
 * bytes and the memory each read costs. Files are made in a temporary folder that belongs to one
 * test. Allocation is measured per thread, so each measured read runs entirely on the thread that
 * takes the counts. The tests need a Unix system, for mkfifo and /dev/zero.
 */
using System.Diagnostics;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

/// <summary>Reads from the disk: only regular files, never past the limit, and never a wait on a pipe.</summary>
public sealed class LocalFileReaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so tests do not see each other's files even
    /// where the names are the same.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tenvo-reader-").FullName;

    [Fact]
    public void A_regular_file_and_a_link_to_one_are_read_whole()
    {
        string file = Path.Combine(folder, "model.bin");
        File.WriteAllBytes(file, [1, 2, 3]);
        string link = Path.Combine(folder, "link.bin");
        File.CreateSymbolicLink(link, file);

        Assert.Equal([1, 2, 3], LocalFileReader.Instance.Read(file, 1000).Bytes);
        Assert.Equal([1, 2, 3], LocalFileReader.Instance.Read(link, 1000).Bytes);
        // Three bytes against a limit of two: the file is refused, not cut short.
        Assert.Equal(FileReadStatus.TooLong, LocalFileReader.Instance.Read(file, 2).Status);
    }

    [Fact]
    public async Task Devices_and_pipes_are_refused_at_once_instead_of_read_to_the_limit_or_waited_on()
    {
        string pipe = Path.Combine(folder, "pipe.bin");
        // Waits for mkfifo to exit, so that the pipe exists before it is read.
        Process.Start("mkfifo", pipe).WaitForExit();
        string linkToZero = Path.Combine(folder, "zero.bin");
        // The link looks like an ordinary file by its name, so the reader has to judge what it
        // points to.
        File.CreateSymbolicLink(linkToZero, "/dev/zero");

        foreach (string path in (string[])["/dev/zero", linkToZero, pipe])
        {
            // Read to the limit, /dev/zero would cost half a gigabyte; opened, the pipe would wait
            // for a writer forever. The read runs on a thread of its own, whose allocations are its own.
            Task<(FileReadStatus Status, long Allocated)> read = Task.Factory.StartNew(() =>
            {
                // Both counts are taken inside the task, because the counter belongs to the thread
                // that asks.
                long before = GC.GetAllocatedBytesForCurrentThread();
                FileReadStatus status = LocalFileReader.Instance.Read(path, 512L << 20).Status;
                return (status, GC.GetAllocatedBytesForCurrentThread() - before);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // A blocked read cannot be cancelled from here, so a delay races it and the test fails
            // after 60 s instead of hanging.
            if (await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(60))) != read)
            {
                if (path == pipe)
                {
                    // A writer lets the waiting read go on, so its thread ends with the test.
                    using (new FileStream(pipe, FileMode.Open, FileAccess.Write))
                    {
                    }
                }

                Assert.Fail($"Reading {path} waited.");
            }

            (FileReadStatus status, long allocated) = await read;
            Assert.Equal(FileReadStatus.NotRegular, status);
            // The limit passed was 512 MiB, so staying under 1 MiB shows that no buffer of that
            // size was made before the refusal.
            Assert.True(allocated < 1L << 20, $"Refusing {path} allocated {allocated} bytes.");
        }

        Assert.Equal(FileReadStatus.Folder, LocalFileReader.Instance.Read(folder, 10).Status);
        Assert.Equal(FileReadStatus.Missing, LocalFileReader.Instance.Read(Path.Combine(folder, "none"), 10).Status);
    }

    [Fact]
    public void A_large_file_is_held_once_while_it_is_read()
    {
        string file = Path.Combine(folder, "large.bin");
        const int Length = 48 << 20;
        using (FileStream stream = File.Create(file))
        {
            // Sets the size to 48 MiB without writing any content, so the test needs no such array
            // of its own.
            stream.SetLength(Length);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The 64 MiB limit lies above the file's 48 MiB, so the file is read and a buffer sized by
        // the limit would fail the check below.
        FileRead read = LocalFileReader.Instance.Read(file, 64L << 20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Length, read.Bytes!.Length);
        // One array and 1 MiB to spare make 49 MiB; a second copy would need 96.
        Assert.True(allocated < Length + (1 << 20), $"Reading {Length} bytes allocated {allocated}.");
    }

    [Fact]
    public void Only_a_regular_file_has_a_size_to_count_before_it_is_read()
    {
        string file = Path.Combine(folder, "model.bin");
        File.WriteAllBytes(file, new byte[1234]);
        string link = Path.Combine(folder, "link.bin");
        File.CreateSymbolicLink(link, file);
        string pipe = Path.Combine(folder, "pipe.bin");
        Process.Start("mkfifo", pipe).WaitForExit();

        // In order: the file and the link to it give 1234, then the pipe, the device, the folder
        // and the missing path give null. Asking for the pipe's size must not wait for a writer.
        Assert.Equal([1234L, 1234L, null, null, null, null],
            new[] { file, link, pipe, "/dev/zero", folder, Path.Combine(folder, "none") }.Select(LocalFileReader.Instance.SizeOf));
    }

    /// <summary>
    /// Deleting recursively removes the links themselves and leaves their targets, such as
    /// /dev/zero, alone.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
