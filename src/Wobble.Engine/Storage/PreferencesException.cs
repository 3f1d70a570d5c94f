namespace Wobble.Engine.Storage;

/// <summary>The store could not be read or written (locked, read-only, disk full); the message names the fix.</summary>
public sealed class PreferencesException(string message, Exception? inner = null) : Exception(message, inner);
