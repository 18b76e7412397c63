using System.Runtime.InteropServices;

namespace Sumtopia.Engine;

/// <summary>What the desktop's GL driver says about itself: the renderer's name, and from it whether it draws in software.</summary>
public static class GraphicsRenderer
{
    private const uint GlRenderer = 0x1F01;

    // Names the common software rasterisers put in their renderer string.
    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "microsoft basic render", "gdi generic", "apple software renderer"];

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    /// <summary>True when the renderer string names a rasteriser that draws on the processor.</summary>
    public static bool IsSoftware(string? renderer) =>
        !string.IsNullOrWhiteSpace(renderer) && SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>The renderer string of the GL context current on this thread; null when there is none or no GL library answers.</summary>
    public static string? Read()
    {
        foreach (var library in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export)) continue;
            var text = Marshal.GetDelegateForFunctionPointer<GetString>(export)(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        return null;
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}
