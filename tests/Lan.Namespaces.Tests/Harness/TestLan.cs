using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Lan.Namespaces.Tests.Harness;

/// <summary>
/// A small LAN made of network namespaces: one per test host (address 10.77.0.2, .3, ... on eth0), joined
/// by one bridge that lives in a switch namespace of its own, so neither the bridge nor any host touches
/// this machine's own network. Every name carries this LAN's id; disposing it (or, should the test process
/// die, a watchdog) ends every process inside and deletes every namespace, and with them every link, bridge
/// and tap. Each host counts and drops anything it sends to an address outside the subnet.
/// </summary>
public sealed partial class TestLan : IDisposable
{
    public const string Subnet = "10.77.0.0/24";
    public const string BroadcastAddress = "10.77.0.255";

    private readonly string _switch;
    private readonly string[] _hosts;
    private readonly string _workDir;
    private readonly Process _watchdog;
    private readonly List<HostProcess> _processes = new();
    private bool _disposed;

    /// <param name="lifetimeSeconds">The watchdog removes everything after this long, whatever the test is doing.</param>
    public TestLan(int hostCount, LinkFaults faults, double lifetimeSeconds = 480)
    {
        if (hostCount is < 1 or > 200) throw new ArgumentOutOfRangeException(nameof(hostCount));
        Faults = faults;
        Id = Guid.NewGuid().ToString("N")[..8];
        _switch = $"stl-{Id}-sw";
        _hosts = Enumerable.Range(0, hostCount).Select(i => $"stl-{Id}-h{i}").ToArray();
        _workDir = Path.Combine(Path.GetTempPath(), $"stl-{Id}");
        Directory.CreateDirectory(_workDir);
        File.WriteAllText(CleanupScript, CleanupText());
        // Started before anything exists, so nothing outlives a test process that is killed outright.
        _watchdog = StartWatchdog(lifetimeSeconds);
        try { Build(); }
        catch { Dispose(); throw; }
    }

    public string Id { get; }
    public LinkFaults Faults { get; }
    public int HostCount => _hosts.Length;

    public static string Address(int host) => $"10.77.0.{host + 2}";

    private static string Mac(int host) => $"02:77:00:00:{host / 256:x2}:{host % 256:x2}";

    private string CleanupScript => Path.Combine(_workDir, "cleanup.sh");

    private IEnumerable<string> Namespaces => _hosts.Prepend(_switch);

    private void Build()
    {
        foreach (var ns in Namespaces)
        {
            Shell.Run("ip", "netns", "add", ns);
            Shell.Run("ip", "-n", ns, "link", "set", "lo", "up");
            // IPv4 only: no router solicitations or other chatter of a second protocol.
            Shell.Run("ip", "netns", "exec", ns, "sysctl", "-q", "-w", "net.ipv6.conf.all.disable_ipv6=1", "net.ipv6.conf.default.disable_ipv6=1");
        }
        Shell.Run("ip", "-n", _switch, "link", "add", "br0", "type", "bridge");
        Shell.Run("ip", "-n", _switch, "link", "set", "br0", "up");
        for (int i = 0; i < _hosts.Length; i++)
        {
            string ns = _hosts[i];
            Shell.Run("ip", "-n", _switch, "link", "add", $"p{i}", "type", "veth", "peer", "name", "eth0", "netns", ns);
            Shell.Run("ip", "-n", ns, "link", "set", "eth0", "address", Mac(i));
            Shell.Run("ip", "-n", ns, "addr", "add", $"{Address(i)}/24", "broadcast", BroadcastAddress, "dev", "eth0");
            Shell.Run("ip", "-n", ns, "link", "set", "eth0", "up");
            // A default route so that a packet meant for the outside reaches the guard, is counted and dropped,
            // instead of failing unseen with "network unreachable".
            Shell.Run("ip", "-n", ns, "route", "add", "default", "dev", "eth0");
            for (int j = 0; j < _hosts.Length; j++)
                if (j != i) Shell.Run("ip", "-n", ns, "neigh", "replace", Address(j), "lladdr", Mac(j), "dev", "eth0", "nud", "permanent");
            Shell.RunWithInput("ip", GuardRules(), "netns", "exec", ns, "nft", "-f", "-");
            if (Faults.LossPercent > 0) Shell.RunWithInput("ip", LossRules(Faults.LossPercent), "netns", "exec", ns, "nft", "-f", "-");
            if (Faults.DelayMs > 0) AddDelay(i);
            else Shell.Run("ip", "-n", _switch, "link", "set", $"p{i}", "master", "br0");
            Shell.Run("ip", "-n", _switch, "link", "set", $"p{i}", "up");
        }
        if (Faults.DelayMs > 0) WaitForDelayLinks();
    }

    private static string GuardRules() => $$"""
        table inet studio_guard {
          counter outside { }
          chain out {
            type filter hook output priority 0; policy accept;
            oifname "lo" accept
            ip daddr {{Subnet}} accept
            counter name "outside" drop
          }
        }
        """;

    private static string LossRules(int percent) => $$"""
        table inet studio_loss {
          chain in {
            type filter hook input priority 0; policy accept;
            iifname "eth0" numgen random mod 100 < {{percent}} drop
          }
        }
        """;

    /// <summary>
    /// The host's link goes through a delaying filter: link → bridge l{i} with tap A → a hub on A → the
    /// filter → tap B on the shared bridge. The filter delays both ways, so each side adds half the delay.
    /// </summary>
    private void AddDelay(int i)
    {
        string sock = Path.Combine(_workDir, $"vde{i}");
        foreach (var args in new[]
        {
            new[] { "link", "add", $"l{i}", "type", "bridge" },
            ["tuntap", "add", $"ta{i}", "mode", "tap"],
            ["tuntap", "add", $"tb{i}", "mode", "tap"],
            ["link", "set", $"p{i}", "master", $"l{i}"],
            ["link", "set", $"ta{i}", "master", $"l{i}"],
            ["link", "set", $"tb{i}", "master", "br0"],
            ["link", "set", $"l{i}", "up"],
            ["link", "set", $"ta{i}", "up"],
            ["link", "set", $"tb{i}", "up"],
        })
            Shell.Run("ip", ["-n", _switch, .. args]);
        string log = Path.Combine(_workDir, $"delay{i}.log");
        Shell.Run("ip", "netns", "exec", _switch, "sh", "-c",
            $"vde_switch --daemon --hub --tap ta{i} --sock '{sock}' </dev/null >'{log}' 2>&1");
        // The filter reads its standard input; a sleep that never writes keeps it open. Both detach from our pipes.
        Shell.Run("ip", "netns", "exec", _switch, "setsid", "-f", "sh", "-c",
            $"exec </dev/null >>'{log}' 2>&1; sleep infinity | wirefilter -v '{sock}:tap://tb{i}' -d {Faults.DelayMs / 2}");
    }

    private void WaitForDelayLinks()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 20)
        {
            bool all = Enumerable.Range(0, _hosts.Length).All(i =>
                File.Exists(Path.Combine(_workDir, $"delay{i}.log")) && File.ReadAllText(Path.Combine(_workDir, $"delay{i}.log")).Contains("starting"));
            if (all) { Thread.Sleep(300); return; }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the delaying links did not start within 20 s:\n" +
            string.Join('\n', Directory.GetFiles(_workDir, "delay*.log").Select(File.ReadAllText)));
    }

    /// <summary>Starts a program inside test host <paramref name="host"/>.</summary>
    public HostProcess Start(int host, string name, string file, params string[] args)
    {
        var start = new ProcessStartInfo("ip");
        foreach (var a in new[] { "netns", "exec", _hosts[host], file }.Concat(args)) start.ArgumentList.Add(a);
        var p = new HostProcess(name, start);
        lock (_processes) _processes.Add(p);
        return p;
    }

    /// <summary>Starts a .NET program (a dll built beside the tests) inside test host <paramref name="host"/>.</summary>
    public HostProcess StartDotnet(int host, string name, string dll, params string[] args) =>
        Start(host, name, DotnetHost, [dll, .. args]);

    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    /// <summary>Packets any host tried to send to an address outside the subnet (each was dropped).</summary>
    public long PacketsToOutside()
    {
        long total = 0;
        foreach (var ns in _hosts)
        {
            string listing = Shell.Run("ip", "netns", "exec", ns, "nft", "list", "counter", "inet", "studio_guard", "outside");
            total += long.Parse(PacketsCount().Match(listing).Groups[1].Value);
        }
        return total;
    }

    [GeneratedRegex(@"packets (\d+)")]
    private static partial Regex PacketsCount();

    private string CleanupText()
    {
        var names = string.Join(' ', Namespaces);
        var sb = new StringBuilder();
        sb.AppendLine("#!/bin/bash");
        sb.AppendLine("# Ends every process inside this LAN's namespaces (by pid), then deletes the namespaces.");
        sb.AppendLine($"names='{names}'");
        sb.AppendLine("for round in $(seq 1 30); do");
        sb.AppendLine("  pids=$(for ns in $names; do ip netns pids \"$ns\" 2>/dev/null; done)");
        sb.AppendLine("  [ -z \"$pids\" ] && break");
        sb.AppendLine("  kill -9 $pids 2>/dev/null");
        sb.AppendLine("  sleep 0.1");
        sb.AppendLine("done");
        sb.AppendLine("for ns in $names; do ip netns del \"$ns\" 2>/dev/null; done");
        sb.AppendLine($"rm -rf '{_workDir}'");
        return sb.ToString();
    }

    private Process StartWatchdog(double lifetimeSeconds)
    {
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in new[] { "bash", "-c",
                     "while kill -0 \"$1\" 2>/dev/null && [ \"$SECONDS\" -lt \"$2\" ]; do sleep 0.5; done; exec bash \"$3\"",
                     "watchdog", Environment.ProcessId.ToString(), ((int)lifetimeSeconds).ToString(), CleanupScript })
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_processes) foreach (var p in _processes) p.Dispose();
        // The namespaces go whatever happened above: the cleanup script needs nothing from this object.
        try { if (!_watchdog.HasExited) _watchdog.Kill(); }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        _watchdog.WaitForExit(5000);
        _watchdog.Dispose();
        if (File.Exists(CleanupScript)) Shell.Try("bash", [CleanupScript], 60);
        var left = Namespaces.Where(ns => File.Exists($"/run/netns/{ns}")).ToArray();
        if (left.Length > 0) throw new InvalidOperationException($"namespaces left behind: {string.Join(' ', left)}");
    }
}
