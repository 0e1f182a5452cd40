namespace Quorvel.Import;

/// <summary>
/// Walks the chunks' faces and grouping statements in file order and sorts the faces into one
/// builder per (object or group name, material) pair.
/// </summary>
internal sealed class ObjFaceGrouping
{
    private readonly Dictionary<(string Name, string? Material), ObjMeshBuilder> _builders = [];
    private readonly string _modelName;
    private string _objectName = "";
    private string _groupName = "";
    private string? _material;
    private ObjMeshBuilder? _current;

    private ObjFaceGrouping(string modelName)
    {
        _modelName = modelName;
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

            _current ??= BuilderForState();
            _current.AddFace(chunk, face, corner);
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
                _objectName = statement.Value;
                _groupName = "";
                break;
            case ObjStatementKind.Group:
                _groupName = statement.Value;
                break;
            case ObjStatementKind.UseMaterial:
                _material = statement.Value.Length > 0 ? statement.Value : null;
                break;
            case ObjStatementKind.MaterialLibrary:
                if (statement.Value.Length > 0 && !MaterialLibraries.Contains(statement.Value))
                {
                    MaterialLibraries.Add(statement.Value);
                }

                return;
        }

        _current = null;
    }

    private ObjMeshBuilder BuilderForState()
    {
        var name = _groupName.Length > 0 ? _groupName : _objectName.Length > 0 ? _objectName : _modelName;
        if (!_builders.TryGetValue((name, _material), out var builder))
        {
            builder = new ObjMeshBuilder(name, _material);
            _builders.Add((name, _material), builder);
            Builders.Add(builder);
        }

        return builder;
    }
}
