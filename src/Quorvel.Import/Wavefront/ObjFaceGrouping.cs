namespace Quorvel.Import.Wavefront;

/// <summary>
/// Walks the chunks' faces and grouping statements in file order and sorts the faces into one
/// builder per (object or group name, material) pair.
/// </summary>
internal sealed class ObjFaceGrouping
{
    private readonly Dictionary<(string Name, string? Material), ObjMeshBuilder> builders = [];
    private readonly string modelName;
    private string objectName = "";
    private string groupName = "";
    private string? material;
    private ObjMeshBuilder? current;

    private ObjFaceGrouping(string modelName)
    {
        this.modelName = modelName;
    }

    /// <summary>Builders in order of their first face; builders without faces are left out.</summary>
    public List<ObjMeshBuilder> Builders { get; } = [];

    /// <summary>The mtllib arguments in order of first appearance.</summary>
    public List<string> MaterialLibraries { get; } = [];

    public static ObjFaceGrouping Group(IEnumerable<ObjChunk> chunks, string modelName)
    {
        var grouping = new ObjFaceGrouping(modelName);
        foreach (var chunk in chunks)
        {
            grouping.Add(chunk);
        }

        return grouping;
    }

    private void Add(ObjChunk chunk)
    {
        var statement = 0;
        var corner = 0;
        for (var face = 0; face < chunk.FaceSizes.Count; face++)
        {
            while (statement < chunk.Statements.Count && chunk.Statements[statement].FaceIndex == face)
            {
                Apply(chunk.Statements[statement++]);
            }

            current ??= BuilderForState();
            current.AddFace(chunk, face, corner);
            corner += chunk.FaceSizes[face];
        }

        // Statements after the chunk's last face still shape the faces of the next chunk.
        while (statement < chunk.Statements.Count)
        {
            Apply(chunk.Statements[statement++]);
        }
    }

    private void Apply(ObjStatement statement)
    {
        switch (statement.Kind)
        {
            case ObjStatementKind.Object:
                objectName = statement.Value;
                groupName = "";
                break;
            case ObjStatementKind.Group:
                groupName = statement.Value;
                break;
            case ObjStatementKind.UseMaterial:
                this.material = statement.Value.Length > 0 ? statement.Value : null;
                break;
            case ObjStatementKind.MaterialLibrary:
                if (statement.Value.Length > 0 && !MaterialLibraries.Contains(statement.Value))
                {
                    MaterialLibraries.Add(statement.Value);
                }

                return;
        }

        current = null;
    }

    private ObjMeshBuilder BuilderForState()
    {
        var name = groupName.Length > 0 ? groupName : objectName.Length > 0 ? objectName : this.modelName;
        if (!this.builders.TryGetValue((name, this.material), out var builder))
        {
            builder = new ObjMeshBuilder(name, this.material);
            this.builders.Add((name, this.material), builder);
            Builders.Add(builder);
        }

        return builder;
    }
}
