/*
 * Tests DatabaseManager's queries, each test on a fresh TestDatabase. Two kinds of row are
 * covered, each with its own ids: line projects, reached both as cards and as stroke projects, and
 * cube projects. Listing calls put their rows into public lists on the manager, and
 * GetStrokeBinaryProject puts its result into strokeBytes, so a test makes the call first and
 * reads the field afterwards. Calls such as GetProjectCubes and GetCardById return their result
 * directly.
 */
using Studio.Storage;

namespace Studio.Storage.Tests;

public class DatabaseQueryTests
{
    /// <summary>
    /// The first four could break or change an SQL statement they were pasted into; the last two
    /// cover non-ASCII text and the empty name.
    /// </summary>
    public static TheoryData<string> AwkwardNames => new()
    {
        "say \"hi\"",
        "it's mine",
        "a; DROP TABLE project; --",
        "x' OR '1'='1",
        "Año ñandú — ¿qué?",
        "",
    };

    [Theory]
    [MemberData(nameof(AwkwardNames))]
    public void NamesAreStoredListedRenamedAndDeletedUnchanged(string name)
    {
        using var t = new TestDatabase();
        var db = t.Db;

        db.InsertProject(name);
        db.InsertCubeProject(name);
        db.GetAllCards();
        db.GetAllStrokeProjects();
        db.GetAllCubeProjects();
        // A single InsertProject appears in both projects and strokeProject, because both lists
        // read the same rows.
        Assert.Equal(name, Assert.Single(db.projects).name);
        Assert.Equal(name, Assert.Single(db.strokeProject).strName);
        Assert.Equal(name, Assert.Single(db.cubeProjects).name);

        int id = db.GetLastStrokeRowId();
        db.UpdateCard(id, 0, name + "2", 0);
        Assert.Equal(name + "2", db.GetCardById(id).name);

        // Adds a second row under the old name. Deleting by name must take that one and leave the
        // renamed row, whose name merely starts with the same text.
        db.InsertProject(name);
        db.DeleteProject(name);
        db.GetAllCards();
        Assert.Equal(name + "2", Assert.Single(db.projects).name);
    }

    [Theory]
    [InlineData("cube")]
    [InlineData("line")]
    public void ASaveThatFindsNoRowFailsInsteadOfStoringNothing(string kind)
    {
        using var t = new TestDatabase();
        var db = t.Db;
        int id = kind == "cube" ? db.InsertCubeProject("a") : db.InsertProject("a");
        Action<int> save = kind == "cube" ? i => db.SaveProjectCubes(i, [1, 2, 3]) : i => db.SaveStrokeProject(i, [1, 2, 3]);
        // Saves once while the row exists, so the failure below can come only from the deletion.
        save(id);
        if (kind == "cube") db.DeleteCubeProject(id); else db.DeleteStrokeProject(id);

        var e = Assert.Throws<ProjectGoneException>(() => save(id));
        Assert.True(StorageFailure.Is(e));
        Assert.Contains("ya no existe", StorageFailure.Describe(e));
    }

    [Fact]
    public void LastRowIdIsMinusOneWhenEmptyAndTheNewestIdOtherwise()
    {
        using var t = new TestDatabase();
        var db = t.Db;
        Assert.Equal(-1, db.GetLastRowId());
        Assert.Equal(-1, db.GetLastStrokeRowId());

        db.InsertCubeProject("a");
        Assert.Equal(1, db.GetLastRowId());
        db.InsertCubeProject("b");
        Assert.Equal(2, db.GetLastRowId());
        Assert.Equal(-1, db.GetLastStrokeRowId());

        // Ids are never reused: deleting the newest row does not hand its id out again.
        db.DeleteCubeProject(2);
        // The value follows the rows present, not the ids handed out: with row 2 gone it is 1, yet
        // the next insert gets 3. Last id plus one therefore does not predict the next id.
        Assert.Equal(1, db.GetLastRowId());
        db.InsertCubeProject("c");
        Assert.Equal(3, db.GetLastRowId());

        db.InsertProject("line");
        db.DeleteStrokeProject(db.GetLastStrokeRowId());
        Assert.Equal(-1, db.GetLastStrokeRowId());
        db.InsertProject("line again");
        // The table was empty again and read as -1, but id 1 is spent, so the new row gets 2.
        Assert.Equal(2, db.GetLastStrokeRowId());
    }

    [Theory]
    [InlineData(5000)]
    [InlineData(2048)]
    [InlineData(1)]
    [InlineData(0)]
    public void BlobsReadBackExactly(int size)
    {
        using var t = new TestDatabase();
        var db = t.Db;
        var blob = new byte[size];
        // Seeding with the size gives the same bytes on each run. Size 0 must come back as an
        // empty array, distinct from the null of a project never saved.
        new Random(size).NextBytes(blob);

        db.InsertCubeProject("cubes");
        db.SaveProjectCubes(db.GetLastRowId(), blob);
        Assert.Equal(blob, db.GetProjectCubes(db.GetLastRowId()));

        db.InsertProject("lines");
        db.SaveStrokeProject(db.GetLastStrokeRowId(), blob);
        db.GetStrokeBinaryProject(db.GetLastStrokeRowId());
        Assert.Equal(blob, db.strokeBytes);
    }

    [Fact]
    public void RowsWithoutContentAndMissingRowsReadAsNoBlob()
    {
        using var t = new TestDatabase();
        var db = t.Db;
        db.InsertCubeProject("never saved");
        db.InsertProject("never saved");
        Assert.Null(db.GetProjectCubes(db.GetLastRowId()));
        Assert.Null(db.GetProjectCubes(99));

        // Filled beforehand, so null proves that the call cleared it. Otherwise the bytes of a
        // project read earlier could pass for this one's.
        db.strokeBytes = [1, 2, 3];
        db.GetStrokeBinaryProject(db.GetLastStrokeRowId());
        Assert.Null(db.strokeBytes);
        db.strokeBytes = [1, 2, 3];
        db.GetStrokeBinaryProject(99);
        Assert.Null(db.strokeBytes);
    }

    /// <summary>Another program may leave text in a content column: it reads as its bytes, as a blob would.</summary>
    [Fact]
    public void ContentStoredAsTextReadsAsItsBytes()
    {
        using var t = new TestDatabase();
        var db = t.Db;
        db.InsertCubeProject("cubes");
        db.InsertProject("lines");
        // A separate connection writes past the manager. With pooling off, disposing it really
        // closes the file instead of keeping the handle for reuse.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={t.DbPath};Pooling=False"))
        {
            c.Open();
            using var update = c.CreateCommand();
            update.CommandText = "UPDATE cube_project SET cubes = 'año'; UPDATE project SET strokes = 42";
            update.ExecuteNonQuery();
        }
        // The text comes back as UTF-8: four bytes, since ñ takes two. The number 42 below reads
        // as the two characters of its text.
        Assert.Equal("año"u8.ToArray(), db.GetProjectCubes(db.GetLastRowId()));
        db.GetStrokeBinaryProject(db.GetLastStrokeRowId());
        Assert.Equal("42"u8.ToArray(), db.strokeBytes);
    }

    [Fact]
    public void DeletesTouchOnlyTheirRows()
    {
        using var t = new TestDatabase();
        var db = t.Db;
        foreach (var n in new[] { "twin", "other", "twin" }) db.InsertProject(n);
        foreach (var n in new[] { "c1", "c2" }) db.InsertCubeProject(n);

        // The rows are 1 twin, 2 other and 3 twin. Deleting by name removes both twins, which
        // leaves id 2 for DeleteCard.
        db.DeleteProject("twin");
        db.GetAllCards();
        Assert.Equal(["other"], db.projects.Select(p => p.name));

        db.DeleteCard(2);
        db.GetAllCards();
        Assert.Empty(db.projects);

        db.DeleteCubeProject(1);
        db.GetAllCubeProjects();
        // Compared by value. The surviving cube project keeps id 2 after row 1 is deleted.
        Assert.Equal([new CubeProject(2, "c2")], db.cubeProjects);
    }

    [Fact]
    public void ListingsReplaceTheirListsButTopCardsAppends()
    {
        using var t = new TestDatabase();
        var db = t.Db;
        for (int i = 1; i <= 15; i++) db.InsertProject("p" + i);
        db.InsertCubeProject("c");

        db.GetAllCubeProjects();
        db.GetAllCubeProjects();
        Assert.Single(db.cubeProjects);
        db.GetAllCards();
        db.GetAllCards();
        Assert.Equal(15, db.projects.Count);
        db.GetAllStrokeProjects();
        db.GetAllStrokeProjects();
        Assert.Equal(15, db.strokeProject.Count);

        // Cleared by hand because GetTopCards does not do it: the two calls leave ids 1 to 10
        // followed by 1 to 3, 13 entries in all.
        db.projects.Clear();
        db.GetTopCards(10);
        db.GetTopCards(3);
        Assert.Equal(Enumerable.Range(1, 10).Concat(Enumerable.Range(1, 3)), db.projects.Select(p => p.id));
    }

    [Fact]
    public void ShowCardsListsTheLowestIds()
    {
        using var t = new TestDatabase();
        var db = t.Db;
        for (int i = 1; i <= 15; i++) db.InsertProject("p" + i);
        db.ShowCards();
        // Of the 15 rows only the ten lowest ids are listed.
        Assert.Equal(Enumerable.Range(1, 10), db.projects.Select(p => p.id));
    }

    [Fact]
    public void CardByIdIsTheRowOrAnEmptyProject()
    {
        using var t = new TestDatabase();
        var db = t.Db;
        db.InsertProject("first");
        Assert.Equal(new Project(1, "first"), db.GetCardById(1));
        // An unknown id gives a project with id 0 and no name instead of null or an exception. Row
        // ids start at 1, so id 0 marks a miss.
        Assert.Equal(new Project(0, null), db.GetCardById(7));
    }
}
