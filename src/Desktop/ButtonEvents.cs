using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Wingrush.Desktop;

/// <summary>
/// The left mouse button's presses and releases in the order the window had them. raylib keeps
/// only the button's state at each frame, so a click that goes down and up between two frames
/// (a macro tool, a remote desktop, a slow frame) leaves no trace there. raylib's GLFW isn't
/// exported, but the shipped libraylib.so keeps its symbol table: we find GLFW's
/// set-mouse-button-callback in it, put ours in front of raylib's and pass every event on.
/// Everything is checked first (the library's load address against an export, the callback we
/// replace against raylib's own); when anything doesn't match, nothing is hooked and the host
/// reads the button's state a frame at a time, as before.
/// </summary>
internal static unsafe class ButtonEvents
{
    private const int Capacity = 64;
    private static readonly (bool Down, Vector2 Where)[] Ring = new (bool, Vector2)[Capacity];
    private static int _head, _count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;
    private static IntPtr _window;

    /// <summary>True once the window's button events come through <see cref="Next"/>.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Hooks the window's button callback; the reason when it can't.</summary>
    public static bool TryHook(out string whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) { whyNot = "only the Linux build of raylib is known"; return false; }
        try
        {
            string path = LoadedPath("libraylib.so");
            if (path == null) { whyNot = "libraylib.so isn't among the loaded libraries"; return false; }
            var symbols = LocalSymbols(path, "IsKeyPressed", "glfwSetMouseButtonCallback", "MouseButtonCallback", "glfwGetCurrentContext");
            if (symbols == null) { whyNot = "libraylib.so has no symbol table"; return false; }
            if (!NativeLibrary.TryLoad(path, out var lib) || !NativeLibrary.TryGetExport(lib, "IsKeyPressed", out var export))
            {
                whyNot = "libraylib.so's exports can't be read";
                return false;
            }
            if (symbols.Any(s => s == 0)) { whyNot = "libraylib.so doesn't name GLFW's button callback"; return false; }
            long bias = (long)export - (long)symbols[0];
            // raylib's window is GLFW's current context: GLFW's own answer, read from its thread state.
            var window = ((delegate* unmanaged[Cdecl]<IntPtr>)(bias + (long)symbols[3]))();
            if (window == IntPtr.Zero || window != (IntPtr)Raylib.GetWindowHandle()) { whyNot = "raylib's window isn't GLFW's current one"; return false; }
            if (Hooked && window == _window) return true;
            Hooked = false; // another window than the one hooked (the last one was closed)
            _head = _count = 0;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)symbols[1]);
            IntPtr previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            if ((long)previous != bias + (long)symbols[2])
            {
                set(window, previous); // not raylib's callback: put it back as it was
                whyNot = "the window's button callback isn't raylib's";
                return false;
            }
            _raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            _window = window;
            Hooked = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            whyNot = e.Message;
            return false;
        }
    }

    /// <summary>The oldest button change not yet taken; false when none is left.</summary>
    public static bool Next(out bool down, out Vector2 where)
    {
        if (_count == 0) { down = false; where = default; return false; }
        (down, where) = Ring[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    // Called by GLFW inside raylib's event poll, on the main thread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        _raylibCallback(window, button, action, mods);
        if (button != 0 || action > 1) return;
        // A full ring drops the newest; the host's check of the button's state then squares it.
        if (_count == Capacity) return;
        Ring[(_head + _count) % Capacity] = (action == 1, Raylib.GetMousePosition());
        _count++;
    }

    // Where a loaded library's file is, from the process's own map.
    private static string LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + name, StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }

    // The values of named symbols in an ELF64 file's full symbol table (0: not there); null without one.
    private static ulong[] LocalSymbols(string path, params string[] names)
    {
        using var file = File.OpenRead(path);
        Span<byte> header = stackalloc byte[64];
        file.ReadExactly(header);
        if (header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F' || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException("libraylib.so isn't a 64-bit little-endian ELF file");
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        var sections = new byte[sectionSize * sectionCount];
        file.Position = sectionsAt;
        file.ReadExactly(sections);
        for (int i = 0; i < sectionCount; i++)
        {
            var s = sections.AsSpan(i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != 2) continue; // SHT_SYMTAB
            var table = Read(file, s);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
            var strings = Read(file, sections.AsSpan(link * sectionSize, sectionSize));
            var wanted = names.Select(Encoding.ASCII.GetBytes).ToArray();
            var values = new ulong[names.Length];
            for (int at = 0; at + 24 <= table.Length; at += 24)
            {
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(at));
                if (name <= 0 || name >= strings.Length) continue;
                int end = Array.IndexOf(strings, (byte)0, name);
                if (end < 0) continue;
                var text = strings.AsSpan(name, end - name);
                for (int w = 0; w < wanted.Length; w++)
                    if (text.SequenceEqual(wanted[w])) values[w] = BinaryPrimitives.ReadUInt64LittleEndian(table.AsSpan(at + 8));
            }
            return values;
        }
        return null;
    }

    private static byte[] Read(FileStream file, ReadOnlySpan<byte> section)
    {
        long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
        if (offset < 0 || size < 0 || offset + size > file.Length) throw new InvalidDataException("libraylib.so's section table points outside the file");
        var bytes = new byte[size];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
