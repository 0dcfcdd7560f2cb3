using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Tenvo.Fuzz.Running;

/// <summary>
/// A bug-kind exception seen where it was thrown, whoever caught it later. It is expected only where
/// a boundary turns it into a reason on purpose: in the glTF library's reading of a model's JSON
/// (reported as a format refusal) and in the image decoder (the picture is then left out).
/// </summary>
public sealed record ThrownException(string Type, string Message, string Blame, bool Expected, string Stack);

/// <summary>
/// Notes the exceptions that only a bug throws (a null dereference, an index past an array) while
/// a case runs, on its thread and on the worker threads its loads started. A boundary that catches
/// everything (a model load) would otherwise hide them behind a placeholder block.
/// </summary>
public sealed class ThrownExceptions
{
    private const int MaxKept = 20;

    private static readonly AsyncLocal<ThrownExceptions?> Current = new();
    private readonly List<ThrownException> seen = [];

    // An await throws the same exception again where it resumes; only its first throw says where it came from.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Exception, object> thrownBefore = [];

    static ThrownExceptions()
    {
        AppDomain.CurrentDomain.FirstChanceException += OnFirstChance;
    }

    public IReadOnlyList<ThrownException> Seen
    {
        get
        {
            lock (seen)
            {
                return [.. seen];
            }
        }
    }

    /// <summary>From now on, what this thread and the work it starts throw is noted here.</summary>
    public void WatchThisThread() => Current.Value = this;

    public static bool IsBugKind(Exception e) => e is NullReferenceException or IndexOutOfRangeException or ArgumentOutOfRangeException
        or InvalidCastException or ArithmeticException or KeyNotFoundException or AccessViolationException or NotImplementedException
        or ArrayTypeMismatchException or InsufficientExecutionStackException;

    private static void OnFirstChance(object? sender, FirstChanceExceptionEventArgs e)
    {
        ThrownExceptions? sink = Current.Value;
        if (sink is null || !IsBugKind(e.Exception) || !sink.thrownBefore.TryAdd(e.Exception, sink))
        {
            return;
        }

        try
        {
            // Raised before the stack unwinds: the throwing frames are still below this handler.
            var trace = new StackTrace(1, fNeedFileInfo: false);
            string stack = trace.ToString();
            bool expected = ExpectedStages.Any(stage => stack.Contains(stage, StringComparison.Ordinal));
            lock (sink.seen)
            {
                if (sink.seen.Count < MaxKept)
                {
                    sink.seen.Add(new ThrownException(e.Exception.GetType().Name, e.Exception.Message, Blame(trace), expected, stack));
                }
            }
        }
        catch (Exception)
        {
            // Noting must never add a failure of its own.
        }
    }

    /// <summary>Where a bug-kind exception is turned into a reason on purpose (both are large methods, never inlined away).</summary>
    private static readonly string[] ExpectedStages = ["SharpGLTF.Schema2.ReadContext.", "StbImageSharp.ImageResult.FromMemory"];

    /// <summary>
    /// The first frame that is neither the runtime's nor this harness's: where to start looking. Small
    /// library methods may be inlined into their caller, so it names the caller then.
    /// </summary>
    private static string Blame(StackTrace trace)
    {
        foreach (StackFrame frame in trace.GetFrames())
        {
            Type? type = frame.GetMethod()?.DeclaringType;
            string ns = type?.Namespace ?? "";
            if (type is null || ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal)
                || ns.StartsWith("Tenvo.Fuzz", StringComparison.Ordinal))
            {
                continue;
            }

            return $"{type.FullName}.{frame.GetMethod()!.Name} ({type.Assembly.GetName().Name})";
        }

        return "the runtime";
    }
}
