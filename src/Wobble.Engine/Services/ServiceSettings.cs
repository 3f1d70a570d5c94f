using System.Text.Json;
using System.Text.RegularExpressions;
using Wobble.Engine.Core;

namespace Wobble.Engine.Services;

/// <summary>
/// Deployment settings of the outside services: the analytics API key (20 upper-case letters and
/// digits) and the attribution developer key (22 letters and digits). Read from the environment
/// (WOBBLE_ANALYTICS_API_KEY, WOBBLE_ATTRIBUTION_DEV_KEY), else from services.json in the data
/// directory ({"analyticsApiKey": "...", "attributionDevKey": "..."}). A key that is missing or of
/// the wrong form is left empty; the desktop clients work without one.
/// </summary>
public sealed partial class ServiceSettings
{
    public string AnalyticsApiKey { get; private set; } = "";
    public string AttributionDevKey { get; private set; } = "";

    [GeneratedRegex("^[A-Z0-9]{20}$")]
    private static partial Regex AnalyticsKeyForm();

    [GeneratedRegex("^[A-Za-z0-9]{22}$")]
    private static partial Regex AttributionKeyForm();

    public static ServiceSettings Load(string? dataDirectory, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var s = new ServiceSettings();
        string? analytics = environment("WOBBLE_ANALYTICS_API_KEY");
        string? attribution = environment("WOBBLE_ATTRIBUTION_DEV_KEY");
        if (dataDirectory is not null)
        {
            var file = Path.Combine(dataDirectory, "services.json");
            if (File.Exists(file))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file));
                    if (analytics is null && doc.RootElement.TryGetProperty("analyticsApiKey", out var a)) analytics = a.GetString();
                    if (attribution is null && doc.RootElement.TryGetProperty("attributionDevKey", out var b)) attribution = b.GetString();
                }
                catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
                {
                    Log.Error($"{file} is not a settings object ({e.Message}); fix or delete it");
                }
            }
        }
        s.AnalyticsApiKey = Checked(analytics, AnalyticsKeyForm(), "analytics API key", "20 upper-case letters and digits");
        s.AttributionDevKey = Checked(attribution, AttributionKeyForm(), "attribution developer key", "22 letters and digits");
        return s;
    }

    private static string Checked(string? value, Regex form, string what, string expected)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (form.IsMatch(value)) return value;
        Log.Error($"the {what} is not {expected}; it is ignored");
        return "";
    }
}
