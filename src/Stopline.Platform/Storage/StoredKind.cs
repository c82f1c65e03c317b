namespace Stopline.Platform.Storage;

/// <summary>The three kinds of value a stored key can hold.</summary>
public enum StoredKind { Int, Float, Text }
