using Studio.Platform.Core;

namespace Studio.Game;

/// <summary>
/// The cleared levels in the stored settings that the main menu reads: "Level" + n is non-zero once
/// level n is cleared, and "Level" is the level to play next (never moved back).
/// </summary>
public static class LevelProgress
{
    public const string CurrentKey = "Level";

    public static string ClearedKey(int level) => CurrentKey + level;

    public static bool IsCleared(int level) => StoredSettings.GetInt(ClearedKey(level)) != 0;

    public static void MarkCleared(int level)
    {
        if (level < 1 || level > LevelLayouts.All.Count)
        {
            Log.Error($"Level {level} is not a level of the game; nothing recorded");
            return;
        }
        StoredSettings.SetInt(ClearedKey(level), 1);
        int next = Math.Min(level + 1, LevelLayouts.All.Count);
        if (StoredSettings.GetInt(CurrentKey) < next) StoredSettings.SetInt(CurrentKey, next);
        Log.Info($"Level {level} cleared");
    }

    /// <summary>The scene of a level of the game.</summary>
    public static string SceneName(int level) => "CubeLevel" + level;
}
