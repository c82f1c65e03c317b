/*
 * Holds the disk files and the memory files to the same rules by running shared cases on both,
 * then checks what only the disk can show. Each test gets its own temporary folder and log, and
 * the log tells a quiet "no" from a reported refusal.
 */
using Stopline.Platform.Files;
using Stopline.Platform.Logging;
using Stopline.Tests.Desktop;

namespace Stopline.Tests.Platform.Files;

public sealed class DataFilesTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly LogBook _log = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The data folder sits one level inside the temporary folder, so a file that escaped it by one
    /// step would land where the refusal test looks.
    /// </summary>
    private string DataFolder => _temp.File("data");

    private IDataFiles Files(string kind) => kind == "disk" ? new DataFolderFiles(DataFolder, _log) : new MemoryDataFiles(_log);

    /// <summary>
    /// Two kinds and eleven names make 22 cases. Backslashes and drive prefixes are refused on each
    /// system, not only where they have a meaning in paths.
    /// </summary>
    public static TheoryData<string, string> RefusedNames()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "disk", "memory" })
            foreach (var name in new[] { "", "/etc/passwd", "../outside.txt", "promo/../../outside.txt", "..", "./a", "promo//a", "promo/", "a\\..\\b", "C:outside", "a\nb" })
                data.Add(kind, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void A_name_that_could_leave_the_folder_is_refused_by_every_operation(string kind, string name)
    {
        var files = Files(kind);
        Assert.False(files.WriteText(name, "x"));
        Assert.False(files.WriteBytes(name, new byte[] { 1 }));
        Assert.False(files.AppendText(name, "x"));
        Assert.False(files.Exists(name));
        Assert.False(files.TryReadText(name, out _));
        Assert.False(files.Delete(name));
        // Six calls, six lines: no operation turns a name away silently.
        Assert.Equal(6, _log.Errors.Count);
        Assert.All(_log.Errors, e => Assert.Contains("refused data file name", e));
        // Nothing appeared beside the data folder.
        Assert.All(Directory.GetFileSystemEntries(_temp.Path), entry => Assert.Equal(DataFolder, entry));
    }

    [Theory]
    [InlineData("disk")]
    [InlineData("memory")]
    public void Files_are_written_replaced_added_to_read_and_deleted_by_name(string kind)
    {
        var files = Files(kind);
        const string name = "promo/icon 1.txt";
        // Asking for a missing file is an ordinary "no" and leaves the log empty, as the last
        // check confirms.
        Assert.False(files.Exists(name));
        Assert.False(files.TryReadText(name, out _));
        Assert.True(files.WriteText(name, "first version, longer"));
        // The second text is shorter than the first, so leftovers of the old content would show up
        // in the read.
        Assert.True(files.WriteText(name, "second"));
        Assert.True(files.AppendText(name, " line\n"));
        Assert.True(files.TryReadText(name, out var text));
        Assert.Equal("second line\n", text);
        // Bytes 0 and 255 would show a store that passes raw data through text.
        Assert.True(files.WriteBytes("raw.bin", new byte[] { 0, 255, 7 }));
        Assert.True(files.TryReadBytes("raw.bin", out var bytes));
        Assert.Equal(new byte[] { 0, 255, 7 }, bytes);
        Assert.True(files.Delete(name));
        Assert.True(files.Delete(name)); // already gone still counts
        Assert.False(files.Exists(name));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_write_on_disk_lands_whole_inside_the_folder_and_leaves_no_partial_file()
    {
        var files = new DataFolderFiles(DataFolder, _log);
        Assert.True(files.WriteText("promo/descriptor.json", "{}"));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(DataFolder, "promo", "descriptor.json")));
        // The listing must hold just the finished file, so anything the write used on the way has
        // to be gone.
        Assert.Equal(new[] { "descriptor.json" }, Directory.GetFiles(Path.Combine(DataFolder, "promo")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_and_answered_with_false()
    {
        var files = new DataFolderFiles(DataFolder, _log);
        // A folder with the file's name makes the write fail without relying on permissions.
        Directory.CreateDirectory(Path.Combine(DataFolder, "taken"));
        Assert.False(files.WriteText("taken", "x")); // a folder stands where the file would go
        Assert.Contains(_log.Errors, e => e.Contains("data file \"taken\" could not be written"));
        // The failed write must leave what stood in its way untouched.
        Assert.True(Directory.Exists(Path.Combine(DataFolder, "taken")));
    }
}
