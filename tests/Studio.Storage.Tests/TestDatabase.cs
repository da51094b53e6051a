/*
 * Starts a headless engine, loads a scene with one DatabaseManager and runs a frame before handing
 * it out; disposing it disposes the runner.
 */
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Storage.Tests;

/// <summary>A fresh engine with a running <see cref="DatabaseManager"/> on a copy of the packaged database.</summary>
internal sealed class TestDatabase : IDisposable
{
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public HeadlessRunner Runner { get; }
    public DatabaseManager Db { get; }
    public string DbPath => Path.Combine(Runner.DataDir, Db.dataBase + ".db");

    public TestDatabase(Action<string>? prepareDataDir = null)
    {
        Runner = new HeadlessRunner();
        DataFolders.Assets = AssetsFolder;
        // Callers place their files here, before the scene loads, so that the manager finds them
        // when it starts.
        prepareDataDir?.Invoke(Runner.DataDir);
        DatabaseManager? db = null;
        Runner.LoadScene("Storage", _ => db = new SceneObject("Database").AddComponent<DatabaseManager>());
        Runner.Step();
        Db = db!;
    }

    public void Dispose() => Runner.Dispose();
}
