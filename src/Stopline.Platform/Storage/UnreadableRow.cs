namespace Stopline.Platform.Storage;

/// <summary>A row of the file that holds no value this game can read.</summary>
internal readonly record struct UnreadableRow(long RowId, string Reason);
