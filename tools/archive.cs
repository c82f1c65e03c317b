// Packs one published build into the archive a player downloads, then reads the archive back and
// checks that it unpacks to stopline-PLATFORM/ holding the executable (runnable where the platform
// needs the mark), the game, the runtime and the native libraries for the window, the store and the
// picture decoder.
//
//   dotnet run tools/archive.cs -- DIST PLATFORM
//
// DIST/stopline-PLATFORM/ is packed into DIST/stopline-PLATFORM.zip on Windows builds, .tar.gz
// otherwise. Exit code 0 when the archive holds what it must, 1 when it does not.
using System.Formats.Tar;
using System.IO.Compression;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: dotnet run tools/archive.cs -- DIST PLATFORM");
    return 2;
}
var (dist, platform) = (args[0], args[1]);
var name = "stopline-" + platform;
var folder = Path.Combine(dist, name);
if (!Directory.Exists(folder))
{
    Console.Error.WriteLine($"archive: there is no published build in {folder}");
    return 1;
}
bool windows = platform.StartsWith("win-", StringComparison.Ordinal);
var (executable, libraryPrefix, librarySuffix) = platform switch
{
    _ when windows => ("Stopline.Desktop.exe", "", ".dll"),
    _ when platform.StartsWith("osx-", StringComparison.Ordinal) => ("Stopline.Desktop", "lib", ".dylib"),
    _ => ("Stopline.Desktop", "lib", ".so"),
};
var archive = Path.Combine(dist, name + (windows ? ".zip" : ".tar.gz"));
File.Delete(archive);

// Entry name -> whether it may be run (always true in a zip, which keeps no such mark).
var entries = new Dictionary<string, bool>(StringComparer.Ordinal);
if (windows)
{
    ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
    using var zip = ZipFile.OpenRead(archive);
    foreach (var entry in zip.Entries) entries[entry.FullName.Replace('\\', '/')] = true;
}
else
{
    using (var output = File.Create(archive))
    using (var gzip = new GZipStream(output, CompressionLevel.Optimal))
        TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: true);
    using var input = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
    using var tar = new TarReader(input);
    while (tar.GetNextEntry() is { } entry)
        entries[entry.Name.TrimStart('.', '/')] = (entry.Mode & UnixFileMode.UserExecute) != 0;
}

var missing = new List<string>();
foreach (var file in new[]
{
    executable, "Stopline.Desktop.dll", "Stopline.dll", "Stopline.Platform.dll",
    libraryPrefix + "coreclr" + librarySuffix, libraryPrefix + "raylib" + librarySuffix, libraryPrefix + "e_sqlite3" + librarySuffix,
    // The picture decoder's native library keeps its "lib" prefix on every platform.
    "SkiaSharp.dll", "libSkiaSharp" + librarySuffix,
})
{
    if (!entries.ContainsKey(name + "/" + file)) missing.Add(file);
}
if (entries.TryGetValue(name + "/" + executable, out var runnable) && !runnable)
    missing.Add(executable + " marked as runnable");
if (entries.Keys.Any(e => !e.StartsWith(name + "/", StringComparison.Ordinal)))
    missing.Add("every entry inside " + name + "/");
if (missing.Count > 0)
{
    Console.Error.WriteLine($"archive: {archive} lacks {string.Join(", ", missing)}");
    return 1;
}
Console.WriteLine($"archive: {archive} ({entries.Count} entries, {new FileInfo(archive).Length / (1024 * 1024)} MiB)");
return 0;
