using System.Diagnostics;
using Host.Resources;

namespace Reliability.Tests.Support;

/// <summary>A data folder with only a few pages of room, that can be given more later: a small tmpfs where
/// this machine lets the tests mount one, otherwise <see cref="NoSpaceStandIn"/>.</summary>
public abstract class SmallStorage : IDisposable
{
    public const int Page = 4096;

    public string folder { get; }

    protected SmallStorage(string folder) => this.folder = folder;

    /// <summary>What the folder is, for messages: "tmpfs" or "no-space stand-in".</summary>
    public abstract string kind { get; }

    public abstract void MakeRoom();

    public abstract void Dispose();

    /// <summary>A "tmpfs" falls back to the stand-in where mounting is not allowed.</summary>
    public static SmallStorage Create(string kind, string folder, int freePages) =>
        (kind == "tmpfs" ? SmallTmpfs.TryMount(folder, freePages) : null) ?? (SmallStorage)new NoSpaceStandIn(folder, freePages);
}

/// <summary>A real tmpfs of one page more than asked, that page taken by a filler file.</summary>
sealed class SmallTmpfs : SmallStorage
{
    SmallTmpfs(string folder) : base(folder) { }

    public override string kind => "tmpfs";

    public static SmallTmpfs? TryMount(string folder, int freePages)
    {
        if (!OperatingSystem.IsLinux() || Run("mount", "-t", "tmpfs", "-o", $"size={(freePages + 1) * Page}", "tmpfs", folder) != 0)
            return null;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "filler"), new byte[Page]);
        }
        catch (IOException)
        {
            Run("umount", folder);
            return null;
        }
        return new SmallTmpfs(folder);
    }

    public override void MakeRoom() => Assert.Equal(0, Run("mount", "-o", "remount,size=64m", folder));

    public override void Dispose() => Run("umount", "-l", folder);

    static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}

/// <summary>Stands in for a small file system where mounting one is not allowed: the cache's writes fail with
/// "No space left on device" (ENOSPC) once the files of the folder would take more pages than there are.
/// Only the cache's own writes go through it.</summary>
sealed class NoSpaceStandIn : SmallStorage
{
    readonly Func<string, FileMode, Stream> saved = CacheFile.open;
    int pages;

    public NoSpaceStandIn(string folder, int freePages) : base(folder)
    {
        pages = freePages;
        CacheFile.open = (path, mode) => new Limited(this, path, mode);
    }

    public override string kind => "no-space stand-in";

    public override void MakeRoom() => pages = int.MaxValue / 2;

    public override void Dispose() => CacheFile.open = saved;

    long PagesInUse() => Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
        .Sum(f => (new FileInfo(f).Length + Page - 1) / Page);

    sealed class Limited(NoSpaceStandIn storage, string path, FileMode mode)
        : FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite, 1)
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            long grown = (Math.Max(Length, Position + count) + Page - 1) / Page - (Length + Page - 1) / Page;
            if (grown > 0 && storage.PagesInUse() + grown > storage.pages)
                throw new IOException("No space left on device : '" + Name + "'", 28);
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void WriteByte(byte value) => Write([value], 0, 1);
    }
}
