using System.Text;

namespace Tumblers.Platform.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the new contents go to a temporary
/// file beside the target, are flushed to the disk, and then take the target's place in one rename.
/// The copy being replaced is kept as <see cref="BackupPathOf"/>. Calls block on disk I/O; callers that
/// must stay responsive run them on another thread. Concurrent writes to the same path are not supported.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Where the copy replaced by the last <see cref="Write(string, ReadOnlySpan{byte})"/> is kept: PATH + ".bak".</summary>
    public static string BackupPathOf(string path) => path + ".bak";

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="contents"/>, creating its directory
    /// if needed. After a crash at any point the target holds either the old or the new contents in full.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the disk refuses;
    /// the target is then unchanged.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        var target = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);

        // A fixed name rather than a random one, so a write cut short by a crash leaves no litter behind:
        // the next write simply starts the temporary over.
        var temporary = target + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            MoveIntoPlace(temporary, target);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Writes <paramref name="contents"/> as UTF-8 (no byte-order mark); see <see cref="Write(string, ReadOnlySpan{byte})"/>.</summary>
    public static void Write(string path, string contents) => Write(path, Utf8WithoutMark.GetBytes(contents));

    /// <summary>
    /// The file's bytes, or null when it (or its directory) does not exist. Other failures to read throw
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static byte[]? TryReadBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The file's text (UTF-8 unless a byte-order mark says otherwise), or null when it does not exist.
    /// Other failures to read throw as <see cref="TryReadBytes"/> does.
    /// </summary>
    public static string? TryRead(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    private static void MoveIntoPlace(string temporary, string target)
    {
        if (File.Exists(target))
        {
            try
            {
                // The backup is linked (or copied) before the rename, so the target never goes missing.
                File.Replace(temporary, target, BackupPathOf(target), ignoreMetadataErrors: true);
                return;
            }
            catch (FileNotFoundException) when (File.Exists(temporary) && !File.Exists(target))
            {
                // The target vanished between the check and the replace: nothing to keep, fall through.
            }
        }

        File.Move(temporary, target, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write already failed; a stale temporary is overwritten by the next attempt.
        }
    }
}
