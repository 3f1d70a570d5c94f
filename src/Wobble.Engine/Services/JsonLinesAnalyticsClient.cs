using System.Text;
using System.Text.Json;
using Wobble.Engine.Core;

namespace Wobble.Engine.Services;

/// <summary>
/// The desktop analytics client: each event is appended as one JSON line
/// {"time": ISO 8601, "name": ..., "parameters": {...}} to a file, flushed before the call returns.
/// </summary>
public sealed class JsonLinesAnalyticsClient(string path, IClock clock) : IAnalyticsClient
{
    private readonly object gate = new();

    public string Path { get; } = path;

    public void Start(AnalyticsClientOptions options, string apiKey)
    {
        // the key is a credential: say that one is set, never what it is
        Log.Info($"analytics client started (crash reporting {(options.CrashReporting ? "on" : "off")}, log level {options.LogLevel}, key of {apiKey.Length} characters)");
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock.Now.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (k, v) in parameters) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
                using var f = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                f.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
        }
        catch (IOException e)
        {
            // events are fire-and-forget; a full disk must not stop the game
            Log.Error($"could not write analytics event '{name}' to {Path}: {e.Message}");
        }
    }

    /// <summary>Reads back the events of a file, for tests and tools.</summary>
    public static List<(string Name, Dictionary<string, string> Parameters)> Read(string path)
    {
        var list = new List<(string, Dictionary<string, string>)>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var p = new Dictionary<string, string>();
            foreach (var prop in doc.RootElement.GetProperty("parameters").EnumerateObject()) p[prop.Name] = prop.Value.GetString() ?? "";
            list.Add((doc.RootElement.GetProperty("name").GetString() ?? "", p));
        }
        return list;
    }
}
