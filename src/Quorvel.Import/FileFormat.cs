namespace Quorvel.Import;

/// <summary>
/// One kind of file the viewer opens, as a row of <see cref="FileFormats.All"/>.
/// </summary>
/// <param name="Extension">The file name's ending with its dot, in lower case (".obj").</param>
/// <param name="MimeType">The type the desktop registers the extension under.</param>
/// <param name="Name">The short name people know the format by ("OBJ", "glTF").</param>
/// <param name="Description">What the file is, as the desktop's file type list shows it.</param>
/// <param name="InArchives">Whether a ZIP archive may hold it as its model.</param>
/// <param name="Format">The reader the extension picks when the content does not tell; null for the archive itself.</param>
public sealed record FileFormat(string Extension, string MimeType, string Name, string Description, bool InArchives, ModelFormat? Format)
{
    /// <summary>The archive row: opened by unpacking it and loading the model it holds.</summary>
    public bool IsArchive => Format is null;
}
