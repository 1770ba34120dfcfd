using System.Runtime.InteropServices;
using System.Text;

namespace Tarvel.Engine;

/// <summary>
/// The window's mouse button events one by one, in the order they came. The windowing layer keeps
/// only each button's latest state between two polls, so a press and its release inside one frame
/// (a touchpad tap, a fast click) leave no trace there; its own button callback does see both.
/// The callback is not exported by the native library, so it is found in the library's symbol
/// table and chained in front of the library's own (which keeps working as before). When any of
/// that cannot be done, nothing is installed and the input falls back to the polled state.
/// Main thread only: the callback runs inside the window's event poll.
/// </summary>
internal static unsafe class WindowButtonEvents
{
    public readonly record struct ButtonEvent(int Button, bool Pressed);

    const int Capacity = 64;
    static readonly ButtonEvent[] buffer = new ButtonEvent[Capacity];
    static int count;
    static nint previous;

    /// <summary>The events since the last <see cref="Clear"/>; the oldest beyond the capacity are kept, the rest dropped.</summary>
    public static ReadOnlySpan<ButtonEvent> Pending => buffer.AsSpan(0, count);

    public static bool Installed { get; private set; }

    /// <summary>True when the window says whenever its picture was lost (uncovered, exposed) and must be drawn again.</summary>
    public static bool RefreshInstalled { get; private set; }

    /// <summary>True once since the window last asked for its picture to be drawn again.</summary>
    public static bool TakeRefresh()
    {
        bool asked = refreshAsked;
        refreshAsked = false;
        return asked;
    }

    static bool refreshAsked;
    static nint previousRefresh;

    public static void Clear() => count = 0;

    static nint getCurrentContext, setButtonCallback, setRefreshCallback;

    /// <summary>Installs the callbacks on the window of the current GL context; false when it cannot.</summary>
    public static bool TryInstall()
    {
        try
        {
            if (getCurrentContext == 0 && !FindFunctions())
                return false;
            nint window = ((delegate* unmanaged[Cdecl]<nint>)getCurrentContext)();
            if (window == 0)
                return false;
            // installed on every window (one may open after another closed, even at the same address);
            // ours found already in place is not chained to itself
            count = 0;
            refreshAsked = false;
            nint onButton = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton;
            nint was = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setButtonCallback)(window, onButton);
            if (was != onButton) previous = was;
            Installed = true;
            if (setRefreshCallback != 0)
            {
                nint onRefresh = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh;
                was = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setRefreshCallback)(window, onRefresh);
                if (was != onRefresh) previousRefresh = was;
                RefreshInstalled = true;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>The window library's functions, found in the symbol table of the loaded native library.</summary>
    static bool FindFunctions()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var exported))
            return false;
        Info info;
        if (dladdr(exported, &info) == 0 || info.FileName == 0 || info.Base == 0)
            return false;
        string path = Marshal.PtrToStringUTF8(info.FileName)!;
        var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetWindowRefreshCallback");
        // the table must be of the very file that is loaded: its exported function sits where the table says
        if (symbols is null || info.Base + (nint)symbols[0] != exported || symbols[1] == 0 || symbols[2] == 0)
            return false;
        setButtonCallback = info.Base + (nint)symbols[2];
        setRefreshCallback = symbols[3] == 0 ? 0 : info.Base + (nint)symbols[3];
        getCurrentContext = info.Base + (nint)symbols[1];
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // 1 press, 0 release; anything else (a future repeat) is not an edge
        if (action is 0 or 1 && count < Capacity)
            buffer[count++] = new ButtonEvent(button, action == 1);
        if (previous != 0)
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void OnRefresh(nint window)
    {
        refreshAsked = true;
        if (previousRefresh != 0)
            ((delegate* unmanaged[Cdecl]<nint, void>)previousRefresh)(window);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Info
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int dladdr(nint address, Info* info);
}

/// <summary>The values of named symbols in the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    const uint SymbolTable = 2;

    /// <summary>One value per name (0 for a name not there); none when the file is not such an ELF file or has no full table.</summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        byte[] file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (file.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return null;
        ulong sectionsAt = Read64(span, 0x28);
        int sectionSize = Read16(span, 0x3A), sections = Read16(span, 0x3C);
        if (sectionSize < 64 || sectionsAt == 0 || sectionsAt + (ulong)(sectionSize * sections) > (ulong)file.Length)
            return null;
        var values = new ulong[names.Length];
        var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToArray();
        for (int s = 0; s < sections; s++)
        {
            int header = (int)sectionsAt + s * sectionSize;
            if (Read32(span, header + 4) != SymbolTable)
                continue;
            ulong at = Read64(span, header + 0x18), size = Read64(span, header + 0x20), entry = Read64(span, header + 0x38);
            int link = (int)Read32(span, header + 0x28);
            if (entry < 24 || at + size > (ulong)file.Length || link >= sections)
                return null;
            int strings = (int)sectionsAt + link * sectionSize;
            ulong stringsAt = Read64(span, strings + 0x18), stringsSize = Read64(span, strings + 0x20);
            if (stringsAt + stringsSize > (ulong)file.Length)
                return null;
            var table = span.Slice((int)stringsAt, (int)stringsSize);
            for (ulong e = 0; e + entry <= size; e += entry)
            {
                int symbol = (int)(at + e);
                uint name = Read32(span, symbol);
                if (name >= table.Length)
                    continue;
                var text = table[(int)name..];
                int end = text.IndexOf((byte)0);
                if (end < 0)
                    continue;
                text = text[..end];
                for (int w = 0; w < wanted.Length; w++)
                    if (values[w] == 0 && text.SequenceEqual(wanted[w]))
                        values[w] = Read64(span, symbol + 8);
            }
            return values;
        }
        return null;
    }

    static ushort Read16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint Read32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong Read64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
