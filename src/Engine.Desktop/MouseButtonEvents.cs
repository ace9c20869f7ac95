using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glidepath.Desktop;

/// <summary>
/// The mouse button presses and releases the window receives, counted one by one as they come. Raylib keeps only the
/// state each frame ends in, so a press and release inside one frame (a touchpad's tap-to-click) leaves no trace
/// there. Raylib builds GLFW in and exports none of it; on Linux the bundled library keeps its symbol table, so the
/// hook finds GLFW's mouse button setter there by name and puts its own handler in front of Raylib's, which it calls
/// on. Where that cannot be done the window works as before, from the state alone.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    public const int Buttons = 3;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylib;
    private static readonly int[] Presses = new int[Buttons];
    private static readonly int[] Releases = new int[Buttons];

    /// <summary>Hooks the open window; false with the reason where the presses are not seen one by one.</summary>
    public static bool Install(out string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            problem = "only the Linux build of the bundled Raylib names GLFW's functions";
            return false;
        }
        try
        {
            var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(raylib, nameof(Raylib.InitWindow), out nint initWindow))
            {
                problem = "Raylib exports no InitWindow";
                return false;
            }
            string? file = MappedFile(initWindow);
            if (file == null)
            {
                problem = "the file Raylib was loaded from is not in /proc/self/maps";
                return false;
            }
            var symbols = ElfSymbols.Read(file, [nameof(Raylib.InitWindow), "glfwSetMouseButtonCallback"]);
            if (symbols[0] == 0 || symbols[1] == 0)
            {
                problem = $"{file} keeps no symbol table with GLFW's functions";
                return false;
            }
            nint setterAddress = initWindow - (nint)symbols[0] + (nint)symbols[1];
            var setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setterAddress;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                problem = "no window is open";
                return false;
            }
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> own = &OnButton;
            var previous = setter(window, own);
            // Hooking the same window again hands back this handler: Raylib's is the one already kept.
            if ((nint)previous != (nint)own) _raylib = previous;
            Array.Clear(Presses);
            Array.Clear(Releases);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or FormatException or ArgumentOutOfRangeException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Whether <paramref name="button"/> went down and up since the last call, and forgets both.</summary>
    public static void Take(int button, out bool pressed, out bool released)
    {
        pressed = Presses[button] > 0;
        released = Releases[button] > 0;
        Presses[button] = 0;
        Releases[button] = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button is >= 0 and < Buttons)
        {
            // GLFW_RELEASE 0, GLFW_PRESS 1.
            if (action == 1) Presses[button]++;
            else if (action == 0) Releases[button]++;
        }
        if (_raylib != null) _raylib(window, button, action, mods);
    }

    // The file mapped at the address, from the process's own list of mappings.
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal);
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            int path = line.IndexOf('/', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash || path < 0) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)) continue;
            if (at >= start && at < end) return line[path..];
        }
        return null;
    }

    /// <summary>The values of named functions in the full symbol table of a 64-bit little-endian ELF file.</summary>
    private static class ElfSymbols
    {
        private const int SymbolTable = 2;
        private const int FunctionType = 2;

        /// <summary>Each name's value, or 0 where the file has no such function.</summary>
        public static ulong[] Read(string path, string[] names)
        {
            byte[] elf = File.ReadAllBytes(path);
            var found = new ulong[names.Length];
            if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
                throw new FormatException($"{path} is not a 64-bit little-endian ELF file");
            var file = elf.AsSpan();
            ulong sections = U64(file, 0x28);
            int sectionSize = U16(file, 0x3a), count = U16(file, 0x3c);
            for (int s = 0; s < count; s++)
            {
                var section = Slice(file, sections + (ulong)(s * sectionSize), 64);
                if (U32(section, 4) != SymbolTable) continue;
                var table = Slice(file, U64(section, 0x18), U64(section, 0x20));
                var strings = Slice(file, U64(Slice(file, sections + (ulong)((int)U32(section, 0x28) * sectionSize), 64), 0x18), ulong.MaxValue);
                for (int at = 0; at + 24 <= table.Length; at += 24)
                {
                    var symbol = table.Slice(at, 24);
                    if ((symbol[4] & 0xf) != FunctionType || U16(symbol, 6) == 0) continue;
                    var name = strings[(int)U32(symbol, 0)..];
                    name = name[..Math.Max(0, name.IndexOf((byte)0))];
                    for (int n = 0; n < names.Length; n++)
                        if (found[n] == 0 && name.Length == names[n].Length && Matches(name, names[n])) found[n] = U64(symbol, 8);
                }
            }
            return found;
        }

        private static bool Matches(ReadOnlySpan<byte> name, string wanted)
        {
            for (int i = 0; i < name.Length; i++)
                if (name[i] != wanted[i]) return false;
            return true;
        }

        // A part of the file; a length past its end is cut at the end, an offset past it is a broken file.
        private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong offset, ulong length)
        {
            if (offset > (ulong)file.Length) throw new FormatException("the ELF file points past its end");
            return file.Slice((int)offset, (int)Math.Min(length, (ulong)file.Length - offset));
        }

        private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
        private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
        private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
    }
}
