namespace Stopline.Platform.Storage;

/// <summary>A progress file's layout version; a newer one is read only when its table is still ours.</summary>
internal readonly record struct FileLayout(long Version, bool Readable)
{
    public static readonly FileLayout Current = new(ProgressFileSchema.Version, true);

    public bool IsNewer => Version > ProgressFileSchema.Version;
}
