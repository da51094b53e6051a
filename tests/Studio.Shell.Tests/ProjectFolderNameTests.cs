using Studio.Shell;

namespace Studio.Shell.Tests;

public class ProjectFolderNameTests
{
    [Theory]
    [InlineData("Casa", true)]
    [InlineData("mi proyecto ñandú", true)]
    [InlineData("...", true)]
    [InlineData(".oculto", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../a", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc", false)]
    [InlineData("C:", false)]
    [InlineData("a\0b", false)]
    [InlineData("a\nb", false)]
    [InlineData("qué?", false)]
    public void Rule(string name, bool valid) => Assert.Equal(valid, ProjectFolderName.IsValid(name, out _));

    [Fact]
    public void TooLong_IsRefused() => Assert.False(ProjectFolderName.IsValid(new string('ñ', 200), out _));
}
