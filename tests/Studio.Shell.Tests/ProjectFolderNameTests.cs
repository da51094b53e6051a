/*
 * Pins down which project names may serve as folder names, first as a table of cases, then by
 * length, then by making real folders. Separators, control characters, the empty name and the two
 * relative names are refused, while punctuation, spaces and leading dots pass.
 */
using Studio.Shell;

namespace Studio.Shell.Tests;

public class ProjectFolderNameTests
{
    [Theory]
    [InlineData("Casa", true)]
    [InlineData("mi proyecto ñandú", true)]
    [InlineData("¿Qué es?", true)]
    [InlineData("Proyecto: casa", true)]
    [InlineData("a<b>|\"*", true)]
    [InlineData("...", true)]
    [InlineData(".oculto", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../a", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc", false)]
    [InlineData("a\0b", false)]
    [InlineData("a\nb", false)]
    public void Rule(string name, bool valid) => Assert.Equal(valid, ProjectFolderName.IsValid(name, out _));

    [Fact]
    public void TooLongIsRefusedWithAReasonInBothLanguages()
    {
        string name = new('ñ', 200); // 400 bytes in UTF-8
        Assert.False(ProjectFolderName.IsValid(name, out var reason));
        Assert.Contains("too long", reason);
        Assert.Equal("es demasiado largo", ProjectFolderName.Spanish(ProjectFolderName.Check(name)));
        // 255 one-byte letters pass although the 200 letters above fail, so the limit counts UTF-8
        // bytes, not characters.
        Assert.True(ProjectFolderName.IsValid(new string('a', 255), out _));
    }

    [Fact]
    public void NamesThisFileSystemTakesMakeFolders()
    {
        var root = Directory.CreateTempSubdirectory("folder-names").FullName;
        try
        {
            foreach (var name in new[] { "¿Qué es?", "Proyecto: casa", "a<b>|\"*" })
            {
                Assert.True(ProjectFolderName.IsValid(name, out _));
                Directory.CreateDirectory(Path.Combine(root, name));
                // The name is read back from the directory listing, so a character changed or
                // dropped on creation would fail here.
                Assert.Equal([name], Directory.GetDirectories(root).Select(Path.GetFileName).Where(n => n == name));
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
