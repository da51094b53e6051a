using Studio.Platform.Core;

namespace Studio.Platform.Tests.Core;

public class SettingsAndLogTests
{
    [Fact]
    public void Stored_settings_survive_a_restart_and_missing_keys_read_zero()
    {
        var dir = Path.Combine(Path.GetTempPath(), "studio-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessRunner(dir))
            {
                Assert.Equal(0, StoredSettings.GetInt("Level"));
                StoredSettings.SetInt("Level", 3);
                StoredSettings.SetInt("Flow", 1);
            }
            using (new HeadlessRunner(dir))
            {
                Assert.Equal(3, StoredSettings.GetInt("Level"));
                Assert.Equal(1, StoredSettings.GetInt("Flow"));
                Assert.False(File.Exists(Path.Combine(dir, StoredSettings.FileName + ".tmp")));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_corrupt_settings_file_is_kept_aside_and_reported()
    {
        using var runner = new HeadlessRunner();
        File.WriteAllText(Path.Combine(runner.DataDir, StoredSettings.FileName), "{ not json");
        StoredSettings.Reload();
        int mark = Log.Mark();
        Assert.Equal(0, StoredSettings.GetInt("Level"));
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error && l.Text.Contains("unreadable"));
        Assert.True(File.Exists(Path.Combine(runner.DataDir, StoredSettings.FileName + ".corrupt")));
    }

    [Fact]
    public void Log_lines_reach_the_file_in_the_data_folder_and_the_test_reader()
    {
        using var runner = new HeadlessRunner();
        int mark = Log.Mark();
        Log.Info("CANCELLED");
        Log.Warning("careful");
        Assert.Equal(new[] { "CANCELLED", "careful" }, Log.Since(mark).Select(l => l.Text));
        Log.CloseFile();
        Assert.Contains("CANCELLED", File.ReadAllText(Path.Combine(runner.DataDir, "studio.log")));
    }
}
