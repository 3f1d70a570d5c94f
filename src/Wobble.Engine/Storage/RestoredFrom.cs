using System.Globalization;

namespace Wobble.Engine.Storage;

/// <summary>The copy a damaged store was restored from: which file, what it is, when it was written, and how many keys it gave.</summary>
public sealed record RestoredFrom(string Path, string What, DateTime SavedUtc, int Keys)
{
    /// <summary>"the last-good copy /x/prefs.db.last-good of 2025-01-02 03:04:05Z".</summary>
    public string Describe() => $"{What} {Path} of {SavedUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}Z";
}
