using System.Diagnostics;
using System.Text.Json;

/// <summary>
/// The Khronos glTF validator (npm package gltf-validator) run under node, and assimp's reader. Node and the
/// package are installed when missing: node with apt (as root), the package with npm into a cache folder
/// outside the repository. Where they cannot be had the tests that need them are skipped with one line in
/// the run's report (<see cref="TestReport"/>).
/// </summary>
public static class GltfValidator
{
    private const string Package = "gltf-validator@2.0.0-dev.3.10";

    private static readonly Lazy<string?> s_skipReason = new(() =>
    {
        var reason = Probe();
        if (reason is not null) TestReport.Add(reason);
        return reason;
    });

    /// <summary>Null where the validator runs; otherwise why the tests that need it are skipped.</summary>
    public static string? SkipReason => s_skipReason.Value;

    private static string CacheFolder => Path.Combine(
        Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } cache ? cache
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache"),
        "studio-tests", "gltf-validator");

    private static string Script => Path.Combine(CacheFolder, "validate.cjs");

    /// <summary>The validator's report of the file: counts of errors and warnings, the messages, and what it read.</summary>
    public sealed record Report(int Errors, int Warnings, string Messages, int Vertices, int DrawCalls, JsonElement Raw);

    public static Report Validate(string glbPath)
    {
        var (code, output) = Run("node", [Script, glbPath], 120);
        if (code != 0) throw new InvalidOperationException($"the validator failed ({code}): {output}");
        using var json = JsonDocument.Parse(output);
        var root = json.RootElement.Clone();
        var issues = root.GetProperty("issues");
        var info = root.GetProperty("info");
        string messages = string.Join("\n", issues.GetProperty("messages").EnumerateArray()
            .Select(m => $"{m.GetProperty("severity")}: {m.GetProperty("code")} {m.GetProperty("message")} at {(m.TryGetProperty("pointer", out var p) ? p.ToString() : "")}"));
        return new Report(issues.GetProperty("numErrors").GetInt32(), issues.GetProperty("numWarnings").GetInt32(), messages,
            info.TryGetProperty("totalVertexCount", out var v) ? v.GetInt32() : 0,
            info.TryGetProperty("drawCallCount", out var d) ? d.GetInt32() : 0, root);
    }

    /// <summary>What `assimp info` prints for the file; throws when assimp cannot read it.</summary>
    public static string AssimpInfo(string path)
    {
        var (code, output) = Run("assimp", ["info", path], 120);
        if (code != 0) throw new InvalidOperationException($"assimp could not read {path} ({code}): {output}");
        return output;
    }

    private static string? Probe()
    {
        const string prefix = "glTF validator tests skipped: ";
        if (!Exists("node") || !Exists("npm"))
        {
            if (!Environment.IsPrivilegedProcess || !Exists("apt-get")) return prefix + "node and npm are missing and cannot be installed here (not root, or no apt-get)";
            Run("apt-get", ["update", "-qq"], 240);
            var (code, output) = Run("apt-get", ["install", "-y", "-qq", "--no-install-recommends", "nodejs", "npm"], 600);
            if (code != 0 || !Exists("node")) return prefix + $"could not install nodejs and npm ({Last(output)})";
        }
        if (!File.Exists(Path.Combine(CacheFolder, "node_modules", "gltf-validator", "package.json")))
        {
            Directory.CreateDirectory(CacheFolder);
            var (code, output) = Run("npm", ["install", "--prefix", CacheFolder, "--no-audit", "--no-fund", "--silent", Package], 600);
            if (code != 0) return prefix + $"npm could not install {Package} ({Last(output)})";
        }
        File.WriteAllText(Script, """
            const validator = require(require('path').join(__dirname, 'node_modules', 'gltf-validator'));
            const data = new Uint8Array(require('fs').readFileSync(process.argv[2]));
            validator.validateBytes(data, { maxIssues: 200 })
              .then(report => process.stdout.write(JSON.stringify(report)))
              .catch(error => { process.stderr.write(String(error)); process.exit(2); });
            """);
        return null;
    }

    private static string Last(string output) => output.Trim().Split('\n').LastOrDefault() ?? "";

    private static bool Exists(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, command)));

    private static (int code, string output) Run(string file, string[] args, int seconds)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{file} took longer than {seconds} s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A test that runs the glTF validator; skipped, with the one-line reason, where it cannot.</summary>
public sealed class ValidatorFactAttribute : FactAttribute
{
    public ValidatorFactAttribute()
    {
        if (GltfValidator.SkipReason is { } reason) Skip = reason;
    }
}
