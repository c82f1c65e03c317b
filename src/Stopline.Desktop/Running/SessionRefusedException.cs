namespace Stopline.Desktop.Running;

/// <summary>The run cannot start at all (another game holds the data folder); it ends with exit code 1 and this message.</summary>
public sealed class SessionRefusedException : Exception
{
    public SessionRefusedException(string message) : base(message) { }
}
