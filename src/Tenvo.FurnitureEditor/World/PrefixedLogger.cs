using System.Globalization;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

/// <summary>The importer's logger for one load: every message goes to the log under the load's prefix and is counted.</summary>
internal sealed class PrefixedLogger : IGltfLogger
{
    private readonly ILog log;

    public PrefixedLogger(ILog log, string label)
    {
        this.log = log;
        Prefix = "TenvoFurnitureEditor[" + label + "]";
    }

    public string Prefix { get; }

    public List<string> Entries { get; } = [];

    public void Error(string message)
    {
        Entries.Add(message);
        log.Error(Prefix + ": " + message);
    }

    public void Warning(string message)
    {
        Entries.Add(message);
        log.Warning(Prefix + ": " + message);
    }

    public void Info(string message)
    {
        Entries.Add(message);
        log.Info(Prefix + ": " + message);
    }

    /// <summary>Logs how many messages the load produced, when it produced any.</summary>
    public void FlushSummary()
    {
        if (Entries.Count > 0)
        {
            log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1} glTF loader message(s) captured.", Prefix, Entries.Count));
        }
    }
}
