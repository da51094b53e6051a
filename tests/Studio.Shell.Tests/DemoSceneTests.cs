/*
 * Builds the canvas demo and checks that its sample projects stay out of projects.db in the
 * persistent folder, and that its database manager goes away with the scene.
 */
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Shell.Tests;

public class DemoSceneTests
{
    [Fact]
    public void The_canvas_demo_keeps_its_samples_out_of_the_users_database()
    {
        using var runner = new HeadlessRunner();
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        runner.LoadScene(ShellCanvasDemo.SceneName, ShellCanvasDemo.Build);
        runner.Step();
        runner.Step();
        var db = DatabaseManager.Running;
        // Fills db.projects from the table, so it has to run before the count.
        db.GetAllCards();
        Assert.Equal(3, db.projects.Count);
        Assert.False(File.Exists(Path.Combine(DataFolders.Persistent, "projects.db")));

        // Leaving the demo leaves no manager on the scratch file behind.
        runner.LoadScene("Next", _ => new SceneObject("x"));
        runner.Step();
        Assert.Null(DatabaseManager.Instance);
    }
}
