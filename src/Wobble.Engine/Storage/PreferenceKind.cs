namespace Wobble.Engine.Storage;

/// <summary>The kind of a stored value; its text form ("int", "float", "text") is what the database holds.</summary>
public enum PreferenceKind
{
    Int,
    Float,
    Text,
}
