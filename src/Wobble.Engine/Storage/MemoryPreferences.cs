namespace Wobble.Engine.Storage;

/// <summary>A store that lives only as long as the object: the default for tests and headless runs.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, PreferenceEntry> entries = new(StringComparer.Ordinal);

    public bool HasKey(string key) => entries.ContainsKey(Checked(key));

    public void DeleteKey(string key) => entries.Remove(Checked(key));

    public void DeleteAll() => entries.Clear();

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(Checked(key), out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(Checked(key), out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(Checked(key), out var e) && e.Kind == PreferenceKind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(PreferenceEntry.OfInt(Checked(key), value));

    public void SetFloat(string key, float value) => Put(PreferenceEntry.OfFloat(Checked(key), value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(PreferenceEntry.OfText(Checked(key), value));
    }

    public PreferenceEntry? Find(string key) => entries.TryGetValue(Checked(key), out var e) ? e : null;

    public IReadOnlyList<PreferenceEntry> Entries() =>
        entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();

    /// <summary>A store in memory holding every entry of <paramref name="source"/> as it is now.</summary>
    public static MemoryPreferences CopyOf(IPreferences source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var copy = new MemoryPreferences();
        foreach (var e in source.Entries()) copy.Put(e);
        return copy;
    }

    /// <summary>Stores an entry as given (the SQLite store fills its mirror through this).</summary>
    internal void Put(PreferenceEntry entry) => entries[entry.Key] = entry;

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
