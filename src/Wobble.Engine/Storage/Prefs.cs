namespace Wobble.Engine.Storage;

/// <summary>
/// The preferences store as the game calls it. Backed by a per-thread current store (<see cref="Use"/>), a fresh
/// <see cref="MemoryPreferences"/> until one is given, so each test thread has its own. The desktop host gives
/// the main thread its <see cref="SqlitePreferences"/> at start-up.
/// </summary>
public static class Prefs
{
    /// <summary>Separates the elements of a string array in its one text value.</summary>
    public const char ArraySeparator = '\n';

    [ThreadStatic] private static IPreferences? current;

    public static IPreferences Current => current ??= new MemoryPreferences();

    /// <summary>Makes <paramref name="store"/> the store of this thread. The caller keeps ownership (and disposes it).</summary>
    public static void Use(IPreferences store)
    {
        ArgumentNullException.ThrowIfNull(store);
        current = store;
    }

    /// <summary>Keeps a copy of the store to restore if it is found damaged later (after each finished level, at exit).</summary>
    public static bool SaveLastGood() => Current.SaveLastGood();

    /// <summary>Why progress cannot be saved in this run (a read-only store), for the interface to show; null when it can.</summary>
    [field: ThreadStatic] public static string? SaveProblem { get; set; }

    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <summary>
    /// The text of <paramref name="key"/> split at every line feed; a missing key (or one holding another kind)
    /// reads as an empty array. An empty text reads as one empty element, the reverse of writing [""].
    /// </summary>
    public static string[] GetStringArray(string key)
    {
        var entry = Current.Find(key);
        if (entry is not { Kind: PreferenceKind.Text } e) return [];
        return e.Text!.Split(ArraySeparator);
    }

    /// <summary>
    /// Stores the elements joined by single line feeds. Refused (false, nothing written, the key left as it was)
    /// for an empty or null array, and for a null element or one holding a line feed, which could not be read
    /// back as the same array.
    /// </summary>
    public static bool SetStringArray(string key, string[]? values)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values is null || values.Length == 0) return false;
        foreach (var v in values)
            if (v is null || v.Contains(ArraySeparator)) return false;
        Current.SetString(key, string.Join(ArraySeparator, values));
        return true;
    }
}
