namespace Stopline.Desktop;

/// <summary>A command line (or a file it names) that cannot be run; the run ends with exit code 2 and this message.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
