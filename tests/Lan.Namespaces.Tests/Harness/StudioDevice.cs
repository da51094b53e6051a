namespace Lan.Namespaces.Tests.Harness;

/// <summary>One headless copy of the app in a test host, with a data folder of its own and a script.</summary>
public static class StudioDevice
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, "studio.dll");

    /// <summary>Writes the script into the device's folder and starts the app on it.</summary>
    public static HostProcess Start(TestLan lan, int host, string dataDir, string script, string? scene = null, params string[] extraArgs)
    {
        Directory.CreateDirectory(dataDir);
        var scriptFile = Path.Combine(dataDir, "script.txt");
        File.WriteAllText(scriptFile, script);
        // The geometric tracker: scripts tap at exact places on the workspace, and it costs nothing.
        string[] args = ["--headless", "--data-dir", dataDir, "--script", scriptFile, "--tracker", "geometric",
            "--discovery-address", TestLan.BroadcastAddress];
        if (scene is not null) args = [.. args, "--scene", scene];
        args = [.. args, .. extraArgs];
        return lan.StartDotnet(host, $"device {host}", Executable, args);
    }

    /// <summary>The wall-clock time of a script's <c>mark NAME</c>, or null if it printed none.</summary>
    public static long? MarkTime(HostProcess device, string name)
    {
        var line = device.Lines.FirstOrDefault(l => l.StartsWith($"mark {name} ", StringComparison.Ordinal));
        return line is null ? null : long.Parse(line[(line.LastIndexOf(' ') + 1)..]);
    }
}
