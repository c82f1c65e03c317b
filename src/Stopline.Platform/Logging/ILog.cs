namespace Stopline.Platform.Logging;

/// <summary>Diagnostic lines: plain text, ordinary or error. They carry no behaviour.</summary>
public interface ILog
{
    void Line(string text);
    void Error(string text);
}
