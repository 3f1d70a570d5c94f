namespace Wobble.Engine.Storage;

/// <summary>
/// A flat key-value store of 32-bit ints, 32-bit floats and text; the game reaches it through <see cref="Prefs"/>.
/// Each key holds one value of one kind. Reading a key as another kind than it was written with returns the
/// default given, as if the key were missing (an int key read with GetFloat is not converted). Writing a key
/// with another kind replaces its kind. Every write is visible to every later read.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    /// <summary>Removes the key; nothing happens when it is missing.</summary>
    void DeleteKey(string key);
    void DeleteAll();

    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>The stored entry of <paramref name="key"/>, with its kind; null when missing.</summary>
    PreferenceEntry? Find(string key);

    /// <summary>Every entry, ordered by key (ordinal).</summary>
    IReadOnlyList<PreferenceEntry> Entries();

    /// <summary>
    /// Keeps a copy of the store as it is now, the one restored should the store be found damaged later.
    /// Never throws; false when no copy was made (a store in memory needs none).
    /// </summary>
    bool SaveLastGood() => false;
}
