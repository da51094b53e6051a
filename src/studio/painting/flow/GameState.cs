namespace Studio.Painting;

/// <summary>Where the painting flow is; painting is possible only in <see cref="Playing"/>.</summary>
public enum GameState
{
    Inactive = 0,
    StartUp = 1,
    /// <summary>Waiting for the scene to call <see cref="GameManager.RegisterTrackableBehaviour"/>.</summary>
    Marker = 2,
    PreRound = 3,
    Playing = 4,
    /// <summary>A photo is being saved.</summary>
    Saving = 5,
    EndGame = 6,
}

/// <summary>Which painting scene a canvas serves: the hue picker routes its colour by it.</summary>
public enum GAMEMODE
{
    LINES = 0,
    PAINT = 1,
}
