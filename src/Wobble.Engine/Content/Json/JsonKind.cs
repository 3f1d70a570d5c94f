/*
 * Names the kinds of JSON value; true and false share Bool.
 */
namespace Wobble.Engine.Content.Json;

public enum JsonKind
{
    Null,
    Bool,
    Number,
    String,
    Array,
    Object,
}
