namespace Studio.Platform.Core;

/// <summary>Where the app keeps its data and where its packaged assets are.</summary>
public static class DataFolders
{
    private static string? s_persistent;
    private static string? s_assets;

    /// <summary>The default persistent folder: the user's data folder for the app (e.g. $XDG_DATA_HOME/Studio).</summary>
    public static string DefaultPersistent =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Studio");

    /// <summary>The persistent data folder (databases, settings, projects, photos, the log). Created on first use.</summary>
    public static string Persistent
    {
        get
        {
            s_persistent ??= DefaultPersistent;
            Directory.CreateDirectory(s_persistent);
            return s_persistent;
        }
        set => s_persistent = Path.GetFullPath(value);
    }

    /// <summary>The packaged assets shipped next to the executable.</summary>
    public static string Assets
    {
        get => s_assets ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => s_assets = Path.GetFullPath(value);
    }
}
