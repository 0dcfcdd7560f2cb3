namespace Tenvo.Platform.Services;

/// <summary>A persistent store of integer settings by key.</summary>
public interface ISettingsStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key holds none.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>Writes the values to storage now.</summary>
    void Flush();
}
