/*
 * Turns the JSON array of an authored event into an EventValue, one CallPlan for each entry.
 * ReadEvent hands every item to ReadCall, which resolves the target, finds the public methods of
 * that name and tries the arguments against each overload of the right length. Faults go into the
 * shared problems list and the failing method returns null. References and assets met on the way
 * gather in pendingRefs and pendingAssets, so a failed attempt has to be undone with RollBack,
 * using counts taken before it began.
 */
using System.Reflection;
using Wobble.Engine.Content.Json;
using Wobble.Engine.Content.Model;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

// Authored events: a list of calls, each a target, a public method and its arguments.
internal sealed partial class ContentReader
{
    /// <summary>
    /// One bad call makes the whole event null, yet the loop goes on so that faults in later calls
    /// are reported too. An empty array is valid and gives an event without calls.
    /// </summary>
    private ValuePlan? ReadEvent(JsonNode n, Type t, string label)
    {
        if (n.Kind != JsonKind.Array)
            return Mismatch(n, t, label);
        // The first generic argument is the value the event passes on; an event type that is not
        // generic has none, so its calls cannot receive one.
        Type? valueType = t.IsGenericType ? t.GetGenericArguments()[0] : null;
        var calls = new List<CallPlan>();
        bool ok = true;
        for (int i = 0; i < n.Items.Count; i++)
        {
            var c = ReadCall(n.Items[i], valueType, $"{label}[{i}]");
            if (c is null) ok = false;
            else calls.Add(c);
        }
        return ok ? new EventValue(t, calls, file, n.Line) : null;
    }

    private CallPlan? ReadCall(JsonNode n, Type? valueType, string label)
    {
        if (n.Kind != JsonKind.Object)
        {
            Problem(n.Line, $"{label}: a call is written {{\"target\": \"@Path#Type\", \"method\": \"Name\", \"args\": [...]}}, got {n.Describe()}");
            return null;
        }
        // An unknown key is reported but does not end the reading, so faults in target and method
        // show up in the same pass.
        foreach (var p in n.Properties)
            if (p.Name is not ("target" or "method" or "args"))
                Problem(p.Line, $"{label}: unknown key '{p.Name}' in a call{Suggest.Hint(p.Name, new[] { "target", "method", "args" })}; a call has target, method and args");
        var targetNode = n["target"];
        var methodNode = n["method"];
        if (targetNode is not { Kind: JsonKind.String } || !targetNode.Text!.StartsWith('@'))
        {
            Problem(targetNode?.Line ?? n.Line, $"{label}: a call needs \"target\": \"@Path\" or \"@Path#Type\"");
            return null;
        }
        if (methodNode is not { Kind: JsonKind.String } || methodNode.Text!.Length == 0)
        {
            Problem(methodNode?.Line ?? n.Line, $"{label}: a call needs \"method\": the name of a public method");
            return null;
        }
        // Taken before ReadReference queues the target, so that the target can be withdrawn again
        // when the method turns out not to exist.
        int refsBefore = pendingRefs.Count;
        var target = ReadReference(targetNode.Text, typeof(object), $"{label} target", targetNode.Line) as RefValue;
        if (target is null) return null;
        // a target without '#' is the object itself
        var targetType = target.ComponentType ?? typeof(GameObject);
        // The reference was read against typeof(object), but without a '#' it means the
        // GameObject. The queued entry is the last one, so it is swapped for a copy typed as
        // GameObject; the call and pendingRefs must hold the same RefValue.
        if (target.ComponentType is null)
        {
            pendingRefs.RemoveAt(pendingRefs.Count - 1);
            target = new RefValue(target.Text, target.Segments, null, typeof(GameObject), target.Label, file, target.Line);
            pendingRefs.Add(target);
        }
        string method = methodNode.Text;
        // Inherited methods count. Property accessors are left out as special names, and generic
        // methods because a call has no place for type arguments.
        var byName = targetType.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition && !m.IsSpecialName).ToList();
        if (byName.Count == 0)
        {
            var names = targetType.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => !m.IsSpecialName).Select(m => m.Name).Distinct();
            var tail = target.ComponentType is null ? $"; to call a component, name it as in '{target.Text}#Type'" : "";
            Problem(methodNode.Line, $"{label}: {targetType.Name} has no public method '{method}'{Suggest.Hint(method, names)}{tail}");
            // Drops the queued target; passing the present counts for assets and problems leaves
            // those lists alone, so the message just added stays.
            RollBack(refsBefore, pendingAssets.Count, problems.Count);
            return null;
        }
        var argsNode = n["args"];
        // Without "args" a parameterless overload comes first; only then is one sought that can
        // take the event's own value, marked by the true in its CallPlan. With both Set() and
        // Set(float) on a float event, Set() is chosen.
        if (argsNode is null)
        {
            if (byName.Any(m => m.GetParameters().Length == 0)) return new CallPlan(target, method, new List<ValuePlan>(), false);
            if (valueType is not null && byName.Any(m => m.GetParameters() is { Length: 1 } ps && ps[0].ParameterType.IsAssignableFrom(valueType)))
                return new CallPlan(target, method, new List<ValuePlan>(), true);
            Problem(methodNode.Line, $"{label}: {targetType.Name}.{method} takes arguments ({Signatures(byName)}); add \"args\": [...]");
            return null;
        }
        if (argsNode.Kind != JsonKind.Array)
        {
            Problem(argsNode.Line, $"{label}: \"args\" expects an array, got {argsNode.Describe()}");
            return null;
        }
        // The count must match exactly, so optional parameters have to be written out, and an
        // empty array selects a parameterless overload.
        var candidates = byName.Where(m => m.GetParameters().Length == argsNode.Items.Count).ToList();
        if (candidates.Count == 0)
        {
            Problem(argsNode.Line, $"{label}: {targetType.Name}.{method} takes ({Signatures(byName)}), but the call gives {argsNode.Items.Count} argument(s)");
            return null;
        }
        List<ContentProblem>? firstFailure = null;
        // The first overload whose arguments all read is taken; there is no ranking of better and
        // worse matches.
        foreach (var m in candidates)
        {
            int refs = pendingRefs.Count, assets = pendingAssets.Count, probs = problems.Count;
            var ps = m.GetParameters();
            var args = new List<ValuePlan>();
            bool ok = true;
            for (int i = 0; i < ps.Length; i++)
            {
                var v = ReadValue(argsNode.Items[i], ps[i].ParameterType, $"{label}: argument {i + 1} ('{ps[i].Name}') of {targetType.Name}.{method}");
                if (v is null) ok = false;
                else args.Add(v);
            }
            if (ok) return new CallPlan(target, method, args, false);
            // The problems are copied before RollBack cuts them off. Just the first overload's are
            // kept, since the same arguments would otherwise be faulted once per overload.
            firstFailure ??= problems.GetRange(probs, problems.Count - probs);
            RollBack(refs, assets, probs);
        }
        // Not null here: there was at least one candidate, and each that failed passed the
        // assignment above.
        problems.AddRange(firstFailure!);
        return null;
    }

    /// <summary>
    /// Cuts the three lists back to earlier lengths. The counts must come from before the attempt,
    /// with nothing but additions since; a count above the present length throws.
    /// </summary>
    private void RollBack(int refs, int assets, int probs)
    {
        pendingRefs.RemoveRange(refs, pendingRefs.Count - refs);
        pendingAssets.RemoveRange(assets, pendingAssets.Count - assets);
        problems.RemoveRange(probs, problems.Count - probs);
    }

    /// <summary>
    /// Overloads are joined with "or", and one without parameters reads "nothing", as in "nothing
    /// or A, B".
    /// </summary>
    private static string Signatures(IEnumerable<MethodInfo> methods) =>
        string.Join(" or ", methods.Select(m => string.Join(", ", m.GetParameters().Select(p => ContentTypes.Describe(p.ParameterType)))).Select(s => s.Length == 0 ? "nothing" : s));
}
