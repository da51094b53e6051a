namespace Studio.Lan;

/// <summary>The two shared modes: the texts rooms announce and the scenes the session moves to.</summary>
public static class GameModes
{
    /// <summary>Building with cubes together.</summary>
    public const string Cubes = "Rorar IR";
    /// <summary>Drawing strokes together.</summary>
    public const string Strokes = "Zaror OV";

    public const string CubesScene = "MPCubesGame";
    public const string StrokesScene = "MPStrokes";

    // The scenes a joining device notes for the room's mode; the host's choice is what the session loads.
    public const string ClientCubesScene = "CTtrkWAN";
    public const string ClientStrokesScene = "NetLinesTrackedTwo";
}
