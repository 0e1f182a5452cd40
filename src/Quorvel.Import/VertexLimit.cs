namespace Quorvel.Import;

/// <summary>Stops a load before it allocates geometry beyond <see cref="ImportOptions.MaxVertices"/>.</summary>
internal static class VertexLimit
{
    public static void Check(long vertexCount, ImportOptions options)
    {
        if (vertexCount > options.MaxVertices)
        {
            throw new ModelImportException(
                ImportFailureKind.Limit,
                $"The model has too many vertices ({vertexCount:N0}; at most {options.MaxVertices:N0} can be loaded).");
        }
    }
}
