using Quorvel.Import.Model;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop;

/// <summary>
/// Runs a one-triangle glTF through the importer on a spare core while the app starts, so that the first real
/// load does not wait for the JIT: the glTF reader sits on a JSON layer of generic code that the ahead-of-time
/// build cannot cover, and compiling it costs about a tenth of a second.
/// </summary>
public static class ImportWarmUp
{
    // Positions, normals and texture coordinates of one triangle, then its three 16-bit indices.
    private const string Gltf = """
        {
          "asset": { "version": "2.0" },
          "scene": 0,
          "scenes": [ { "nodes": [ 0 ] } ],
          "nodes": [ { "mesh": 0 } ],
          "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0, "NORMAL": 1, "TEXCOORD_0": 2 }, "indices": 3 } ] } ],
          "buffers": [ { "byteLength": 104, "uri": "data:application/octet-stream;base64,AAAAAAAAAAAAAAAAAACAPwAAAAAAAAAAAAAAAAAAgD8AAAAAAAAAAAAAAAAAAIA/AAAAAAAAAAAAAIA/AAAAAAAAAAAAAIA/AAAAAAAAAAAAAIA/AAAAAAAAAAAAAIA/AAABAAIAAAA=" } ],
          "bufferViews": [
            { "buffer": 0, "byteOffset": 0, "byteLength": 96 },
            { "buffer": 0, "byteOffset": 96, "byteLength": 6 }
          ],
          "accessors": [
            { "bufferView": 0, "byteOffset": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [ 0, 0, 0 ], "max": [ 1, 1, 0 ] },
            { "bufferView": 0, "byteOffset": 36, "componentType": 5126, "count": 3, "type": "VEC3" },
            { "bufferView": 0, "byteOffset": 72, "componentType": 5126, "count": 3, "type": "VEC2" },
            { "bufferView": 1, "byteOffset": 0, "componentType": 5123, "count": 3, "type": "SCALAR" }
          ]
        }
        """;

    /// <summary>Starts the warm-up in the background; it leaves nothing behind and reports only a failure.</summary>
    public static void Start(ViewerImporter importer, Action<string> reportProblem) => Task.Run(() =>
    {
        try
        {
            Run(importer, Path.GetTempPath());
        }
        catch (Exception ex) when (ex is LoadFailure or IOException or UnauthorizedAccessException)
        {
            reportProblem(ex.Message);
        }
    });

    /// <summary>The triangle as the importer reads it, from a scratch folder under the root, removed afterwards.</summary>
    public static ImportedModel Run(ViewerImporter importer, string scratchRoot)
    {
        var folder = Directory.CreateDirectory(Path.Combine(scratchRoot, "quorvel-warm-up-" + Guid.NewGuid().ToString("N")));
        try
        {
            var path = Path.Combine(folder.FullName, "warm-up.gltf");
            File.WriteAllText(path, Gltf);
            return importer.Load(path);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
