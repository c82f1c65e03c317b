namespace Stopline.Platform.Storage;

/// <summary>The store file's content is not a progress store this game can read.</summary>
internal sealed class UnreadableStoreFileException : Exception
{
    public UnreadableStoreFileException(string reason, Exception? inner = null) : base(reason, inner) { }
}
