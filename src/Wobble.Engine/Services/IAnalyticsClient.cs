namespace Wobble.Engine.Services;

/// <summary>A named-event analytics client: started once with its options and API key, then fire-and-forget events.</summary>
public interface IAnalyticsClient
{
    void Start(AnalyticsClientOptions options, string apiKey);

    /// <summary>Sends one event; <paramref name="parameters"/> is lent for the call only (the caller fills it again for its next event).</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, string> parameters);
}

public sealed record AnalyticsClientOptions(bool CrashReporting, bool Logging, string LogLevel, bool Messaging);
