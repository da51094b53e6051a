using System.Text.Json;
using System.Text.Json.Serialization;

namespace Studio.Platform.Core;

/// <summary>
/// Integer settings by key, kept in "settings.json" in the persistent data folder.
/// Every change is written at once through a temporary file and a rename, so a crash
/// leaves either the old file or the new one, never half of one.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";
    private static Dictionary<string, int>? s_values;
    private static string? s_loadedFrom;

    private static string FilePath => Path.Combine(DataFolders.Persistent, FileName);

    public static int GetInt(string key, int fallback = 0) => Values.TryGetValue(key, out var v) ? v : fallback;

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        Save();
    }

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Save();
    }

    /// <summary>Forgets the cached values so the next read comes from the file (a restart, in tests).</summary>
    public static void Reload()
    {
        s_values = null;
        s_problem = null;
    }

    private static Dictionary<string, int> Values
    {
        get
        {
            var path = FilePath;
            if (s_values is not null && s_loadedFrom == path) return s_values;
            s_loadedFrom = path;
            s_values = Read(path);
            return s_values;
        }
    }

    /// <summary>A settings file is small; anything larger is not a settings file.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Why the settings file was not used, in Spanish, once: the first caller (the main menu) shows it, so a
    /// reset of the level progress is never silent. Null when there is nothing to tell.
    /// </summary>
    public static string? TakeProblem()
    {
        _ = Values;
        var problem = s_problem;
        s_problem = null;
        return problem;
    }

    private static string? s_problem;

    // Only a regular file of bounded size is read: a link, a pipe or a device in its place would hang the
    // start or take the memory. Whatever cannot be used is moved aside (the entry itself) and said once.
    private static Dictionary<string, int> Read(string path)
    {
        if (FileKinds.Of(path) == FileKinds.Kind.Missing) return new();
        try
        {
            return Parse(FileKinds.ReadRegular(path, MaxFileBytes));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".corrupt";
            try
            {
                if (FileKinds.Of(path) == FileKinds.Kind.Directory) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: true);
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { aside = "(it could not be moved)"; }
            Log.Error($"Stored settings in {path} are unreadable ({e.Message}); starting from defaults, old file kept as {aside}");
            s_problem = $"No se pudo leer la configuración ({FileName}): se empieza con los valores de fábrica y el progreso de los niveles vuelve al principio. El archivo anterior se guardó aparte como {FileName}.corrupt.";
            return new();
        }
    }

    // The file is one flat object of integers (or null), read straight off the reader: the serialiser's
    // first use is slower than the rest of the settings put together, and this is read at every start.
    private static Dictionary<string, int> Parse(byte[] json)
    {
        var values = new Dictionary<string, int>();
        var text = json.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        var reader = new Utf8JsonReader(text);
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType == JsonTokenType.Null) return reader.Read() ? throw new JsonException("text after the value") : values;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("not an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                throw new JsonException($"the value of '{key}' is not an integer");
            values[key] = value;
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw new JsonException("not one flat object");
        return values;
    }

    private static void Save()
    {
        var path = FilePath;
        // A temporary file of its own, so two instances saving at once never write into one another's file.
        var tmp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(fs, s_values!, SettingsJson.Default.DictionaryStringInt32);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write stored settings to {path}: {e.Message}");
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}

// Writing goes through the serialiser, made at build time rather than by reflection.
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class SettingsJson : JsonSerializerContext;
