/*
 * Turns a ZIP file into files under one folder and hands back their names and paths. Extract first
 * holds the entry count and declared sizes against the options, then takes entries in archive
 * order: CheckedName refuses, skips or normalises the name, the resulting path is compared with
 * the root, and Copy streams the data. The running byte total passes from one Copy to the next, so
 * the limit covers the archive as a whole. Any throw ends the loop and leaves files already
 * written in place.
 */
using System.IO.Compression;

namespace Quorvel.Import.Archive;

/// <summary>
/// Unpacks ZIP archives without trusting them: names that are absolute or climb out of the target
/// are refused, as are links and device entries; sizes are counted as bytes are actually written, so
/// an entry that lies about its size cannot fill the disk. Any refusal fails the whole archive.
/// Packaging junk (__MACOSX folders, dot-files) is skipped.
/// </summary>
public static class SafeZipExtractor
{
    /// <summary>
    /// The top four bits of a Unix file mode hold the file type; the rest are permission and
    /// similar bits.
    /// </summary>
    private const int UnixFileTypeMask = 0xF000;
    private const int UnixRegularFile = 0x8000;
    private const int UnixDirectory = 0x4000;

    /// <summary>Extracts into <paramref name="targetFolder"/> and returns the files written, in archive order.</summary>
    public static List<ExtractedFile> Extract(string zipPath, string targetFolder, ImportOptions options, Action<float>? progress = null, CancellationToken cancellationToken = default)
    {
        var root = Path.GetFullPath(targetFolder);
        Directory.CreateDirectory(root);
        using var archive = OpenArchive(zipPath);
        var entries = archive.Entries;
        if (entries.Count > options.MaxArchiveEntries)
        {
            throw new ModelImportException(ImportFailureKind.Limit, $"The archive has too many entries ({entries.Count:N0}; at most {options.MaxArchiveEntries:N0} are accepted).");
        }

        // Sizes as the archive states them: a cheap early refusal before anything is unpacked,
        // while the total kept during copying covers entries that state too little.
        var declaredTotal = entries.Sum(entry => entry.Length);
        if (declaredTotal > options.MaxArchiveBytes)
        {
            throw TooLarge(options);
        }

        var written = new List<ExtractedFile>();
        long bytesWritten = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var entry = entries[i];
            var name = CheckedName(entry);
            if (name is null)
            {
                continue;
            }

            var destination = Path.GetFullPath(Path.Combine(root, name));
            // The separator is part of the prefix so that a sibling folder does not match: with
            // root /tmp/out, /tmp/out2/a.obj is refused while /tmp/out/a.obj passes.
            if (!destination.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                throw Refused(entry, "it would be written outside the extraction folder");
            }

            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            bytesWritten = Copy(entry, destination, bytesWritten, options, cancellationToken);
            written.Add(new ExtractedFile(name, destination));
            // Skipped entries report nothing, yet count in the divisor: of four entries with a
            // folder last, the final value is 0.75.
            progress?.Invoke((float)(i + 1) / entries.Count);
        }

        return written;
    }

    private static ZipArchive OpenArchive(string zipPath)
    {
        try
        {
            return ZipFile.OpenRead(zipPath);
        }
        catch (InvalidDataException error)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, "The archive is corrupt or not a ZIP file.", error);
        }
    }

    /// <summary>Returns the entry's safe relative name, null for entries to skip, or throws for dangerous ones.</summary>
    private static string? CheckedName(ZipArchiveEntry entry)
    {
        // Backslashes become slashes first, so that the checks below see one separator: a\..\b is
        // split like a/../b.
        var name = entry.FullName.Replace('\\', '/');
        if (name.Length == 0 || name.Contains('\0'))
        {
            throw Refused(entry, "its name is empty or invalid");
        }

        if (name.StartsWith('/') || name.Contains(':'))
        {
            throw Refused(entry, "its name is an absolute path");
        }

        var segments = name.Split('/');
        if (segments.Any(segment => segment == ".."))
        {
            throw Refused(entry, "its name climbs out of the archive folder");
        }

        // The Unix mode sits in the upper 16 bits; the mask also clears sign bits the shift brings
        // in. A mode of 0xA1FF gives 0xA000, a symbolic link, and is refused, while 0 means no
        // type was recorded.
        var fileType = (entry.ExternalAttributes >> 16) & UnixFileTypeMask;
        if (fileType is not (0 or UnixRegularFile or UnixDirectory))
        {
            throw Refused(entry, "it is a link or a device, not a file");
        }

        if (name.EndsWith('/') || fileType == UnixDirectory)
        {
            return null;
        }

        var isJunk = segments.Any(segment => segment == "__MACOSX" || segment.StartsWith('.'));
        if (isJunk)
        {
            return null;
        }

        // Tested after the skips, so an encrypted dot-file does not fail the archive.
        if (entry.IsEncrypted)
        {
            throw new ModelImportException(ImportFailureKind.UnsupportedFormat, $"The archive entry '{entry.FullName}' is encrypted, which is not supported.");
        }

        // Dropping empty segments turns a//b.obj into a/b.obj, which keeps the slash count that
        // ArchiveModelFinder uses as depth true to the real nesting.
        return string.Join('/', segments.Where(segment => segment.Length > 0));
    }

    private static long Copy(ZipArchiveEntry entry, string destination, long bytesWrittenBefore, ImportOptions options, CancellationToken cancellationToken)
    {
        Stream source;
        try
        {
            source = entry.Open();
        }
        catch (Exception error) when (error is InvalidDataException or NotSupportedException)
        {
            throw new ModelImportException(ImportFailureKind.UnsupportedFormat, $"The archive entry '{entry.FullName}' uses an unsupported compression method or is corrupt.", error);
        }

        using (source)
        using (var target = new FileStream(destination, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // Damaged data may show only while it is being decompressed, so the read needs its own
            // handler besides the one around opening.
            try
            {
                return LimitedCopy.Copy(source, target, bytesWrittenBefore, options.MaxArchiveBytes, cancellationToken);
            }
            catch (InvalidDataException error)
            {
                throw new ModelImportException(ImportFailureKind.Corrupt, $"The archive entry '{entry.FullName}' is corrupt.", error);
            }
        }
    }

    private static ModelImportException TooLarge(ImportOptions options) => LimitedCopy.TooLarge(options.MaxArchiveBytes);

    private static ModelImportException Refused(ZipArchiveEntry entry, string reason) =>
        new(ImportFailureKind.Corrupt, $"The archive was refused: entry '{entry.FullName}' is unsafe because {reason}.");
}
