namespace Tenvo.Platform.Services;

/// <summary>The platform log. Lines are written exactly as given.</summary>
public interface ILog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);

    /// <summary>Logs a failure at error level with its kind, message and call stack.</summary>
    void Exception(Exception exception);
}
