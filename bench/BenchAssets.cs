namespace Studio.Benchmarks;

/// <summary>Where the benchmarks find the packaged assets (the project database above all).</summary>
internal static class BenchAssets
{
    /// <summary>The packaged assets: next to the program, or the repository's folder above it.</summary>
    public static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "projects.db"))) return candidate;
            }
        throw new FileNotFoundException("The packaged project database (assets/projects.db) was not found above "
                                        + AppContext.BaseDirectory + " or " + Environment.CurrentDirectory);
    }
}
