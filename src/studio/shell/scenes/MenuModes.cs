namespace Studio.Shell;

/// <summary>One entry of the main menu: the mode's title, a line about it and the scene it opens.</summary>
public sealed record MenuMode(string Title, string Description, string SceneName, string Icon);

/// <summary>The modes the main menu offers, in the order shown.</summary>
public static class MenuModes
{
    public const string MainMenuScene = "MainMenu";
    public const string ProjectAdminScene = "ProjectAdmin";

    public static readonly MenuMode[] Creative =
    [
        new("Construcción libre", "Construye con cubos de colores sobre el marcador", "FreeBuild", "cubes"),
        new("Dibujo de líneas", "Traza líneas en el espacio con el cursor 3D", "Lines", "lines"),
        new("Pintura con pinceles", "Pinta en el espacio con pinceles de puntos", "PointPaint", "brush"),
        new("Pintura con estelas", "Pinta cintas de color que siguen tu mano", "TrailPaint", "trail"),
        new("Sesión en red local", "Crea o únete a una sala con otros dispositivos", "Lobby", "network"),
        new("Mis proyectos", "Busca, abre, renombra y borra tus proyectos", ProjectAdminScene, "folder"),
    ];

    /// <summary>The cube game's levels; the level buttons open these scenes.</summary>
    public static readonly string[] LevelScenes = ["CubeLevel1", "CubeLevel2", "CubeLevel3", "CubeLevel4"];
}
