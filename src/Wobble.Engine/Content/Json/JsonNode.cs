using System.Globalization;

namespace Wobble.Engine.Content.Json;

/// <summary>
/// A parsed JSON value that remembers the line it started on, so content errors can point at it.
/// Objects keep their keys in file order.
/// </summary>
public sealed class JsonNode
{
    private static readonly IReadOnlyList<JsonNode> NoItems = Array.Empty<JsonNode>();
    private static readonly IReadOnlyList<JsonProperty> NoProperties = Array.Empty<JsonProperty>();

    private readonly List<JsonNode>? items;
    private readonly List<JsonProperty>? properties;

    private JsonNode(JsonKind kind, int line, string? text = null, double number = 0, bool flag = false,
        List<JsonNode>? items = null, List<JsonProperty>? properties = null)
    {
        Kind = kind;
        Line = line;
        Text = text;
        Number = number;
        Bool = flag;
        this.items = items;
        this.properties = properties;
    }

    public JsonKind Kind { get; }
    /// <summary>1-based line where the value starts.</summary>
    public int Line { get; }
    /// <summary>The string's value, or a number's text as written.</summary>
    public string? Text { get; }
    public double Number { get; }
    public bool Bool { get; }
    public IReadOnlyList<JsonNode> Items => items ?? NoItems;
    public IReadOnlyList<JsonProperty> Properties => properties ?? NoProperties;

    public bool IsNull => Kind == JsonKind.Null;

    /// <summary>The value of <paramref name="name"/> in an object, or null when absent.</summary>
    public JsonNode? this[string name]
    {
        get
        {
            if (properties is null) return null;
            foreach (var p in properties)
                if (p.Name == name) return p.Value;
            return null;
        }
    }

    public JsonProperty? Property(string name)
    {
        if (properties is null) return null;
        foreach (var p in properties)
            if (p.Name == name) return p;
        return null;
    }

    internal static JsonNode Null(int line) => new(JsonKind.Null, line);
    internal static JsonNode FromBool(bool value, int line) => new(JsonKind.Bool, line, flag: value);
    internal static JsonNode FromNumber(string text, double value, int line) => new(JsonKind.Number, line, text, value);
    internal static JsonNode FromString(string value, int line) => new(JsonKind.String, line, value);
    internal static JsonNode FromArray(List<JsonNode> items, int line) => new(JsonKind.Array, line, items: items);
    internal static JsonNode FromObject(List<JsonProperty> properties, int line) => new(JsonKind.Object, line, properties: properties);

    /// <summary>A short description for error messages: "string \"abc\"", "number 3.5", "an object".</summary>
    public string Describe() => Kind switch
    {
        JsonKind.Null => "null",
        JsonKind.Bool => Bool ? "true" : "false",
        JsonKind.Number => "number " + Text,
        JsonKind.String => Text!.Length > 40 ? $"string \"{Text[..40]}…\"" : $"string \"{Text}\"",
        JsonKind.Array => $"an array of {Items.Count}",
        _ => "an object",
    };

    public override string ToString() => Kind switch
    {
        JsonKind.Number => Number.ToString(CultureInfo.InvariantCulture),
        _ => Describe(),
    };
}
