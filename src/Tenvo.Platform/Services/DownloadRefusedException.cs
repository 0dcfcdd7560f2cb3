namespace Tenvo.Platform.Services;

/// <summary>A download given up for a reason of its own (a limit, a lying server, a refused redirect), told in the message.</summary>
internal sealed class DownloadRefusedException(string reason) : Exception(reason);
