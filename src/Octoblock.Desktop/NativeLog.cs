using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Octoblock.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>
/// Keeps the native libraries' chatter off the player's console. raylib's lines go to the game's log
/// (the file, and the console only with --verbose); the sound library's complaints about a missing
/// sound card are dropped, since the game says in its own words that it runs silently.
/// </summary>
internal static unsafe partial class NativeLog
{
    const int MessageBytes = 1024;

    static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _format;
    static bool _verbose;

    /// <summary>Called before the window opens, so that raylib's own start-up lines are caught too.</summary>
    public static void Install(bool verbose)
    {
        _verbose = verbose;
        _format = FindFormatter();
        SetTraceLogCallback(&OnRaylibLog);
        SetTraceLogLevel(RaylibLevel);
        if (!verbose)
            SilenceAlsa();
    }

    /// <summary>The level raylib filters at; code that lowers it for a noisy call puts it back to this.</summary>
    public static TraceLogLevel RaylibLevel => _verbose ? TraceLogLevel.Info : TraceLogLevel.Warning;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        // An exception must never unwind into native code: that ends the process.
        string message;
        try
        {
            message = Format(text, args);
            // raylib warns about every glyph taller than the nominal size, which the distance field's padding
            // makes most of them: a hundred lines a start that say nothing.
            if (message.StartsWith(OversizedGlyph, StringComparison.Ordinal) && message.EndsWith(OversizedGlyphEnd, StringComparison.Ordinal))
                return;
            if (level >= (int)TraceLogLevel.Error)
                Log.Error("raylib: " + message);
            else
                Log.Info("raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing sensible to do with a line that cannot be formatted.
            return;
        }
        // raylib goes on after its window library failed to start and then crashes for want of a GL
        // context; this line comes first, so the program ends here with its own words instead.
        if (message.StartsWith(PlatformFailed, StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"Octoblock could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}': {message}");
            Environment.Exit(Program.ExitNoDisplay);
        }
    }

    const string OversizedGlyph = "FONT: Character [";
    const string OversizedGlyphEnd = "size is bigger than expected font size";

    const string PlatformFailed = "GLFW: Failed to initialize GLFW";

    static string Format(sbyte* text, sbyte* args)
    {
        if (text == null)
            return "";
        if (_format == null)
            return Marshal.PtrToStringUTF8((nint)text) ?? "";
        var buffer = stackalloc byte[MessageBytes];
        // One pass only: the argument list cannot be read twice.
        var n = _format(buffer, MessageBytes, text, args);
        if (n < 0)
            return Marshal.PtrToStringUTF8((nint)text) ?? "";
        return Encoding.UTF8.GetString(buffer, Math.Min(n, MessageBytes - 1));
    }

    static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["ucrtbase.dll", "msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib"]
            : ["libc.so.6", "libc.so"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "vsnprintf", out var fn))
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)fn;
        }
        return null;
    }

    /// <summary>
    /// Without a sound card the ALSA library prints dozens of lines straight to stderr while the audio
    /// device is tried. It has one switch for that, its error handler, shared by everyone in the process.
    /// </summary>
    static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            return;
        // The handler is variadic; one that reads none of its arguments is safe to hand over.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsa);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
