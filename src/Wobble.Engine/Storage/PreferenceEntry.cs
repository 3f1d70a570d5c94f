using System.Globalization;

namespace Wobble.Engine.Storage;

/// <summary>One stored value. Only the field of its <see cref="Kind"/> is meaningful.</summary>
public readonly record struct PreferenceEntry(string Key, PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceEntry OfInt(string key, int value) => new(key, PreferenceKind.Int, value, 0f, null);
    public static PreferenceEntry OfFloat(string key, float value) => new(key, PreferenceKind.Float, 0, value, null);
    public static PreferenceEntry OfText(string key, string value) => new(key, PreferenceKind.Text, 0, 0f, value);

    /// <summary>"int", "float" or "text": the kind as the database and the command line name it.</summary>
    public static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Float => "float",
        _ => "text",
    };

    public static PreferenceKind? ParseKind(string name) => name switch
    {
        "int" => PreferenceKind.Int,
        "float" => PreferenceKind.Float,
        "text" => PreferenceKind.Text,
        _ => null,
    };

    /// <summary>The value as invariant text; floats in their shortest form that reads back exactly.</summary>
    public string ValueText => Kind switch
    {
        PreferenceKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };
}
