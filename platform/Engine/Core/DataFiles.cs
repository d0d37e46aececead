using System.Globalization;
using System.Runtime.InteropServices;

namespace Strata.Engine;

/// <summary>
/// File operations for the player's data folder: writes that reach the disk before they are renamed
/// into place, folders flushed after a rename, and entries in the way (a folder where a file belongs,
/// a file or a symbolic link where a folder belongs) moved aside instead of followed or overwritten.
/// </summary>
public static partial class DataFiles
{
    /// <summary>Whether the entry at <paramref name="path"/> is a symbolic link (to anything, or dangling).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>Whether anything (file, folder or link) sits at <paramref name="path"/>.</summary>
    public static bool Occupied(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    /// <summary>A real folder (not a link to one).</summary>
    public static bool IsFolder(string path) => Directory.Exists(path) && !IsLink(path);

    /// <summary>A real file (not a link to one).</summary>
    public static bool IsFile(string path) => File.Exists(path) && !IsLink(path);

    /// <summary>
    /// Renames whatever is at <paramref name="path"/> to a free name beside it ("name.aside-TIME", a link is
    /// renamed, never followed). Returns the new name, or null when nothing was there.
    /// </summary>
    public static string? MoveAside(string path)
    {
        if (!Occupied(path)) return null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.aside-{stamp}";
        for (int n = 2; Occupied(aside); n++) aside = $"{path}.aside-{stamp}-{n}";
        // rename(2) either way: a link is renamed itself, whatever it points at.
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// Removes a file or a link (the link itself), or a whole real folder; links inside it are removed, not
    /// followed, each named to <paramref name="linkRemoved"/> when given.
    /// </summary>
    public static void Delete(string path, Action<string>? linkRemoved = null)
    {
        if (IsLink(path))
        {
            File.Delete(path);
            linkRemoved?.Invoke(path);
            return;
        }
        if (File.Exists(path)) { File.Delete(path); return; }
        if (!Directory.Exists(path)) return;
        foreach (var entry in Directory.EnumerateFileSystemEntries(path).ToArray()) Delete(entry, linkRemoved);
        Directory.Delete(path, false);
    }

    /// <summary>
    /// Makes sure <paramref name="folder"/> is a real folder reached from <paramref name="root"/> through real
    /// folders only: a file or link on the way is moved aside (reported through <paramref name="report"/>) and
    /// the folder created. <paramref name="folder"/> must lie under <paramref name="root"/>.
    /// </summary>
    public static void EnsureFolder(string root, string folder, Action<string>? report = null)
    {
        string rel = Path.GetRelativePath(root, folder);
        if (rel == ".") { Directory.CreateDirectory(root); return; }
        if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel))
            throw new IOException($"'{folder}' is not inside the data folder '{root}'");
        string current = root;
        Directory.CreateDirectory(root);
        foreach (var part in rel.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            if (IsFolder(current)) continue;
            if (Occupied(current))
            {
                string what = IsLink(current) ? "a symbolic link" : "a file";
                string? aside = MoveAside(current);
                report?.Invoke($"{current} was {what} where a folder belongs; it was moved aside as {aside}");
            }
            Directory.CreateDirectory(current);
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to "path.tmp", flushes it to the disk, renames it over
    /// <paramref name="path"/> and flushes the folder. A link at either name is replaced, never written
    /// through; a folder at either name is moved aside first (reported through <paramref name="report"/>).
    /// </summary>
    public static void WriteDurable(string path, ReadOnlySpan<byte> bytes, Action<string>? report = null)
    {
        string tmp = path + ".tmp";
        ClearForFile(tmp, report);
        using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        ClearForFile(path, report, keepFiles: true);
        File.Move(tmp, path, overwrite: true);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Copies a file's bytes into a new file and flushes it to the disk.</summary>
    public static void CopyDurable(string source, string dest)
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var output = new FileStream(dest, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        input.CopyTo(output);
        output.Flush(true);
    }

    // Frees a name for a new file: a link or a leftover file of an interrupted write goes, a folder is moved aside.
    private static void ClearForFile(string path, Action<string>? report, bool keepFiles = false)
    {
        if (IsLink(path))
        {
            File.Delete(path);
            report?.Invoke($"{path} was a symbolic link; it was removed, not written through");
            return;
        }
        if (Directory.Exists(path))
        {
            string? aside = MoveAside(path);
            report?.Invoke($"{path} was a folder where a file belongs; it was moved aside as {aside}");
            return;
        }
        if (keepFiles || !File.Exists(path)) return;
        File.Delete(path);
        report?.Invoke($"{path}: the leftover of an interrupted write was removed");
    }

    /// <summary>Flushes a folder's entries (new names, renames) to the disk. Does nothing where the system has no such call.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd = Native.open(folder, 0);
        if (fd < 0) return;
        try { Native.fsync(fd); }
        finally { Native.close(fd); }
    }

    private static partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int fsync(int fd);

        [LibraryImport("libc")]
        internal static partial int close(int fd);
    }
}
