/*
 * Pins down which JSON extensions the reader accepts, the line it gives each value, and the line
 * and wording of its syntax errors.
 */
using Wobble.Engine.Content.Json;

namespace Wobble.Tests.Engine.Content;

public class JsonReaderTests
{
    [Fact]
    public void CommentsAndTrailingCommasAreAllowedAndEveryValueKeepsItsLine()
    {
        var json = JsonReader.Parse("""
            // a course
            {
              "name": "Press", /* inline */ "delay": -1.5e1,
              "list": [
                1,
                "a\"b\u0041\n",
                /* spans
                   lines */ true,
              ],
              "none": null,
            }
            """);
        Assert.Equal(2, json.Line);
        Assert.Equal(new[] { "name", "delay", "list", "none" }, json.Properties.Select(p => p.Name));
        Assert.Equal((3, "Press"), (json["name"]!.Line, json["name"]!.Text));
        Assert.Equal(-15.0, json["delay"]!.Number);
        var list = json["list"]!;
        Assert.Equal(new[] { 5, 6, 8 }, list.Items.Select(i => i.Line));
        Assert.Equal("a\"bA\n", list.Items[1].Text);
        Assert.True(list.Items[2].Bool);
        Assert.Equal((JsonKind.Null, 10), (json["none"]!.Kind, json.Property("none")!.Line));
    }

    [Theory]
    [InlineData("", 1, "the file is empty")]
    [InlineData("{\n\"a\": 1\n\"b\": 2}", 3, "expected ',' or '}' after the value of 'a'")]
    [InlineData("{\"a\": 1,\n\"a\": 2}", 2, "key 'a' appears twice in one object (first on line 1)")]
    [InlineData("[1,\n2\n", 1, "array is never closed with ]")]
    [InlineData("{\"a\": 'x'}", 1, "strings need double quotes")]
    [InlineData("{\"a\": tru}", 1, "unexpected word 'tru'")]
    [InlineData("{\"a\": 01}", 1, "leading zeros")]
    [InlineData("{\"a\": \"line\nbreak\"}", 1, "string runs past the end of the line")]
    [InlineData("{} {}", 1, "after the end of the value")]
    [InlineData("{\"a\": 1e999}", 1, "too large")]
    public void SyntaxErrorsSayWhatAndWhere(string text, int line, string message)
    {
        var e = Assert.Throws<JsonSyntaxException>(() => JsonReader.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void DeepNestingIsAnErrorNotACrash()
    {
        // Unlimited recursion on this input could overflow the stack, which cannot be caught and
        // would end the test run.
        var e = Assert.Throws<JsonSyntaxException>(() => JsonReader.Parse(new string('[', 100_000)));
        Assert.Contains("nested deeper", e.Message);
    }
}
