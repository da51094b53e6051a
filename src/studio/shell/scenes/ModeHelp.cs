namespace Studio.Shell;

/// <summary>How one mode is worked with mouse and keyboard, for the help overlay and the mode's first-run hint.</summary>
/// <param name="HintKey">The stored setting that is non-zero once the mode's first-run hint was shown.</param>
public sealed record ModeControls(string Title, string Controls, string HintKey, params string[] Scenes);

/// <summary>Every mode's controls, in the order of the menu; one text serves the help and the hints.</summary>
public static class ModeHelp
{
    public static readonly ModeControls[] Modes =
    [
        new("Construcción libre",
            "Clic: pon un cubo sobre la cara que tocas (con Borrar, lo quita). Arrastrar: gira el espacio. Rueda o Ctrl + arrastrar: acerca o aleja.",
            "HintFreeBuild", "FreeBuild"),
        new("Apila los cubos",
            "Clic en una casilla fantasma: pon el cubo del tipo que pide. Arrastrar: gira. Rueda: acerca. Un cubo rojo está mal: bórralo y recupéralo.",
            "HintCubeGame", "CubeLevel1", "CubeLevel2", "CubeLevel3", "CubeLevel4"),
        new("Dibujo de líneas",
            "Mantén pulsado el fondo y mueve la cámara (arrastrando, con clic derecho + ratón o con W/A/S/D/Q/E): el cursor deja una línea.",
            "HintLines", "Lines"),
        new("Pintura con pinceles",
            "Arrastra sobre la mesa o el caballete para pintar. El panel de la derecha elige pincel y tamaño; Color, el tono.",
            "HintPointPaint", "PointPaint"),
        new("Pintura con estelas",
            "Arrastra para pintar una cinta que sigue al puntero. Herramientas: color, trazo, goma, guías y grosor.",
            "HintTrailPaint", "TrailPaint"),
        new("Sesión en red local",
            "Crea una sala o búscala y únete; cuando todos estén listos empieza la sesión. Escape: muestra u oculta la barra de la sala.",
            "HintLan", "Lobby", "MPCubesGame", "MPStrokes"),
    ];

    /// <summary>The controls every mode shares.</summary>
    public const string Everywhere =
        "Cámara del dispositivo: clic derecho + ratón para mirar, W/A/S/D para moverse, Q/E para bajar y subir, Mayús para ir más rápido. " +
        "F11: pantalla completa. Escape: deja de escribir en un campo. Menú (arriba a la izquierda): vuelve al menú principal.";

    /// <summary>The controls of the mode whose scene is <paramref name="sceneName"/>, or null for a scene that is not a mode.</summary>
    public static ModeControls? ForScene(string sceneName) => Modes.FirstOrDefault(m => m.Scenes.Contains(sceneName));
}
