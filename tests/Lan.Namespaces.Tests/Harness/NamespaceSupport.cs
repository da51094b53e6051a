namespace Lan.Namespaces.Tests.Harness;

/// <summary>
/// Whether this machine lets a test make network namespaces, with the tools the tests need (installed
/// with apt when missing). Decided once per run.
/// </summary>
internal static class NamespaceSupport
{
    private static readonly (string command, string package)[] Tools =
    [
        ("ip", "iproute2"),
        ("nft", "nftables"),
        ("vde_switch", "vde-switch"),
        ("wirefilter", "vde-wirefilter"),
    ];

    private static readonly Lazy<string?> s_skipReason = new(() =>
    {
        // The runner shows no skip reasons: the run's report carries it, once.
        var reason = Probe();
        if (reason is not null) RunReport.Add(reason);
        return reason;
    });

    /// <summary>Null where the tests can run; otherwise the one line that says why they are skipped.</summary>
    public static string? SkipReason => s_skipReason.Value;

    private static string? Probe()
    {
        const string prefix = "network namespace tests skipped: ";
        if (!OperatingSystem.IsLinux()) return prefix + "they need Linux";
        if (!Environment.IsPrivilegedProcess) return prefix + "not root (making network namespaces needs CAP_NET_ADMIN)";
        if (InstallMissingTools() is { } missing) return prefix + missing;
        string probe = "studio-probe-" + Guid.NewGuid().ToString("N")[..8];
        var (code, output) = Shell.Try("ip", ["netns", "add", probe], 10);
        if (code != 0) return prefix + $"this machine does not allow network namespaces ({output.Trim()})";
        try
        {
            var (linkCode, linkOutput) = Shell.Try("ip", ["-n", probe, "link", "add", "b0", "type", "bridge"], 10);
            if (linkCode != 0) return prefix + $"no bridges inside a namespace ({linkOutput.Trim()})";
            return null;
        }
        finally { Shell.Try("ip", ["netns", "del", probe], 10); }
    }

    private static string? InstallMissingTools()
    {
        var missing = Tools.Where(t => !Shell.Exists(t.command)).Select(t => t.package).ToArray();
        if (missing.Length == 0) return null;
        Shell.Try("apt-get", ["update", "-qq"], 240);
        var (code, output) = Shell.Try("apt-get", ["install", "-y", "-qq", "--no-install-recommends", .. missing], 240);
        if (code != 0 || Tools.Any(t => !Shell.Exists(t.command)))
            return $"could not install {string.Join(' ', missing)} ({output.Trim().Split('\n').LastOrDefault()})";
        return null;
    }
}

/// <summary>A test that makes network namespaces; skipped, with the one-line reason, where it cannot.</summary>
public sealed class NamespaceFactAttribute : FactAttribute
{
    public NamespaceFactAttribute()
    {
        if (NamespaceSupport.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>The table form of <see cref="NamespaceFactAttribute"/>.</summary>
public sealed class NamespaceTheoryAttribute : TheoryAttribute
{
    public NamespaceTheoryAttribute()
    {
        if (NamespaceSupport.SkipReason is { } reason) Skip = reason;
    }
}
