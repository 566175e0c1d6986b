/*
 * Makes the store's writes fail on demand and checks that the failure shows in Save's result,
 * WriteProblem and the log instead of an exception. The faults enter through the createFile
 * argument of Open, which supplies the stream to write to: FullDisk wraps a real file in
 * FullDiskStream, and other tests pass a function that throws. The log is given the same stream in
 * one test. Two more cover the temporary files, their clean-up and their names.
 */
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;

namespace Siegeward.Engine.Tests;

/// <summary>Writes on a disk that fills up or refuses them: nothing escapes, nothing is left behind, nobody is lied to.</summary>
public sealed class SettingsStoreWriteFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("siegeward-writefail-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Main => Path.Combine(_dir, "settings.json");

    /// <summary>A file that takes <paramref name="room"/> bytes and then fails as a full disk does.</summary>
    internal static Func<string, Stream> FullDisk(int room) => path =>
        new FullDiskStream(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None), room);

    /// <summary>
    /// With 0 bytes of room the first byte already fails; 10 is still far below the 500 characters
    /// to be stored, so the file cannot be completed either way.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void A_full_disk_fails_the_write_without_an_exception_keeps_the_old_file_and_leaves_no_temp_file(int room)
    {
        var first = SettingsStore.Open(Main);
        first.SetInt("coins", 5);
        first.Save();

        var store = SettingsStore.Open(Main, createFile: FullDisk(room));
        store.SetString("Data", new string('x', 500));
        using var capture = Log.Capture();

        Assert.False(store.Save());

        Assert.True(store.IsDirty);
        Assert.Equal(5, SettingsStore.Open(Main).GetInt("coins"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Contains("disk is full", store.WriteProblem);
        Assert.Contains(capture.Errors, e => e.Contains("kept in memory only"));
    }

    [Fact]
    public void A_failing_write_is_retried_with_a_growing_wait_and_not_every_frame()
    {
        var attempts = 0;
        // Counts openings of the output file, one for each attempt to write.
        var store = SettingsStore.Open(Main, createFile: path =>
        {
            attempts++;
            throw new UnauthorizedAccessException("read-only");
        });
        store.SetInt("coins", 1);

        // Ten seconds of frames at 60 a second.
        for (var frame = 0; frame < 600; frame++)
        {
            // The frames run from 0 to 599 / 60 = 9.98 seconds. Waits of 1, 2 and 4 seconds fit
            // in; one more doubling, to 8, would put the next attempt at 15, after the loop has
            // ended.
            store.SaveIfDue(frame / 60f);
        }

        // At 0, 1, 3 and 7 seconds.
        Assert.Equal(4, attempts);
        Assert.Contains("no permission", store.WriteProblem);
    }

    [Fact]
    public void A_write_that_succeeds_again_clears_the_notice()
    {
        // The function reads this variable anew at each call, so clearing it later repairs the
        // disk for the store already open.
        var fail = true;
        var store = SettingsStore.Open(Main, createFile: path => fail
            ? throw new IOException("No space left on device")
            : new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None));
        store.SetInt("coins", 1);
        Assert.False(store.Save());
        Assert.NotNull(store.WriteProblem);
        fail = false;
        // SaveIfDue keeps to the wait set by the failure, so the time given lies far beyond the
        // first waits.
        Assert.True(store.SaveIfDue(100f));
        Assert.Null(store.WriteProblem);
        Assert.Equal(1, SettingsStore.Open(Main).GetInt("coins"));
    }

    [Fact]
    public void The_log_on_a_full_disk_neither_throws_on_a_line_nor_on_closing()
    {
        Log.OpenStream(new FullDiskStream(new MemoryStream(), 8));
        try
        {
            // There is nothing to assert: the line cannot fit into 8 bytes, and the test fails if
            // an exception gets out.
            Log.Message("a line longer than the room left on the disk");
            Log.Warning("and another");
        }
        finally
        {
            // Log is static, so a broken stream left in place would reach whichever test logs
            // next.
            Log.CloseFile();
        }
    }

    [Fact]
    public void Temporary_files_a_killed_run_left_are_removed_on_opening_and_the_store_reads_the_last_whole_write()
    {
        var first = SettingsStore.Open(Main);
        first.SetInt("coins", 5);
        first.Save();

        // No process has this id: what a kill -9 in the middle of a write leaves.
        File.WriteAllText(Main + ".999999999.tmp", "{ half a wri");
        // The backup is written through a temporary file of its own, which needs the same
        // clean-up.
        File.WriteAllText(Main + ".bak.999999999.tmp", "{ half a co");

        Assert.Equal(5, SettingsStore.Open(Main).GetInt("coins"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// Two processes saving to the same path must not write into one temporary file.
    /// </summary>
    [Fact]
    public void The_temporary_file_is_named_per_process()
    {
        Assert.Contains(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), DurableFile.TempPathFor(Main));
    }
}

/// <summary>Passes writes through until the room is used up, then throws what a full disk throws.</summary>
internal sealed class FullDiskStream(Stream inner, int room) : Stream
{
    private int _left = room;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => inner.Length;

    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

    /// <summary>
    /// A write passes whole or not at all. With 10 bytes of room, 8 go through and leave 2; a write
    /// of 3 then throws and changes nothing, while one of 2 would still pass. Stream's other Write
    /// overloads end up here by default, so they obey the limit too.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count)
    {
        if (count > _left)
        {
            throw new IOException("No space left on device");
        }

        _left -= count;
        inner.Write(buffer, offset, count);
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // This stream owns the inner one: left open, the file would stay locked by
            // FileShare.None and could hinder its removal after a failed write.
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
