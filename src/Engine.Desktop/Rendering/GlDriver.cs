// GlDriver: two things of the OpenGL driver raylib does not pass on: glFlush, which hands the commands
// issued so far to the driver without waiting for them (a software driver starts rasterising them on its
// worker threads while we go on issuing), and the renderer's name for reports. Both come straight from the
// platform's GL library; where it cannot be found, Flush does nothing and the name is empty.
using System.Runtime.InteropServices;

namespace Engine.Desktop.Rendering;

public static class GlDriver
{
    const uint GlRenderer = 0x1F01;

    delegate void FlushFunction();
    delegate IntPtr GetStringFunction(uint name);

    static readonly FlushFunction? flush;
    static readonly GetStringFunction? getString;

    static GlDriver()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glFlush", out var f)) flush = Marshal.GetDelegateForFunctionPointer<FlushFunction>(f);
            if (NativeLibrary.TryGetExport(library, "glGetString", out var g)) getString = Marshal.GetDelegateForFunctionPointer<GetStringFunction>(g);
            if (flush is not null) return;
        }
    }

    /// <summary>Sends the commands issued so far on their way; call it only with the window's context current.</summary>
    public static void Flush() => flush?.Invoke();

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", say), or "" when it cannot be read.</summary>
    public static string RendererName()
    {
        var text = getString?.Invoke(GlRenderer) ?? IntPtr.Zero;
        return text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text) ?? "";
    }
}
