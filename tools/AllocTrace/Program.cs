using System.Globalization;
using System.Text;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// Groups the sampled allocations of a .nettrace (recorded with the runtime provider's keywords
// 0x280000: sampled allocations and type names) by their stack, most bytes first.
// usage: AllocTrace FILE.nettrace [FROM_SECONDS] [DEPTH] [FRAME_TEXT]
//   FROM_SECONDS  allocations before this much trace time are left out (a level's load)
//   DEPTH         stack frames shown per group (default 10)
//   FRAME_TEXT    only stacks with a frame whose name contains this, such as "g__Frame|"
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: AllocTrace FILE.nettrace [FROM_SECONDS] [DEPTH] [FRAME_TEXT]");
    return 2;
}
double from = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 0;
int depth = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10;
string? must = args.Length > 3 ? args[3] : null;

using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(args[0]));
var types = new Dictionary<ulong, string>();
var groups = new Dictionary<string, (long Count, long Bytes, double First, double Last)>();
double end = 0;
foreach (var ev in log.Events)
{
    end = Math.Max(end, ev.TimeStampRelativeMSec);
    if (ev is GCBulkTypeTraceData bulk)
    {
        for (int i = 0; i < bulk.Count; i++) types[bulk.Values(i).TypeID] = bulk.Values(i).TypeName;
        continue;
    }
    if (ev is not GCSampledObjectAllocationTraceData a || ev.TimeStampRelativeMSec < from * 1000) continue;
    var stack = ev.CallStack();
    if (must is not null && !Contains(stack, must)) continue;
    var key = new StringBuilder(types.GetValueOrDefault(a.TypeID, a.TypeID.ToString("x", CultureInfo.InvariantCulture))).Append('\n');
    string previous = "";
    for (int n = 0; stack is not null && n < depth; stack = stack.Caller)
    {
        var name = stack.CodeAddress.FullMethodName;
        int paren = name.IndexOf('(', StringComparison.Ordinal);
        if (paren > 0) name = name[..paren];
        // recursion shows once
        if (name == previous) continue;
        previous = name;
        n++;
        key.Append("    ").Append(name).Append('\n');
    }
    var k = key.ToString();
    var g = groups.GetValueOrDefault(k, (0, 0, double.MaxValue, 0));
    groups[k] = (g.Count + a.ObjectCountForTypeSample, g.Bytes + a.TotalSizeForTypeSample,
        Math.Min(g.First, ev.TimeStampRelativeMSec), Math.Max(g.Last, ev.TimeStampRelativeMSec));
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace ends at {end / 1000:F1} s"));
foreach (var (k, v) in groups.OrderByDescending(p => p.Value.Bytes).Take(40))
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{v.Bytes} B, {v.Count} objects, {v.First / 1000:F1}-{v.Last / 1000:F1} s: {k}"));
return 0;

static bool Contains(TraceCallStack? stack, string text)
{
    for (var s = stack; s is not null; s = s.Caller)
        if (s.CodeAddress.FullMethodName.Contains(text, StringComparison.Ordinal)) return true;
    return false;
}
