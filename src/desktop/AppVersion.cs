using System.Reflection;

namespace Studio.Desktop;

/// <summary>The version the build stamped on the executable, with the short commit it was built from when known.</summary>
public static class AppVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var informational = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // "1.0.0+<40 hex digits>" reads better with the commit cut to the length git shows.
        int plus = informational.IndexOf('+');
        return plus < 0 || informational.Length - plus - 1 <= 7 ? informational : informational[..(plus + 8)];
    }
}
