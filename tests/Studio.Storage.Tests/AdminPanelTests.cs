using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.Storage.Tests;

public class AdminPanelTests
{
    private sealed class Panel : IDisposable
    {
        public HeadlessRunner Runner { get; } = new();
        public DatabaseHandler Handler { get; }
        public DatabaseManager Db => DatabaseManager.Instance!;

        public Panel(int existingProjects = 0)
        {
            DataFolders.Assets = TestDatabase.AssetsFolder;
            var scene = Runner.LoadScene(DatabaseAdminScene.SceneName, DatabaseAdminScene.Build);
            Runner.Step();
            for (int i = 1; i <= existingProjects; i++) Db.InsertProject("p" + i);
            if (existingProjects > 0) Db.ShowCards();
            Runner.Step();
            Handler = scene.FindFirst<DatabaseHandler>()!;
        }

        public List<ProjectDBObject> Rows() =>
            Db.scoreParent!.Transform.Children.Select(c => c.SceneObject).Where(o => !o.IsMarkedForDestroy && o.Exists())
                .Select(o => o.GetComponent<ProjectDBObject>()!).ToList();

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void TheListingShowsTheTenLowestIds()
    {
        using var panel = new Panel(existingProjects: 15);
        var rows = panel.Rows();
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), rows.Select(r => r.id!.Text));
        Assert.Equal("p1", rows[0].name!.Text);
    }

    [Fact]
    public void CreateRenameAndDeleteThroughThePanel()
    {
        using var panel = new Panel();
        panel.Handler.inputName!.Text = "Casa \"grande\"; it's";
        panel.Handler.CreateCard();
        panel.Runner.Step();
        var row = Assert.Single(panel.Rows());
        Assert.Equal("Casa \"grande\"; it's", row.name!.Text);

        row.updateButton!.Press();
        Assert.True(panel.Handler.updateDialogue!.ActiveSelf);
        Assert.Equal("1", panel.Handler.u_IdText!.Text);
        Assert.Equal("Casa \"grande\"; it's", panel.Handler.u_InputName!.Text);
        panel.Handler.u_InputName.Text = "Castillo";
        panel.Handler.UpdateCard();
        Assert.Equal("Castillo", panel.Db.GetCardById(1).name);

        panel.Handler.inputId!.Text = "1";
        panel.Handler.DeleteCard();
        panel.Runner.Step();
        Assert.Empty(panel.Rows());
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1; DROP TABLE project")]
    [InlineData("99999999999")]
    public void IdsThatAreNotIntegersAreRefusedWithALogLine(string text)
    {
        using var panel = new Panel(existingProjects: 2);
        int mark = Log.Mark();
        panel.Handler.inputId!.Text = text;
        panel.Handler.DeleteCard();
        Assert.Contains(Log.Since(mark), l => l.Text == $"Not a project id: \"{text}\"");
        panel.Db.GetAllCards();
        Assert.Equal(2, panel.Db.projects.Count);
    }
}
