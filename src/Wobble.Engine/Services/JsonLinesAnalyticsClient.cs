using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Wobble.Engine.Core;

namespace Wobble.Engine.Services;

/// <summary>
/// The desktop analytics client: each event is appended as one JSON line
/// {"time": ISO 8601, "name": ..., "parameters": {...}} to a file, written through before the call returns.
/// The line is built in a kept buffer and the file stays open until <see cref="Dispose"/>, so an
/// event sent in play (a lost life) makes nothing new.
/// </summary>
public sealed class JsonLinesAnalyticsClient(string path, IClock clock) : IAnalyticsClient, IDisposable
{
    private readonly object gate = new();
    private readonly ArrayBufferWriter<byte> line = new(256);
    private Utf8JsonWriter? writer;
    private FileStream? file;
    private bool disposed;

    public string Path { get; } = path;

    public void Start(AnalyticsClientOptions options, string apiKey)
    {
        // the key is a credential: say that one is set, never what it is
        Log.Info($"analytics client started (crash reporting {(options.CrashReporting ? "on" : "off")}, log level {options.LogLevel}, key of {apiKey.Length} characters)");
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        lock (gate)
        {
            line.ResetWrittenCount();
            if (writer is null) writer = new Utf8JsonWriter(line);
            else writer.Reset(line);
            var w = writer;
            w.WriteStartObject();
            // the round-trip form is at most 33 characters
            Span<char> time = stackalloc char[48];
            clock.Now.TryFormat(time, out int n, "o", CultureInfo.InvariantCulture);
            w.WriteString("time", time[..n]);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            // the concrete dictionary's own enumerator, not a boxed one
            if (parameters is Dictionary<string, string> d)
                foreach (var (k, v) in d) w.WriteString(k, v);
            else
                foreach (var (k, v) in parameters) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
            line.GetSpan(1)[0] = (byte)'\n';
            line.Advance(1);
            try
            {
                if (disposed)
                {
                    // an event after the end of the session still lands, in a file opened for it alone
                    using var once = Open();
                    once.Write(line.WrittenSpan);
                    return;
                }
                file ??= Open();
                // another writer may have appended since: the line goes after whatever is there now
                file.Seek(0, SeekOrigin.End);
                file.Write(line.WrittenSpan);
            }
            catch (IOException e)
            {
                // events are fire-and-forget; a full disk must not stop the game
                Log.Error($"could not write analytics event '{name}' to {Path}: {e.Message}");
                // the next event opens the file afresh
                file?.Dispose();
                file = null;
            }
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        // unbuffered: every line reaches the file before the call returns
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    /// <summary>Closes the file; later events are each appended with a file opened for them.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            file?.Dispose();
            file = null;
            writer?.Dispose();
            writer = null;
        }
    }

    /// <summary>Reads back the events of a file, for tests and tools.</summary>
    public static List<(string Name, Dictionary<string, string> Parameters)> Read(string path)
    {
        var list = new List<(string, Dictionary<string, string>)>();
        if (!File.Exists(path)) return list;
        // the game may hold the file open for writing
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        while (reader.ReadLine() is { } text)
        {
            if (text.Length == 0) continue;
            using var doc = JsonDocument.Parse(text);
            var p = new Dictionary<string, string>();
            foreach (var prop in doc.RootElement.GetProperty("parameters").EnumerateObject()) p[prop.Name] = prop.Value.GetString() ?? "";
            list.Add((doc.RootElement.GetProperty("name").GetString() ?? "", p));
        }
        return list;
    }
}
