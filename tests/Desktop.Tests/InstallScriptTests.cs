/*
 * Installs the program into a temporary home, runs the installed launcher there, uninstalls it and
 * compares the contents of .local with what they were at the start. Run gives each command an
 * environment pointing at that home and leaves the waiting and output to StudioProcess.RunProgram.
 * The order matters: the first listing has to come before the install, and the launcher can run
 * only between install and uninstall. RepoRoot also serves ScreenshotScriptTests.
 */
using System.Diagnostics;

namespace Studio.Desktop.Tests;

/// <summary>scripts/install.sh as a user runs it, into a home folder of the test's own.</summary>
public class InstallScriptTests
{
    /// <summary>
    /// Applies to each of the four commands separately, not to the test as a whole.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    [Fact]
    public void The_installed_copy_runs_without_the_sdk_and_uninstall_leaves_nothing_behind()
    {
        var repo = RepoRoot();
        var home = StudioProcess.TempDir();
        try
        {
            // Made before the first listing, which would throw if .local did not exist. It also
            // means the uninstall has to leave this folder, which was there before it, in place.
            Directory.CreateDirectory(Path.Combine(home, ".local", "share", "applications"));
            var before = Listing(home);

            var (code, output) = Run(home, "bash", Path.Combine(repo, "scripts", "install.sh"));
            Assert.True(code == 0, output);
            string share = Path.Combine(home, ".local", "share"), launcher = Path.Combine(home, ".local", "bin", "studio");
            foreach (var file in new[] { launcher, Path.Combine(share, "applications", "studio.desktop"),
                         Path.Combine(share, "icons", "hicolor", "256x256", "apps", "studio.png"),
                         Path.Combine(share, "icons", "hicolor", "scalable", "apps", "studio.svg") })
                Assert.True(File.Exists(file), $"{file} is missing");
            var entry = File.ReadAllText(Path.Combine(share, "applications", "studio.desktop"));
            Assert.Contains($"Exec=\"{Path.Combine(share, "studio-app", "studio")}\"", entry);
            Assert.Contains("Icon=studio", entry);

            // No dotnet on the PATH, started from elsewhere: the copy carries its own runtime and assets.
            (code, output) = Run(home, launcher, "--version");
            Assert.True(code == 0, output);
            Assert.StartsWith("studio ", output);
            var data = Path.Combine(home, "run-data");
            var script = Path.Combine(home, "s.txt");
            File.WriteAllText(script, "wait 0.3\nquit\n");
            (code, output) = Run(home, launcher, "--headless", "--tracker", "geometric", "--data-dir", data, "--script", script);
            Assert.True(code == 0, output);
            Assert.Contains("Scene 'MainMenu' loaded", output);
            Assert.True(File.Exists(Path.Combine(data, "studio.log")));
            Directory.Delete(data, true);
            File.Delete(script);

            (code, output) = Run(home, "bash", Path.Combine(repo, "scripts", "install.sh"), "--uninstall");
            Assert.True(code == 0, output);
            // The lists are compared entry by entry, so a file left behind and a file wrongly
            // removed both fail. Paths are compared, not contents.
            Assert.Equal(before, Listing(home));
        }
        finally { Directory.Delete(home, true); }
    }

    // What the install may touch: ~/.local less the caches the SDK keeps there.
    private static List<string> Listing(string home)
    {
        var local = Path.Combine(home, ".local");
        // Paths are taken relative to the home, and sorted because the file system promises no
        // order; without the sort, equal trees could compare as different.
        return Directory.EnumerateFileSystemEntries(local, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(home, p))
            .Where(p => !p.StartsWith(Path.Combine(".local", "share", "NuGet")))
            .Order(StringComparer.Ordinal).ToList();
    }

    private static (int, string) Run(string home, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = home };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Changes the child's environment only. This process keeps its own HOME, which is why
        // realHome below still finds the user's folder.
        psi.Environment["HOME"] = home;
        // If set, this variable takes the place of ~/.local/share and could lead the install out
        // of the temporary home.
        psi.Environment.Remove("XDG_DATA_HOME");
        // The SDK's own folders and package cache stay where they are, so nothing is fetched again.
        var realHome = Environment.GetEnvironmentVariable("HOME") ?? "/root";
        psi.Environment["DOTNET_CLI_HOME"] = Environment.GetEnvironmentVariable("DOTNET_CLI_HOME") ?? realHome;
        psi.Environment["NUGET_PACKAGES"] = Environment.GetEnvironmentVariable("NUGET_PACKAGES") ?? Path.Combine(realHome, ".nuget", "packages");
        // The script runs through bash and keeps the full PATH; only the launcher gets the bare
        // one. DOTNET_ROOT goes too, since a .NET program can find a shared runtime through it
        // without any dotnet on the PATH.
        if (file != "bash")
        {
            psi.Environment["PATH"] = "/usr/bin:/bin";
            psi.Environment.Remove("DOTNET_ROOT");
        }
        return StudioProcess.RunProgram(psi, Timeout);
    }

    internal static string RepoRoot()
    {
        // Climbs from the test's output folder until a folder holds scripts/install.sh; Parent is
        // null at the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "install.sh"))) return dir.FullName;
        throw new DirectoryNotFoundException("no scripts/install.sh above " + AppContext.BaseDirectory);
    }
}
