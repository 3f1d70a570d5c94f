namespace Wobble.Engine.Content.Json;

/// <summary>One "key": value pair of an object, with the line of its key.</summary>
public sealed record JsonProperty(string Name, int Line, JsonNode Value);
