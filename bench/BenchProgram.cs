namespace Studio.Benchmarks;

/// <summary>Where this benchmark program and the repository are, for benchmarks that start processes.</summary>
internal static class BenchProgram
{
    /// <summary>This program's own entry (a benchmark may run from a copy of the assembly made for it).</summary>
    public static string EntryPath()
    {
        const string name = "Studio.Benchmarks";
        foreach (var start in new[] { Path.GetDirectoryName(typeof(BenchProgram).Assembly.Location)!, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, name + ".dll")) && File.Exists(Path.Combine(dir.FullName, name + ".runtimeconfig.json")))
                    return Path.Combine(dir.FullName, name + ".dll");
        throw new FileNotFoundException("the benchmark program was not found beside its assembly");
    }

    /// <summary>The repository's root (the folder with the solution), above the program or the working folder.</summary>
    public static string RepositoryRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Studio.slnx"))) return dir.FullName;
        throw new FileNotFoundException("the repository (Studio.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
