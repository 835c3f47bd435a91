using System.Runtime.InteropServices;

namespace Host.Resources;

/// <summary>What a path names, the path's last part itself and not what a symbolic link there points to. The
/// runtime's file information cannot tell a device or a named pipe from a regular file, so on Linux the system is
/// asked directly.</summary>
internal static partial class FileKind
{
    public enum Kind { Missing, Regular, Directory, Link, Other }

    const int AtCurrentFolder = -100;
    const int AtNoFollow = 0x100;
    const uint WantType = 1;
    const int NoSuchEntry = 2, NotAFolder = 20;

    public static Kind Of(string path) => OperatingSystem.IsLinux() ? OfLinux(path) : OfAttributes(path);

    static Kind OfLinux(string path)
    {
        if (statx(AtCurrentFolder, path, AtNoFollow, WantType, out var status) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is NoSuchEntry or NotAFolder) return Kind.Missing;
            throw new IOException($"cannot look at {path}: error {errno}");
        }
        return (status.mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0xA000 => Kind.Link,
            _ => Kind.Other,
        };
    }

    static Kind OfAttributes(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return Kind.Link;
        if (Directory.Exists(path)) return Kind.Directory;
        if (!info.Exists) return Kind.Missing;
        return (info.Attributes & FileAttributes.Device) != 0 ? Kind.Other : Kind.Regular;
    }

    // struct statx has the same layout on every Linux architecture; only its start is read.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    struct Status
    {
        public uint mask, blockSize;
        public ulong attributes;
        public uint links, uid, gid;
        public ushort mode;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int folder, string path, int flags, uint mask, out Status status);
}
