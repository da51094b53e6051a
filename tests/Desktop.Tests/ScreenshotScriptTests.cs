using System.Diagnostics;

namespace Studio.Desktop.Tests;

/// <summary>scripts/screenshots.sh keeps making the README's pictures (what they show is looked at by people, not compared).</summary>
public class ScreenshotScriptTests
{
    [Fact]
    public void Every_modes_picture_is_rendered_at_the_docs_width()
    {
        var repo = InstallScriptTests.RepoRoot();
        var output = StudioProcess.TempDir();
        try
        {
            var psi = new ProcessStartInfo("bash");
            psi.ArgumentList.Add(Path.Combine(repo, "scripts", "screenshots.sh"));
            psi.ArgumentList.Add(output);
            var (code, log) = StudioProcess.RunProgram(psi, TimeSpan.FromMinutes(5));
            Assert.True(code == 0, log);

            // One picture per script, each the docs' width, and the README shows every one of them.
            var scripts = Directory.GetFiles(Path.Combine(repo, "docs", "screenshots"), "*.txt").Select(Path.GetFileNameWithoutExtension).Order().ToList();
            Assert.Equal(scripts, Directory.GetFiles(output, "*.png").Select(Path.GetFileNameWithoutExtension).Order().ToList());
            var readme = File.ReadAllText(Path.Combine(repo, "README.md"));
            foreach (var name in scripts)
            {
                var png = File.ReadAllBytes(Path.Combine(output, name + ".png"));
                Assert.Equal(640, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
                Assert.Contains($"docs/images/{name}.png", readme);
            }
        }
        finally { Directory.Delete(output, true); }
    }
}
