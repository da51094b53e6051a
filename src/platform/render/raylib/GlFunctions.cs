using System.Runtime.InteropServices;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// The few OpenGL entry points that rlgl does not wrap: 32-bit index draws (rlgl draws 16-bit indices
/// only), clearing depth alone, and the front-face winding. Taken from the GL loader inside the raylib
/// library (its exported function-pointer table), else from the system GL library.
/// </summary>
internal static unsafe class GlFunctions
{
    public const uint Triangles = 0x0004, UnsignedInt = 0x1405, DepthBufferBit = 0x0100, Cw = 0x0900, Ccw = 0x0901;

    private static delegate* unmanaged<uint, int, uint, void*, int, void> s_drawElementsInstanced;
    private static delegate* unmanaged<uint, void> s_clear;
    private static delegate* unmanaged<uint, void> s_frontFace;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> s_readPixels;
    private static delegate* unmanaged<uint, int, void> s_pixelStore;

    public static bool Loaded { get; private set; }

    /// <summary>Resolves the functions; needs a current GL context (after the window opens).</summary>
    public static bool Load()
    {
        if (Loaded) return true;
        s_drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)Resolve("glDrawElementsInstanced");
        s_clear = (delegate* unmanaged<uint, void>)Resolve("glClear");
        s_frontFace = (delegate* unmanaged<uint, void>)Resolve("glFrontFace");
        s_readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Resolve("glReadPixels");
        s_pixelStore = (delegate* unmanaged<uint, int, void>)Resolve("glPixelStorei");
        Loaded = s_drawElementsInstanced != null && s_clear != null && s_frontFace != null;
        return Loaded;
    }

    public static void DrawElementsInstanced(int count, long byteOffset, int instances) =>
        s_drawElementsInstanced(Triangles, count, UnsignedInt, (void*)byteOffset, instances);

    public static void ClearDepth() => s_clear(DepthBufferBit);

    public static void FrontFace(uint mode) => s_frontFace(mode);

    /// <summary>Whether <see cref="ReadPixelsRgba"/> can be used.</summary>
    public static bool CanReadPixels => s_readPixels != null && s_pixelStore != null;

    /// <summary>
    /// Reads the bound framebuffer's rectangle as tightly packed BGRA rows, bottom-up (GL's own order): the
    /// window's own pixel layout, so the driver copies rows instead of converting every pixel.
    /// </summary>
    public static void ReadPixelsBgra(int x, int y, int width, int height, byte* destination)
    {
        const uint PackAlignment = 0x0D05, Bgra = 0x80E1, UnsignedByte = 0x1401;
        s_pixelStore(PackAlignment, 1);
        s_readPixels(x, y, width, height, Bgra, UnsignedByte, destination);
    }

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
