// AlsaQuiet: keeps the ALSA library's own error printing quiet while the audio device is probed. On a
// machine without a sound card, ALSA writes a few dozen lines to stderr as the device search tries it;
// the game says the one thing that matters itself. Nothing happens where ALSA is not installed.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Audio;

internal static unsafe class AlsaQuiet
{
    /// <summary>Runs <paramref name="probe"/> with ALSA's error handler set to one that prints nothing.</summary>
    public static void During(Action probe)
    {
        var setHandler = SetHandler();
        if (setHandler is null) { probe(); return; }
        setHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        try { probe(); }
        finally { setHandler(IntPtr.Zero); } // null puts ALSA's default handler back
    }

    static IntPtr cached;
    static bool looked;

    static delegate* unmanaged[Cdecl]<IntPtr, int> SetHandler()
    {
        if (!looked)
        {
            looked = true;
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var library))
                NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out cached);
        }
        return (delegate* unmanaged[Cdecl]<IntPtr, int>)cached;
    }

    // ALSA's handler is variadic; the fixed arguments come first and a callee that ignores the rest is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
