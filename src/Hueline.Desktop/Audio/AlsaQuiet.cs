using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hueline.Desktop.Audio;

/// <summary>
/// Without a sound card the ALSA library prints a screen of its own errors while the device is
/// looked for; the game says in one line what that means. This sets a quiet error handler in the
/// library before the device opens. Where the library cannot be loaded there is nothing to quiet.
/// </summary>
public static unsafe class AlsaQuiet
{
    private static bool tried;

    public static void Install()
    {
        if (tried) return;
        tried = true;
        if (!OperatingSystem.IsLinux()) return;
        // Kept loaded for the whole run: the sound device opens the same library and uses its handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
        setHandler(&Quiet);
    }

    // The library's handler takes printf-style arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Quiet(nint file, int line, nint function, int err, nint format) { }
}
