using System.Runtime.InteropServices;

namespace Glidepath.Engine;

/// <summary>
/// Tells a regular file from the other things a path can name. The game opens regular files only: a pipe in place of
/// the save would hold start-up forever, a device in place of a level would be read without end, and a link would let
/// a write reach outside the data folder.
/// </summary>
public static unsafe class FileKinds
{
    /// <summary>What <paramref name="path"/> itself is; a link is <see cref="FileKind.Link"/>, whatever it points at.</summary>
    public static FileKind Of(string path) => Classify(path, followLink: false);

    /// <summary>What <paramref name="path"/> is once every link on the way is followed.</summary>
    public static FileKind Behind(string path) => Classify(path, followLink: true);

    /// <summary>"a named pipe", "a device", ... for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.Link => "a link",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        _ => "a socket",
    };

    private static FileKind Classify(string path, bool followLink)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows()) return ClassifyByAttributes(path, followLink);
        var status = default(FileStatus);
        int result = followLink ? Stat(path, &status) : LStat(path, &status);
        if (result != 0) return FileKind.Missing;
        return (status.Mode & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeFolder => FileKind.Folder,
            TypeLink => FileKind.Link,
            TypePipe => FileKind.Pipe,
            TypeSocket => FileKind.Socket,
            _ => FileKind.Device,
        };
    }

    // Windows has no pipes or devices among the files of a folder; a link shows as a reparse point.
    private static FileKind ClassifyByAttributes(string path, bool followLink)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (!info.Exists) return FileKind.Missing;
        if (info.LinkTarget != null)
        {
            if (!followLink) return FileKind.Link;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null || !target.Exists) return FileKind.Missing;
            info = target;
        }
        return info is DirectoryInfo ? FileKind.Folder : FileKind.Regular;
    }

    // The file status of the runtime's own native layer, which every .NET file call on Unix reads: the mode comes
    // second, after a field of flags, in the runtime's own numbering of the file types. The rest is room to spare.
    [StructLayout(LayoutKind.Sequential)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
        public fixed byte Rest[256];
    }

    private const int TypeMask = 0xF000, TypePipe = 0x1000, TypeFolder = 0x4000, TypeRegular = 0x8000, TypeLink = 0xA000, TypeSocket = 0xC000;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Stat(string path, FileStatus* output);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int LStat(string path, FileStatus* output);
}
