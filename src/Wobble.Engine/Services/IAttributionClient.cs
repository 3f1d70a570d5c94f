namespace Wobble.Engine.Services;

/// <summary>Receives the attribution client's callbacks.</summary>
public interface IAttributionReceiver
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>An install-attribution client: the game only starts it and logs its callbacks.</summary>
public interface IAttributionClient
{
    void SetDebugLog(bool on);
    void Init(string devKey, IAttributionReceiver receiver);
    void Start();
    /// <summary>One tagged line in the client's log.</summary>
    void Log(string tag, string text);
    /// <summary>Turns a callback's text ("k=v&amp;k2=v2" or a flat JSON object) into a map.</summary>
    Dictionary<string, string> ParseCallback(string text);
}
