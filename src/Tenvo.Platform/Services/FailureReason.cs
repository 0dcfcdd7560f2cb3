namespace Tenvo.Platform.Services;

/// <summary>One line that names what went wrong, from an exception whose own message may only point at its cause.</summary>
internal static class FailureReason
{
    /// <summary>The innermost message that adds something to the ones around it (an outer "see inner exception" says nothing).</summary>
    public static string Of(Exception failure)
    {
        string reason = failure.Message;
        for (Exception? inner = failure.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!string.IsNullOrWhiteSpace(inner.Message) && !reason.Contains(inner.Message, StringComparison.Ordinal))
            {
                reason = inner.Message;
            }
        }

        reason = string.Join(' ', reason.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return reason.Length > 0 ? reason : failure.GetType().Name;
    }
}
