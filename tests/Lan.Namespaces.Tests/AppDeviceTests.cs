/*
 * Starts the same tap script on every host of a fault-free LAN, waits for each app to exit with
 * code 0, then compares the scene listings the devices dumped. Each device works in its own folder
 * under one random temp root, which is removed after the test. The run also checks that no host
 * sent packets outside the subnet.
 */
using Lan.Namespaces.Tests.Harness;
using Xunit.Abstractions;

namespace Lan.Namespaces.Tests;

/// <summary>Six headless copies of the app, one in each test host of one LAN.</summary>
public sealed class AppDeviceTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "studio-devices-" + Guid.NewGuid().ToString("N"));

    [NamespaceFact]
    public void Six_devices_run_their_scripts_and_the_same_taps_give_the_same_scene_listing()
    {
        using var lan = new TestLan(6, LinkFaults.None);
        const string script = """
            mark started
            wait 0.5
            tap 560 330
            wait 0.3
            tap 640 330
            wait 0.3
            dump scene.txt
            mark done
            quit
            """;
        // Every device is started before the first wait, so the scripts overlap. The script's bare
        // scene.txt becomes an absolute path in the device's own folder, such as d3/scene.txt
        // under the root, which keeps the dumps apart.
        var devices = Enumerable.Range(0, lan.HostCount)
            .Select(i => StudioDevice.Start(lan, i, Path.Combine(_root, $"d{i}"), script.Replace("scene.txt", Path.Combine(_root, $"d{i}", "scene.txt")), "FreeBuild"))
            .ToArray();
        foreach (var d in devices)
        {
            Assert.True(d.WaitForExit(120), d.Output);
            Assert.True(d.ExitCode == 0, d.Output);
        }
        var listings = Enumerable.Range(0, lan.HostCount).Select(i => File.ReadAllText(Path.Combine(_root, $"d{i}", "scene.txt"))).ToArray();
        Assert.All(listings, l => Assert.Equal(listings[0], l));
        // The two taps placed two cubes side by side on every device.
        Assert.Equal(2, listings[0].Split('\n').Count(l => l.StartsWith("Cube ", StringComparison.Ordinal)));
        // Both marks come from the same device, so the difference is that script's own duration.
        long slowest = devices.Max(d => StudioDevice.MarkTime(d, "done")!.Value - StudioDevice.MarkTime(d, "started")!.Value);
        RunReport.Add(output, $"six headless app devices: slowest script took {slowest} ms");
        Assert.Equal(0, lan.PacketsToOutside());
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
