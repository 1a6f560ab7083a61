using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime;

namespace Lanesplit.Platform;

/// <summary>
/// How the runtime runs the game: tiered compilation and profile-guided settings (from the environment or the
/// program's runtime configuration), which of the game's assemblies carry precompiled code, and how much the
/// just-in-time compiler has done. Every speed figure is quoted with these.
/// </summary>
public static class RuntimeFacts
{
    static readonly string[] Knobs = ["TieredCompilation", "TieredPGO", "TC_QuickJitForLoops", "OSR_HitLimit", "TC_CallCountThreshold", "TC_CallCountingDelayMs", "ReadyToRun"];

    /// <summary>A setting as it is in force: the environment's DOTNET_ value first, then the runtime configuration's.</summary>
    public static string Setting(string knob)
    {
        var env = Environment.GetEnvironmentVariable("DOTNET_" + knob) ?? Environment.GetEnvironmentVariable("COMPlus_" + knob);
        if (env != null) return $"{env} (environment)";
        string? config = knob switch
        {
            "TieredCompilation" => "System.Runtime.TieredCompilation",
            "TieredPGO" => "System.Runtime.TieredPGO",
            "TC_QuickJitForLoops" => "System.Runtime.TieredCompilation.QuickJitForLoops",
            "TC_CallCountingDelayMs" => "System.Runtime.TieredCompilation.CallCountingDelayMs",
            _ => null,
        };
        if (config != null && AppContext.GetData(config) is { } v) return $"{v} (runtime configuration)";
        return "default";
    }

    /// <summary>True when the assembly's file holds precompiled (ReadyToRun) code.</summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        try
        {
            if (string.IsNullOrEmpty(assembly.Location)) return false;
            using var stream = File.OpenRead(assembly.Location);
            using var pe = new PEReader(stream);
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The figures as the run report writes them.</summary>
    public static Dictionary<string, object?> Describe()
    {
        var settings = new Dictionary<string, string>();
        foreach (var k in Knobs) settings[k] = Setting(k);
        var precompiled = new Dictionary<string, bool>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = a.GetName().Name;
            if (name == null || !(name.StartsWith("Lanesplit", StringComparison.Ordinal) || name == "Jitter2")) continue;
            precompiled[name] = IsPrecompiled(a);
        }
        return new Dictionary<string, object?>
        {
            ["framework"] = System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription,
            ["settings"] = settings,
            ["gc"] = GCSettings.IsServerGC ? "server" : GCSettings.LatencyMode.ToString(),
            ["precompiled"] = precompiled,
            ["jitMethods"] = System.Runtime.JitInfo.GetCompiledMethodCount(),
            ["jitMilliseconds"] = Math.Round(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, 1),
        };
    }

    /// <summary>One line of the settings, for a benchmark's header.</summary>
    public static string Summary()
    {
        var d = Describe();
        var s = (Dictionary<string, string>)d["settings"]!;
        var pre = (Dictionary<string, bool>)d["precompiled"]!;
        var parts = new List<string>();
        foreach (var (k, v) in s) if (v != "default") parts.Add($"{k}={v}");
        return $"{d["framework"]}; {(parts.Count == 0 ? "runtime defaults" : string.Join(", ", parts))}; precompiled: "
            + (pre.Count == 0 ? "none loaded" : string.Join(", ", pre.Select(kv => $"{kv.Key} {(kv.Value ? "yes" : "no")}")));
    }
}
