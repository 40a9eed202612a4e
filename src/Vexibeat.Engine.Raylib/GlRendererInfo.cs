using System.Runtime.InteropServices;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// Asks the OpenGL driver what draws (GL_RENDERER), e.g. "llvmpipe (LLVM 15.0.6, 256 bits)" for Mesa's
/// software rasterizer. Raylib only prints it to its log, so it is read from the system's GL library
/// directly, with the window's context current.
/// </summary>
internal static unsafe class GlRendererInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] s_libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>The renderer's name, or null when it cannot be asked (no GL library found, no context).</summary>
    public static string? Query()
    {
        foreach (var name in s_libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(library, "glGetString", out var export)) continue;
                var getString = (delegate* unmanaged<uint, byte*>)export;
                var text = getString(GlRenderer);
                if (text is not null) return Marshal.PtrToStringUTF8((nint)text);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                // Not this library; try the next.
            }
        }
        return null;
    }
}
