using System.Formats.Nrbf;
using Studio.Platform.Core;

namespace Studio.Storage;

/// <summary>
/// Turns project records into MS-NRBF blobs stored through <see cref="DatabaseManager"/>, and blobs back into
/// records. Results are left in the static fields, which the caller reads right after its call. The savers
/// take the item array that their caller has just filled.
/// </summary>
public static class BinarySaveSystem
{
    /// <summary>The last cube project built by a save or read by a load.</summary>
    public static ProjectData? myProjectData;

    /// <summary>The last line or stroke project built by a save or read by a load.</summary>
    public static ProjectStrokeData? myProjectStrokeData;

    /// <summary>The last blob that a save produced.</summary>
    public static byte[]? binaryData;

    /// <summary>Saves the single-player editor's cubes into row <paramref name="id"/> of the cube projects.</summary>
    public static void SaveProject(int id, string projectName, CubeData?[] cubesData) =>
        SaveCubes(id, projectName, cubesData);

    /// <summary>Saves a shared session's cubes into row <paramref name="id"/> of the cube projects.</summary>
    public static void MPSaveProject(int id, string projectName, CubeData?[] cubesData) =>
        SaveCubes(id, projectName, cubesData);

    /// <summary>Saves the line scene's lines into row <paramref name="id"/> of the line projects.</summary>
    public static void SaveLineProject(int id, string projectName, StrokeData?[] linesData) =>
        SaveStrokes(id, projectName, linesData);

    /// <summary>Saves a shared session's strokes into row <paramref name="id"/> of the line projects.</summary>
    public static void MPSaveStrokeProject(int id, string projectName, StrokeData?[] strokesData) =>
        SaveStrokes(id, projectName, strokesData);

    /// <summary>Stores a new cube project and its cubes in one write; the new row's id.</summary>
    public static int CreateProject(string projectName, CubeData?[] cubesData)
    {
        var database = DatabaseManager.Running;
        myProjectData = new ProjectData(projectName, cubesData);
        binaryData = ProjectBlobWriter.Write(myProjectData);
        return database.CreateCubeProject(projectName, binaryData);
    }

    /// <summary>Stores a new line project and its lines in one write; the new row's id.</summary>
    public static int CreateLineProject(string projectName, StrokeData?[] linesData)
    {
        var database = DatabaseManager.Running;
        myProjectStrokeData = new ProjectStrokeData(projectName, linesData);
        binaryData = ProjectBlobWriter.Write(myProjectStrokeData);
        return database.CreateStrokeProject(projectName, binaryData);
    }

    /// <summary>The blob of a cube project, without storing it.</summary>
    public static byte[] ToBlob(ProjectData project) => ProjectBlobWriter.Write(project);

    /// <summary>The blob of a line or stroke project, without storing it.</summary>
    public static byte[] ToBlob(ProjectStrokeData project) => ProjectBlobWriter.Write(project);

    /// <summary>
    /// The blob of a line or stroke project, without storing it and without touching the shared result
    /// fields, so it can be made off the frame thread; <paramref name="written"/> hears the strokes written so far.
    /// </summary>
    public static byte[] ToBlob(ProjectStrokeData project, Action<int>? written) => ProjectBlobWriter.Write(project, written);

    /// <summary>
    /// <see cref="myProjectData"/> = the blob's root when it is a <see cref="ProjectData"/>, else nothing. A null
    /// blob (a row saved without content) is a project without content. An invalid blob throws
    /// <see cref="InvalidDataException"/> and leaves <see cref="myProjectData"/> as it was.
    /// </summary>
    public static void LoadProject(byte[]? binData)
    {
        if (binData is null)
        {
            myProjectData = null;
            return;
        }
        myProjectData = ReadBlob<ProjectData>(binData, "cube", "ProjectData", FastBlobReader.ReadCubes,
            static (reader, root) => reader.ReadProjectData(root));
    }

    /// <summary>Loads the blob of the last save.</summary>
    public static void LoadProject() => LoadProject(binaryData);

    /// <summary>
    /// <see cref="myProjectStrokeData"/> = the blob's root when it is a <see cref="ProjectStrokeData"/>, else
    /// nothing; the rules of <see cref="LoadProject(byte[])"/> apply.
    /// </summary>
    public static void LoadStrokeProject(byte[]? binData)
    {
        if (binData is null)
        {
            myProjectStrokeData = null;
            return;
        }
        myProjectStrokeData = ReadBlob<ProjectStrokeData>(binData, "line", "ProjectStrokeData", FastBlobReader.ReadStrokes,
            static (reader, root) => reader.ReadProjectStrokeData(root));
    }

    private delegate FastBlobReader.Outcome FastRead<T>(byte[] blob, out T? project, out string? otherRoot);

    /// <summary>
    /// The project in a blob, or nothing when its root is another class. The fast reader takes the blobs made
    /// of the records these classes use; anything else goes to the general decoder.
    /// </summary>
    private static T? ReadBlob<T>(byte[] blob, string kind, string rootClass, FastRead<T> fast,
        Func<ProjectBlobReader, ClassRecord, T> general) where T : class
    {
        var outcome = Read(() => fast(blob, out var project, out var other) switch
        {
            FastBlobReader.Outcome.Read => (true, project),
            FastBlobReader.Outcome.OtherRoot => (true, NotTheRoot<T>(other!, kind, rootClass)),
            _ => (false, (T?)null),
        }, kind);
        if (outcome.Item1) return outcome.Item2;
        var (root, reader) = Decode(blob, kind);
        return IsRoot(root, rootClass, kind) ? Read(() => general(reader, (ClassRecord)root), kind) : null;
    }

    private static T? NotTheRoot<T>(string className, string kind, string expected) where T : class
    {
        string shown = ProjectBlobReader.Describe(className);
        Log.Warning($"The {kind} project blob holds a {shown}, not a {expected}: no content loaded");
        return null;
    }

    private static void SaveCubes(int id, string projectName, CubeData?[] cubesData)
    {
        var database = DatabaseManager.Running;
        myProjectData = new ProjectData(projectName, cubesData);
        binaryData = ProjectBlobWriter.Write(myProjectData);
        database.SaveProjectCubes(id, binaryData);
    }

    private static void SaveStrokes(int id, string projectName, StrokeData?[] strokes)
    {
        var database = DatabaseManager.Running;
        myProjectStrokeData = new ProjectStrokeData(projectName, strokes);
        binaryData = ProjectBlobWriter.Write(myProjectStrokeData);
        database.SaveStrokeProject(id, binaryData);
    }

    private static (SerializationRecord, ProjectBlobReader) Decode(byte[] blob, string kind)
    {
        try { return ProjectBlobReader.Decode(blob); }
        catch (InvalidDataException e) { throw Rejected(kind, e); }
    }

    private static bool IsRoot(SerializationRecord root, string className, string kind)
    {
        if (ProjectBlobReader.IsClass(root, className)) return true;
        Log.Warning($"The {kind} project blob holds a {ProjectBlobReader.Describe(root)}, not a {className}: no content loaded");
        return false;
    }

    private static T Read<T>(Func<T> read, string kind)
    {
        try { return read(); }
        catch (InvalidDataException e) { throw Rejected(kind, e); }
    }

    private static InvalidDataException Rejected(string kind, InvalidDataException e)
    {
        var error = new InvalidDataException($"The {kind} project blob was rejected: {e.Message}", e);
        Log.Error(error.Message);
        return error;
    }
}
