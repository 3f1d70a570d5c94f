using System.Diagnostics;

namespace Wobble.Desktop.Bench;

/// <summary>Starts this program again with other arguments: benches that need a fresh process per run.</summary>
public static class SelfProcess
{
    /// <summary>A start description for `wobble ARGS…`, output redirected, whichever way this process was launched.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments)
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell where this program is to start it again");
        var info = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // `dotnet wobble.dll`: the host needs the assembly first
        if (Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>A new empty directory under the system's temporary folder.</summary>
    public static string FreshDirectory() => Directory.CreateTempSubdirectory("wobble-bench-").FullName;

    public static void TryDelete(string directory)
    {
        try { Directory.Delete(directory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
