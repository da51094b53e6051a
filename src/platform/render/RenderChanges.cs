namespace Studio.Platform.Render;

/// <summary>
/// Counts changes that can alter what any camera draws and that no single renderer or transform tells:
/// renderers enabled or disabled, shared material values, meshes given to filters. A camera's kept draw
/// list is collected afresh when this moved since it was last collected; changes owned by one renderer
/// (its slots, property block, own output) are told by that renderer instead, and poses by its transform.
/// </summary>
internal static class RenderChanges
{
    public static int Content { get; private set; }

    public static void Mark() => Content++;
}
