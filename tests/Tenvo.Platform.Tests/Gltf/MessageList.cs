using Tenvo.Platform.Gltf;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>The importer's errors and warnings, kept for the test to read.</summary>
internal sealed class MessageList : IGltfLogger
{
    public List<string> Errors { get; } = [];

    public void Error(string message) => Errors.Add(message);

    public List<string> Warnings { get; } = [];

    public void Warning(string message) => Warnings.Add(message);

    public void Info(string message)
    {
    }
}
