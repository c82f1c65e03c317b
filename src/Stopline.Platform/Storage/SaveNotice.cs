namespace Stopline.Platform.Storage;

/// <summary>
/// The words a host shows on screen while the game's progress cannot be saved: after a flush that
/// the disk refused (until one saves again), or for the whole run when the store is read-only (a
/// newer version of the game wrote it, or its file cannot be written).
/// The text is made once per change of state, so a host can ask for it every frame.
/// </summary>
public sealed class SaveNotice
{
    public const string RefusedText = "Progress is not being saved:\nthe last save failed; the next one tries again.";
    public const string ReadOnlyText = "Progress is not being saved:\nit was saved by a newer version of the game.";
    public const string UnwritableText = "Progress is not being saved:\nits file cannot be written (is the disk full?).";

    private readonly SqliteKeyValueStore _store;

    public SaveNotice(SqliteKeyValueStore store) => _store = store;

    /// <summary>The notice to show now, or null while saving works.</summary>
    public string? Text =>
        _store.IsReadOnly ? (_store.SavedByNewerVersion ? ReadOnlyText : UnwritableText)
        : _store.SaveProblem is null ? null : RefusedText;
}
