namespace EndToEnd.Tests;

/// <summary>Script steps the free-building window tests share (window pixels of the 1280×720 layout).</summary>
internal static class VoxelScripts
{
    // Main menu.
    public const string OpenFreeBuild = "tap 237 248";
    // Confirm dialog.
    public const string Yes = "tap 774 505";
    // Project panel of the voxel canvas.
    public const string OpenProjects = "tap 1155 46", NameField = "tap 1040 194", Create = "tap 904 266", ShowList = "tap 965 450";

    /// <summary>Once free building is open: three bricks in a row on the board.</summary>
    public const string ThreeBricks = """
        wait 2.5
        tap 560 330
        wait 0.4
        tap 640 330
        wait 0.4
        tap 720 330
        wait 0.4
        """;
}
