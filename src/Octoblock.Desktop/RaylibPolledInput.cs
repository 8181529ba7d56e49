using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Octoblock.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>
/// raylib's view of a poll, with the left button's events counted one by one where that can be done.
/// raylib keeps one state per button a frame, so a click whose press and release arrive in the same
/// poll leaves nothing; its window library (GLFW, built into the raylib library) calls a handler for
/// each button event, and raylib's own handler is chained behind one of ours. raylib does not export
/// the call that sets it, but on Linux the library ships with its symbol table, where it is found;
/// elsewhere (or when it is not there) the per-frame states are all there is.
/// </summary>
internal sealed unsafe class RaylibPolledInput : IPolledInput
{
    const int Capacity = 64;

    static readonly bool[] Events = new bool[Capacity];
    static int _count;
    static int _read;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibHandler;

    public bool CountsButtonEvents { get; private set; }

    /// <summary>After the window opened, on the main thread.</summary>
    public void TryCountButtonEvents()
    {
        if (CountsButtonEvents)
            return;
        try
        {
            if (FindSetMouseButtonCallback() is not { } set)
            {
                Log.Info("Mouse: button events not counted one by one here; quick clicks within one frame may be lost");
                return;
            }
            var window = (nint)GetWindowHandle();
            if (window == 0)
                return;
            var previous = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)set)(window, &OnButton);
            _raylibHandler = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            CountsButtonEvents = true;
            Log.Info("Mouse: button events counted one by one");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            Log.Info("Mouse: button events not counted one by one: " + e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 a press, 0 a release (2, a repeat, is not sent for buttons).
        if (button == 0 && action is 0 or 1 && _count < Capacity)
            Events[_count++] = action == 1;
        if (_raylibHandler != null)
            _raylibHandler(window, button, action, mods);
    }

    public bool TryNextButtonEvent(out bool down)
    {
        if (_read < _count)
        {
            down = Events[_read++];
            return true;
        }
        _count = 0;
        _read = 0;
        down = false;
        return false;
    }

    public bool ButtonDown => IsMouseButtonDown(MouseButton.Left);
    public bool ButtonPressed => IsMouseButtonPressed(MouseButton.Left);
    public bool ButtonReleased => IsMouseButtonReleased(MouseButton.Left);

    public int NextKeyPressed() => GetKeyPressed();

    public int NextCharPressed() => GetCharPressed();

    public bool IsKeyDown(int nativeKey) => Raylib.IsKeyDown((KeyboardKey)nativeKey);

    // The address of GLFW's glfwSetMouseButtonCallback inside the loaded raylib library: its place in
    // the file's symbol table, moved by as much as an exported function's place moved when it loaded.
    static nint? FindSetMouseButtonCallback()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow))
            return null;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr))
            return null;
        DlInfo info;
        if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(initWindow, &info) == 0 || info.FileName == 0
            || Marshal.PtrToStringUTF8(info.FileName) is not { Length: > 0 } path)
            return null;
        // The file the running library was mapped from, so a regular file.
        if (!File.Exists(path))
            return null;
        var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback");
        if (symbols is not [var initAt, var setAt] || initAt == 0 || setAt == 0)
            return null;
        return initWindow - (nint)initAt + (nint)setAt;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}

/// <summary>Values of named functions in an ELF64 file's symbol table (0 for one not there).</summary>
internal static class ElfSymbols
{
    const int SymbolTable = 2;
    const int SymbolSize = 24;
    const int FunctionType = 2;

    public static ulong[]? Read(string path, params string[] names)
    {
        var found = new ulong[names.Length];
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        var length = RandomAccess.GetLength(file);
        Span<byte> header = stackalloc byte[64];
        if (RandomAccess.Read(file, header, 0) != 64 || header[0] != 0x7f || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
            || header[4] != 2 || header[5] != 1)
            return null;
        var sectionsAt = BitConverter.ToInt64(header[0x28..]);
        var sectionSize = BitConverter.ToUInt16(header[0x3A..]);
        var sectionCount = BitConverter.ToUInt16(header[0x3C..]);
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + (long)sectionSize * sectionCount > length)
            return null;
        var sections = new byte[sectionSize * sectionCount];
        RandomAccess.Read(file, sections, sectionsAt);
        for (var i = 0; i < sectionCount; i++)
        {
            var s = sections.AsSpan(i * sectionSize, 64);
            if (BitConverter.ToUInt32(s[4..]) != SymbolTable)
                continue;
            var tableAt = BitConverter.ToInt64(s[0x18..]);
            var tableSize = BitConverter.ToInt64(s[0x20..]);
            var link = BitConverter.ToInt32(s[0x28..]);
            if (link < 0 || link >= sectionCount)
                return null;
            var strings = sections.AsSpan(link * sectionSize, 64);
            var stringsAt = BitConverter.ToInt64(strings[0x18..]);
            var stringsSize = BitConverter.ToInt64(strings[0x20..]);
            if (tableAt < 0 || tableSize < 0 || tableAt + tableSize > length || stringsAt < 0 || stringsSize < 0 || stringsAt + stringsSize > length
                || tableSize > 64 << 20 || stringsSize > 64 << 20)
                return null;
            var table = new byte[tableSize];
            var text = new byte[stringsSize];
            RandomAccess.Read(file, table, tableAt);
            RandomAccess.Read(file, text, stringsAt);
            var wanted = Array.ConvertAll(names, Encoding.ASCII.GetBytes);
            for (var at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var sym = table.AsSpan(at, SymbolSize);
                if ((sym[4] & 0xf) != FunctionType)
                    continue;
                var nameAt = BitConverter.ToInt32(sym);
                if (nameAt <= 0 || nameAt >= text.Length)
                    continue;
                var end = Array.IndexOf(text, (byte)0, nameAt);
                if (end < 0)
                    continue;
                var name = text.AsSpan(nameAt, end - nameAt);
                for (var k = 0; k < wanted.Length; k++)
                    if (name.SequenceEqual(wanted[k]))
                        found[k] = BitConverter.ToUInt64(sym[8..]);
            }
            return found;
        }
        return null;
    }
}
