/*
 * Passes every message through one locked write, so lines logged from several threads come out
 * whole.
 */
namespace Tenvo.Platform.Services;

/// <summary>Writes info lines to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLog : ILog
{
    private readonly TextWriter output;
    private readonly TextWriter errors;
    /// <summary>
    /// One lock covers both writers, since they may be the same object.
    /// </summary>
    private readonly Lock gate = new();

    public ConsoleLog(TextWriter? output = null, TextWriter? errors = null)
    {
        // Resolved once, so a later Console.SetOut does not redirect this log.
        this.output = output ?? Console.Out;
        this.errors = errors ?? Console.Error;
    }

    public void Info(string message) => Write(output, message);

    public void Warning(string message) => Write(errors, message);

    public void Error(string message) => Write(errors, message);

    public void Exception(Exception exception) => Write(errors, exception.ToString());

    private void Write(TextWriter writer, string message)
    {
        lock (gate)
        {
            writer.WriteLine(message);
            // Hands over the line at once, even if the writer buffers.
            writer.Flush();
        }
    }
}
