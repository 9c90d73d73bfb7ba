using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Hueline.Engine;
using Raylib_cs;

namespace Hueline.Desktop.Window;

/// <summary>
/// Routes raylib's own messages (and GLFW's, which raylib passes on) into the game's log at their
/// level, so that everything the game prints has one format. The level raylib is set to still
/// decides which messages come at all. Raylib may log from any thread, the sound thread too.
/// </summary>
public static unsafe class LibraryLog
{
    // Longer messages are cut; raylib's own buffer is smaller.
    private const int MessageBytes = 512;

    private static LogSink target;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> format;
    private static readonly object gate = new();

    /// <summary>
    /// Sends raylib's messages to a log from now on (a later call moves them to another log). False,
    /// and raylib keeps printing them itself, where the C library's formatter cannot be found.
    /// </summary>
    public static bool RouteTo(LogSink log)
    {
        lock (gate)
        {
            Volatile.Write(ref target, log);
            if (format != null) return true;
            if (!TryFindFormatter(out var f)) return false;
            format = f;
            Raylib.SetTraceLogCallback(&OnMessage);
            return true;
        }
    }

    private static bool TryFindFormatter(out delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> f)
    {
        f = null;
        string library, name;
        if (OperatingSystem.IsWindows()) (library, name) = ("msvcrt.dll", "_vsnprintf");
        else if (OperatingSystem.IsMacOS()) (library, name) = ("/usr/lib/libSystem.B.dylib", "vsnprintf");
        else (library, name) = ("libc.so.6", "vsnprintf");
        if (!NativeLibrary.TryLoad(library, out var lib) || !NativeLibrary.TryGetExport(lib, name, out var export)) return false;
        f = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)export;
        return true;
    }

    /// <summary>The game's level for one of raylib's.</summary>
    public static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    // The arguments are a C va_list: it is formatted exactly once (formatting consumes it on x64 Linux),
    // into a buffer on the stack; the one allocation is the line's text.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var log = Volatile.Read(ref target);
            if (log == null || text == null) return;
            byte* buffer = stackalloc byte[MessageBytes];
            int n = format(buffer, MessageBytes, text, args);
            // A cut message reports the length it would have had; some formatters give -1 for it.
            if (n < 0 || n >= MessageBytes) n = MessageBytes - 1;
            buffer[n] = 0;
            n = new ReadOnlySpan<byte>(buffer, n).IndexOf((byte)0) is var end and >= 0 ? end : n;
            log.Write(new LogLine(LevelOf((TraceLogLevel)level), Encoding.UTF8.GetString(buffer, n).TrimEnd()));
            // Raylib ends the process after a fatal message when it prints it itself; so does the game.
            if ((TraceLogLevel)level == TraceLogLevel.Fatal) Environment.Exit(1);
        }
        catch
        {
            // Nothing may unwind into raylib's native frames: a message lost is the lesser harm.
        }
    }
}
