namespace Wobble.Engine.Content;

/// <summary>
/// An authored field that content must set: a reference that is null, an empty string or an
/// empty list after loading is reported as a problem instead of failing later in play.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}
