

/*
 * Stands in for an install-attribution service by answering locally: Init keeps the receiver, and
 * Start calls it back with a fixed result before returning. Calling Start before Init reports
 * nothing, and SetDebugLog affects only the lines logged after it.
 */
namespace Wobble.Engine.Services;

/// <summary>The desktop attribution client: no network; its lines go to the game's log.</summary>
public sealed class LogAttributionClient : IAttributionClient
{
    private bool debug;
    private IAttributionReceiver? receiver;

    public void SetDebugLog(bool on) => debug = on;

    public void Init(string devKey, IAttributionReceiver receiver)
    {
        this.receiver = receiver;
        // The full name is needed because this class's own Log method hides the logger's name
        // here.
        if (debug) Wobble.Engine.Core.Log.Info($"attribution: initialised (developer key of {devKey.Length} characters)");
    }

    public void Start()
    {
        if (debug) Wobble.Engine.Core.Log.Info("attribution: started; a desktop install has no attribution data");
        // a desktop install is organic: report that as a real client would
        receiver?.onConversionDataSuccess("af_status=Organic&install_source=desktop");
    }

    public void Log(string tag, string text) => Wobble.Engine.Core.Log.Info($"attribution {tag}: {text}");

    public Dictionary<string, string> ParseCallback(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var t = text.Trim();
        if (t.StartsWith('{'))
        {
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(t);
                // ToString gives strings without quotes, numbers as written and null as empty
                // text; a repeated name keeps its last value.
                foreach (var p in doc.RootElement.EnumerateObject()) map[p.Name] = p.Value.ToString();
            }
            catch (System.Text.Json.JsonException)
            {
                // not JSON after all: nothing to parse
            }
            return map;
        }
        foreach (var pair in t.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            // Splitting at the first '=' before unescaping keeps later ones in the value: "a=b=c"
            // maps a to "b=c", while "=x" and "x" are skipped.
            if (eq > 0) map[Uri.UnescapeDataString(pair[..eq])] = Uri.UnescapeDataString(pair[(eq + 1)..]);
        }
        return map;
    }
}
