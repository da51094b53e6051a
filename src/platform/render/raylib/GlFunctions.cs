using System.Runtime.InteropServices;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// The few OpenGL entry points that rlgl does not wrap: 32-bit index draws (rlgl draws 16-bit indices
/// only), clearing depth alone, the front-face winding, reading the window's pixels, copying them into a
/// texture, and pixel-pack
/// buffers for reading a picture back without waiting for it (<see cref="HasPixelBuffers"/>). Taken from
/// the GL loader inside the raylib library (its exported function-pointer table), else from the system GL
/// library.
/// </summary>
internal static unsafe class GlFunctions
{
    public const uint Texture2D = 0x0DE1, Triangles = 0x0004, UnsignedInt = 0x1405, DepthBufferBit = 0x0100, Cw = 0x0900, Ccw = 0x0901;
    private const uint PixelPackBuffer = 0x88EB, StreamRead = 0x88E1, MapReadBit = 0x0001, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static delegate* unmanaged<uint, int, uint, void*, int, void> s_drawElementsInstanced;
    private static delegate* unmanaged<uint, void> s_clear;
    private static delegate* unmanaged<uint, void> s_frontFace;
    private static delegate* unmanaged<int, uint*, void> s_genBuffers, s_deleteBuffers;
    private static delegate* unmanaged<uint, uint, void> s_bindBuffer;
    private static delegate* unmanaged<uint, nint, void*, uint, void> s_bufferData;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> s_readPixels;
    private static delegate* unmanaged<uint, nint, nint, uint, void*> s_mapBufferRange;
    private static delegate* unmanaged<uint, byte> s_unmapBuffer;
    private static delegate* unmanaged<uint, int, void> s_pixelStore;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> s_copyTexSubImage;
    private static delegate* unmanaged<uint, int*, void> s_getIntegerv;

    public static bool Loaded { get; private set; }

    /// <summary>Resolves the functions; needs a current GL context (after the window opens).</summary>
    public static bool Load()
    {
        if (Loaded) return true;
        s_drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)Resolve("glDrawElementsInstanced");
        s_clear = (delegate* unmanaged<uint, void>)Resolve("glClear");
        s_frontFace = (delegate* unmanaged<uint, void>)Resolve("glFrontFace");
        s_pixelStore = (delegate* unmanaged<uint, int, void>)Resolve("glPixelStorei");
        s_copyTexSubImage = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)Resolve("glCopyTexSubImage2D");
        s_getIntegerv = (delegate* unmanaged<uint, int*, void>)Resolve("glGetIntegerv");
        Loaded = s_drawElementsInstanced != null && s_clear != null && s_frontFace != null;
        s_genBuffers = (delegate* unmanaged<int, uint*, void>)Resolve("glGenBuffers");
        s_deleteBuffers = (delegate* unmanaged<int, uint*, void>)Resolve("glDeleteBuffers");
        s_bindBuffer = (delegate* unmanaged<uint, uint, void>)Resolve("glBindBuffer");
        s_bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Resolve("glBufferData");
        s_readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Resolve("glReadPixels");
        s_mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Resolve("glMapBufferRange");
        s_unmapBuffer = (delegate* unmanaged<uint, byte>)Resolve("glUnmapBuffer");
        HasPixelBuffers = s_genBuffers != null && s_deleteBuffers != null && s_bindBuffer != null && s_bufferData != null
            && s_readPixels != null && s_mapBufferRange != null && s_unmapBuffer != null;
        return Loaded;
    }

    public static void DrawElementsInstanced(int count, long byteOffset, int instances) =>
        s_drawElementsInstanced(Triangles, count, UnsignedInt, (void*)byteOffset, instances);

    public static void ClearDepth() => s_clear(DepthBufferBit);

    public static void FrontFace(uint mode) => s_frontFace(mode);

    /// <summary>True when pixel-pack buffers can be used (GL 3.0 and later).</summary>
    public static bool HasPixelBuffers { get; private set; }

    /// <summary>A pixel-pack buffer of the given size, for <see cref="ReadPixelsInto"/>.</summary>
    public static uint NewPixelBuffer(int bytes)
    {
        uint id;
        s_genBuffers(1, &id);
        s_bindBuffer(PixelPackBuffer, id);
        s_bufferData(PixelPackBuffer, bytes, null, StreamRead);
        s_bindBuffer(PixelPackBuffer, 0);
        return id;
    }

    public static void DeleteBuffer(uint id)
    {
        if (id != 0) s_deleteBuffers(1, &id);
    }

    /// <summary>Starts copying the bound framebuffer's w×h RGBA pixels into the buffer; returns at once.</summary>
    public static void ReadPixelsInto(uint buffer, int w, int h)
    {
        s_bindBuffer(PixelPackBuffer, buffer);
        s_readPixels(0, 0, w, h, Rgba, UnsignedByte, null);
        s_bindBuffer(PixelPackBuffer, 0);
    }

    /// <summary>Copies a buffer's pixels out (waiting only if the copy started into it is still running).</summary>
    public static bool CopyPixelsOut(uint buffer, Span<byte> into)
    {
        s_bindBuffer(PixelPackBuffer, buffer);
        try
        {
            var mapped = s_mapBufferRange(PixelPackBuffer, 0, into.Length, MapReadBit);
            if (mapped == null) return false;
            new ReadOnlySpan<byte>(mapped, into.Length).CopyTo(into);
            s_unmapBuffer(PixelPackBuffer);
            return true;
        }
        finally { s_bindBuffer(PixelPackBuffer, 0); }
    }

    /// <summary>Whether <see cref="ReadPixelsRgba"/> can be used.</summary>
    public static bool CanReadPixels => s_readPixels != null && s_pixelStore != null;

    /// <summary>
    /// Reads the bound framebuffer's rectangle as tightly packed BGRA rows, bottom-up (GL's own order): the
    /// window's own pixel layout, so the driver copies rows instead of converting every pixel.
    /// </summary>
    public static void ReadPixelsBgra(int x, int y, int width, int height, byte* destination)
    {
        const uint PackAlignment = 0x0D05, Bgra = 0x80E1;
        s_pixelStore(PackAlignment, 1);
        s_readPixels(x, y, width, height, Bgra, UnsignedByte, destination);
    }

    /// <summary>
    /// Whether <see cref="CopyScreenInto"/> can be used on the bound framebuffer: GL refuses to copy from a
    /// multisampled one.
    /// </summary>
    public static bool CanCopyScreen()
    {
        if (s_copyTexSubImage == null || s_getIntegerv == null) return false;
        const uint SampleBuffers = 0x80A8;
        int buffers = 1;
        s_getIntegerv(SampleBuffers, &buffers);
        return buffers == 0;
    }

    /// <summary>Copies the bound framebuffer's lower-left w×h pixels into the bound 2D texture (rows bottom-up).</summary>
    public static void CopyScreenInto(int width, int height) => s_copyTexSubImage(Texture2D, 0, 0, 0, 0, 0, width, height);

    private static nint Resolve(string name)
    {
        // raylib's bundled loader keeps every GL function in an exported pointer variable "glad_<name>".
        if (TryLibrary("raylib", out var raylib) && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot))
        {
            var fn = *(nint*)slot;
            if (fn != 0) return fn;
        }
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!TryLibrary(lib, out var gl)) continue;
            if (NativeLibrary.TryGetExport(gl, name, out var fn)) return fn;
            if (NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var glx))
                return GetProc((delegate* unmanaged<byte*, nint>)glx, name);
            if (NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var wgl))
                return GetProc((delegate* unmanaged<byte*, nint>)wgl, name);
        }
        return 0;
    }

    private static nint GetProc(delegate* unmanaged<byte*, nint> getProc, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return getProc(p);
    }

    private static bool TryLibrary(string name, out nint handle) =>
        NativeLibrary.TryLoad(name, typeof(Raylib_cs.Raylib).Assembly, null, out handle) || NativeLibrary.TryLoad(name, out handle);
}
