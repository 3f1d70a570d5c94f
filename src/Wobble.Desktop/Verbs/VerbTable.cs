using System.Reflection;
using System.Text;

namespace Wobble.Desktop.Verbs;

public static class VerbTable
{
    private static readonly Lazy<IVerb[]> All = new(() => typeof(IVerb).Assembly.GetTypes()
        .Where(t => typeof(IVerb).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IVerb)Activator.CreateInstance(t)!)
        .OrderBy(v => v.Name, StringComparer.Ordinal)
        .ToArray());

    public static IReadOnlyList<IVerb> Verbs => All.Value;

    public static IVerb? Find(string name) => All.Value.FirstOrDefault(v => v.Name == name);

    public static string Usage()
    {
        var sb = new StringBuilder("usage:");
        foreach (var v in All.Value) sb.Append("\n  wobble ").Append(v.Usage);
        return sb.ToString();
    }
}
