/*
 * Consumes PLY values without keeping them, leaving the cursor where the next property or element
 * starts. Lists have to be walked, because a list's length is known only once it is read.
 */
namespace Quorvel.Import.Ply;

/// <summary>Moves a cursor past the records and lists the reader has no use for.</summary>
internal static class PlySkipper
{
    public static void SkipElement(PlyElement element, PlyCursor cursor)
    {
        // Without lists all binary records have one size, so a single jump passes them; other
        // records are read value by value.
        if (cursor is PlyBinaryCursor binary && !element.HasLists)
        {
            binary.Skip(element.Count * element.SmallestBinaryRecord);
            return;
        }

        for (var r = 0L; r < element.Count; r++)
        {
            foreach (var property in element.Properties)
            {
                if (property.IsList)
                {
                    SkipList(property, cursor);
                }
                else
                {
                    cursor.Next(property.Type);
                }
            }
        }
    }

    public static void SkipList(PlyProperty list, PlyCursor cursor)
    {
        var length = PlyFaces.ListLength(list, cursor);
        for (var i = 0; i < length; i++)
        {
            cursor.Next(list.Type);
        }
    }
}
