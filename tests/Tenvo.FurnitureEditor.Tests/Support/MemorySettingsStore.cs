/*
 * Keeps settings in a dictionary that tests can read or seed directly; a missing key yields the
 * caller's default, and Flush only counts calls.
 */
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Tests.Support;

public sealed class MemorySettingsStore : ISettingsStore
{
    public Dictionary<string, int> Values { get; } = [];

    public int Flushes { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;

    public void Flush() => Flushes++;
}
