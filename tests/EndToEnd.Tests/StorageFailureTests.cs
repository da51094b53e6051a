/*
 * Checks that a save the database file refuses is reported to the user and leaves the stored
 * project as it was. One StudioProcess is run twice over the same data folder: the first run
 * places a cube and creates the project, and the second loads it with projects.db mounted
 * read-only, adds a cube and tries to save. The file's bytes, read between the runs, are the
 * reference for the final comparison.
 */
namespace EndToEnd.Tests;

/// <summary>A storage failure as a person meets it in the window: the message is on screen.</summary>
public class StorageFailureTests
{
    private const string OpenFreeBuild = "tap 237 248", Yes = "tap 774 505";
    private const string OpenProjects = "tap 1155 46", NameField = "tap 1040 194", Create = "tap 904 266",
        Save = "tap 1040 266", ShowList = "tap 965 450", LoadFirstRow = "tap 1132 534";

    [WindowFact]
    public void A_save_refused_by_a_read_only_database_is_shown_on_screen_and_the_stored_project_is_kept()
    {
        // Without user and mount namespaces the refusal cannot be staged, so the test returns
        // early and counts as passed.
        if (!StudioProcess.CanMountReadOnly())
        {
            Console.WriteLine("skipped: this machine does not allow a read-only mount in a user namespace");
            return;
        }
        using var studio = new StudioProcess();
        var (code, output) = studio.Run($"""
            wait 1
            {OpenFreeBuild}
            wait 2.5
            tap 640 330
            wait 0.4
            {OpenProjects}
            wait 0.3
            {NameField}
            type Casa
            {Create}
            wait 0.3
            {Yes}
            wait 0.3
            quit
            """);
        Assert.True(code == 0, output);
        var db = Path.Combine(studio.DataDir, "projects.db");
        // Taken after the first run has exited and before the second starts.
        var stored = File.ReadAllBytes(db);

        string shot = Path.Combine(studio.DataDir, "refused.png");
        (code, output) = studio.Run($"""
            wait 1
            {OpenFreeBuild}
            wait 2.5
            {OpenProjects}
            wait 0.3
            {ShowList}
            wait 0.3
            {LoadFirstRow}
            wait 0.3
            {Yes}
            wait 0.5
            tap 720 330
            wait 0.4
            {Save}
            wait 0.3
            {Yes}
            wait 0.4
            screenshot {shot}
            quit
            """, readOnlyFile: db);
        // Kept beside the test binaries for a person to look at.
        if (File.Exists(shot))
        {
            // Copied ahead of the assertions, so the picture outlives a failing one; disposing
            // studio deletes the data folder.
            var keep = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, "refused-save.png"), overwrite: true);
        }
        Assert.True(code == 0, output);
        Assert.Contains("Shown to the user: No se pudo guardar el proyecto", output);
        Assert.Equal(stored, File.ReadAllBytes(db));
        Assert.True(ToastPixels(shot) > 200, "no message card on screen");
    }

    // The error mark of the toast: the danger red at the bottom centre of the window.
    private static int ToastPixels(string png)
    {
        var image = Studio.Platform.Media.Png.Decode(File.ReadAllBytes(png));
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                // Counts a pixel such as (0.95, 0.4, 0.4); white fails because its green exceeds
                // 0.5. The whole picture is scanned, wherever the mark sits.
                if (c.R > 0.9f && c.G > 0.35f && c.G < 0.5f && c.B > 0.35f && c.B < 0.5f) count++;
            }
        return count;
    }
}
