/*
 * Drives the project administration scene much as a user would: text goes into the fields,
 * ProjectBrowser and DatabaseHandler methods act on it, and results are read from the list, the
 * toast, the dialog and the database. The nested Panel builds the scene, seeds rows and finds the
 * parts the tests share. The browser lists line and cube projects together, newest first unless
 * ordered by name. A test that writes straight to the database must call Refresh before it reads
 * the entries.
 */
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Storage.Tests;

public class AdminPanelTests
{
    private sealed class Panel : IDisposable
    {
        public HeadlessRunner Runner { get; } = new();
        public DatabaseHandler Handler { get; }
        public ProjectBrowser Browser { get; }
        /// <summary>
        /// Db and Dialog are looked up at each access rather than stored, so they can be used only
        /// once the scene is loaded.
        /// </summary>
        public DatabaseManager Db => DatabaseManager.Instance!;
        public ModalPanel Dialog => ModalPanel.Instance()!;
        public Toast Toast { get; }

        /// <summary>
        /// Seeds line projects before cube projects, which makes the cubes the newer ones. The rows
        /// go in after the scene is built, so the browser has to be refreshed and stepped before
        /// its cards match them.
        /// </summary>
        public Panel(int lineProjects = 0, int cubeProjects = 0)
        {
            DataFolders.Assets = TestDatabase.AssetsFolder;
            var scene = Runner.LoadScene(DatabaseAdminScene.SceneName, DatabaseAdminScene.Build);
            Runner.Step();
            for (int i = 1; i <= lineProjects; i++) Db.InsertProject("p" + i);
            for (int i = 1; i <= cubeProjects; i++) Db.InsertCubeProject("c" + i);
            Handler = scene.FindFirst<DatabaseHandler>()!;
            Browser = scene.FindFirst<ProjectBrowser>()!;
            Toast = scene.FindFirst<Toast>()!;
            Browser.Refresh();
            Runner.Step();
        }

        public List<string> Names() => Browser.Entries.Select(e => $"{e.kind} {e.name}").ToList();

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void Both_kinds_are_listed_in_full_newest_first_in_a_scrolling_list()
    {
        using var panel = new Panel(lineProjects: 15, cubeProjects: 2);
        // The inserts ran p1 to p15, then c1, c2; reversed, c2 comes first and p1 last.
        Assert.Equal(["Cubes c2", "Cubes c1", .. Enumerable.Range(1, 15).Reverse().Select(i => $"Lines p{i}")], panel.Names());
        // Cards in grid order from the first project; the last comes into view when scrolled to.
        var grid = panel.Browser.grid!;
        Assert.NotNull(grid.SceneObject.GetComponent<UIScrollView>());
        var shown = grid.ShownCards.Select(c => c.Entry!).ToList();
        Assert.NotEmpty(shown);
        Assert.Equal(panel.Browser.Entries.Take(shown.Count), shown);
        grid.ScrollTo(panel.Browser.Entries[^1]);
        panel.Runner.Step();
        Assert.Contains(panel.Browser.Entries[^1], grid.ShownCards.Select(c => c.Entry));
    }

    [Fact]
    public void Create_rename_and_delete_of_either_kind_ask_first_and_say_how_it_went()
    {
        using var panel = new Panel(cubeProjects: 1);
        // Holds double quotes, a semicolon and an apostrophe, so the name must pass through
        // message and database unaltered.
        panel.Handler.inputName!.Text = "Casa \"grande\"; it's";
        panel.Browser.Create();
        Assert.Equal("Proyecto creado: Casa \"grande\"; it's", panel.Toast.Message);
        // Id 1 although a cube project already exists: the two kinds number their rows separately.
        Assert.Equal("Casa \"grande\"; it's", panel.Db.GetCardById(1).name);

        // Walks a copy, because each rename changes the browser's entries during the loop.
        foreach (var entry in panel.Browser.Entries.ToList())
        {
            panel.Browser.BeginRename(entry);
            Assert.True(panel.Handler.updateDialogue!.ActiveSelf);
            Assert.Equal(entry.name, panel.Browser.renameInput!.Text);
            panel.Browser.renameInput.Text = "Nuevo " + entry.kind;
            panel.Browser.SaveRename();
            Assert.False(panel.Handler.updateDialogue.ActiveSelf);
        }
        // Newest first across both kinds: the line project was made after the cube project.
        Assert.Equal(["Lines Nuevo Lines", "Cubes Nuevo Cubes"], panel.Names());

        foreach (var entry in panel.Browser.Entries.ToList())
        {
            panel.Browser.AskDelete(entry);
            // The > and < around the name make this match the whole name, not part of a longer
            // one.
            Assert.Contains($">Nuevo {entry.kind}<", panel.Dialog.QuestionText);
            panel.Dialog.PressNo();
            // Answering No keeps both projects, on each pass of the loop.
            Assert.Equal(2, panel.Browser.Entries.Count);
        }
        foreach (var entry in panel.Browser.Entries.ToList())
        {
            panel.Browser.AskDelete(entry);
            panel.Dialog.PressYes();
            Assert.Equal($"Proyecto eliminado: Nuevo {entry.kind}", panel.Toast.Message);
        }
        Assert.Empty(panel.Browser.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Refused_names_are_said_and_keep_what_was_typed(string name)
    {
        using var panel = new Panel(cubeProjects: 1);
        // Set without notifying, so the field's change handling does not act on the text before
        // Create judges it.
        panel.Handler.inputName!.SetTextWithoutNotify(name);
        panel.Browser.Create();
        Assert.True(panel.Toast.IsError);
        Assert.Equal(name, panel.Handler.inputName.Text);

        panel.Browser.BeginRename(panel.Browser.Entries[0]);
        panel.Browser.renameInput!.SetTextWithoutNotify(name);
        panel.Browser.SaveRename();
        // A refused rename leaves the dialogue open, and the project keeps its old name.
        Assert.True(panel.Handler.updateDialogue!.ActiveSelf);
        Assert.Equal(["Cubes c1"], panel.Names());
    }

    [Fact]
    public void A_name_past_the_limit_is_cut_and_the_field_says_so()
    {
        using var panel = new Panel();
        // Five characters too many. Assigning Text does notify, and that is when the cut and the
        // message happen.
        panel.Handler.inputName!.Text = new string('x', ProjectNames.MaxLength + 5);
        Assert.Equal((ProjectNames.CutMessage(ProjectNames.MaxLength), true), (panel.Toast.Message, panel.Toast.IsError));
        Assert.Equal(ProjectNames.MaxLength, panel.Handler.inputName.Text.Length);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1; DROP TABLE project")]
    [InlineData("99999999999")]
    [InlineData("7")]
    public void Delete_by_id_refuses_text_that_is_not_an_id_of_a_row_and_asks_before_deleting(string text)
    {
        // The ids are 1 and 2. "abc" and the empty text are no numbers, and the SQL text is none
        // as a whole despite its leading 1. 99999999999 is beyond the int limit of 2147483647, and
        // 7 is a proper number that no row has.
        using var panel = new Panel(lineProjects: 2);
        panel.Handler.inputId!.Text = text;
        panel.Browser.AskDeleteById(text);
        Assert.True(panel.Toast.IsError);
        Assert.False(panel.Dialog.IsShown);

        // A valid id on the same panel shows that the refusal left nothing behind: p1 is named in
        // the question and goes only after Yes.
        panel.Handler.inputId.Text = "1";
        panel.Browser.AskDeleteById("1");
        Assert.Contains(">p1<", panel.Dialog.QuestionText);
        panel.Dialog.PressYes();
        Assert.Equal(["Lines p2"], panel.Names());
    }

    [Fact]
    public void The_panels_own_operations_keep_their_rules()
    {
        using var panel = new Panel(lineProjects: 2);
        int mark = Log.Mark();
        panel.Handler.inputId!.Text = "abc";
        // DeleteCard reads the id field itself and deletes without a question, unlike
        // AskDeleteById. Text that is no id is logged and removes nothing.
        panel.Handler.DeleteCard();
        Assert.Contains(Log.Since(mark), l => l.Text == "Not a project id: \"abc\"");
        panel.Handler.inputId.Text = "2";
        panel.Handler.DeleteCard();
        panel.Db.GetAllCards();
        Assert.Equal(["p1"], panel.Db.projects.Select(p => p.name));
    }

    [Fact]
    public void Cards_sort_newest_stored_first_or_by_name_and_the_search_ignores_case_and_accents()
    {
        using var panel = new Panel();
        // Times are kept to the millisecond: a moment between the writes keeps their order plain.
        int bosque = panel.Db.CreateCubeProject("Bosque", [1]);
        Thread.Sleep(5);
        panel.Db.CreateStrokeProject("álamo", [2]);
        Thread.Sleep(5);
        panel.Db.CreateCubeProject("Camión", [3]);
        Thread.Sleep(5);
        panel.Browser.Refresh();
        Assert.Equal(["Cubes Camión", "Lines álamo", "Cubes Bosque"], panel.Names());

        panel.Db.SaveProjectCubes(bosque, [4, 5]); // stored again: now the newest
        panel.Browser.Refresh();
        Assert.Equal(["Cubes Bosque", "Cubes Camión", "Lines álamo"], panel.Names());
        // The size is the byte count of the stored content, so saving [4, 5] over [1] gives 2.
        Assert.Equal(2, panel.Browser.Entries[0].size);

        panel.Browser.SetOrder(ProjectBrowser.Order.Name);
        // Name order treats á like a. By raw character code, á would come after both B and C.
        Assert.Equal(["Lines álamo", "Cubes Bosque", "Cubes Camión"], panel.Names());

        panel.Browser.SetSearch("CAMION");
        // The search narrows Shown only; the count text still gives 3 as the total.
        Assert.Equal(["Camión"], panel.Browser.Shown.Select(e => e.name));
        Assert.Equal("1 proyecto de 3", panel.Browser.countText!.Text);
        panel.Browser.SetSearch("zz");
        Assert.Empty(panel.Browser.Shown);
        Assert.True(panel.Browser.grid!.emptyText!.SceneObject.ActiveSelf);
        Assert.Equal("Ningún proyecto tiene ese nombre", panel.Browser.grid.emptyText.Text);
    }

    [Fact]
    public void A_projects_picture_is_kept_beside_it_and_goes_with_it()
    {
        using var panel = new Panel();
        // Each table starts its ids at 1, so both calls return the same id and only the kind keeps
        // the pictures apart.
        int cubes = panel.Db.CreateCubeProject("Casa", [1]), lines = panel.Db.CreateStrokeProject("Casa", [1]);
        Assert.True(panel.Db.SavePicture(ProjectKind.Cubes, cubes, [10, 20]));
        Assert.Equal([10, 20], panel.Db.GetPicture(ProjectKind.Cubes, cubes));
        Assert.Null(panel.Db.GetPicture(ProjectKind.Lines, lines)); // same id, other kind

        panel.Browser.Refresh();
        // Sorting by kind puts the cube entry first, so true is the cube's and false the line's.
        Assert.Equal([true, false], panel.Browser.Entries.OrderBy(e => e.kind).Select(e => e.hasPicture));

        panel.Db.DeleteCubeProject(cubes);
        Assert.Null(panel.Db.GetPicture(ProjectKind.Cubes, cubes));
        // The project tables are as they were: the picture table is the app's own.
        panel.Db.GetAllCubeProjects();
        Assert.Empty(panel.Db.cubeProjects);
    }

    [Fact]
    public void A_thousand_projects_make_only_the_cards_in_view()
    {
        using var panel = new Panel(lineProjects: 1000);
        var grid = panel.Browser.grid!;
        Assert.Equal(1000, panel.Browser.Shown.Count);
        int cards = grid.SceneObject.GetComponentsInChildren<ProjectCardView>(includeInactive: true).Count();
        // Between one and four rows of cards. With 5 columns, for example, that allows 5 to 20
        // cards for 1000 projects.
        Assert.InRange(cards, grid.Columns, grid.Columns * 4);
        grid.ScrollTo(panel.Browser.Entries[500]);
        panel.Runner.Step();
        Assert.Contains(panel.Browser.Entries[500], grid.ShownCards.Select(c => c.Entry));
        // Inactive cards are counted too, so an equal count shows that scrolling gives existing
        // cards new entries instead of adding cards.
        Assert.Equal(cards, grid.SceneObject.GetComponentsInChildren<ProjectCardView>(includeInactive: true).Count());
    }
}
