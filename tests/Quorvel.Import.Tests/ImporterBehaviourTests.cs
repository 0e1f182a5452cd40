/*
 * Checks behaviour that does not depend on one model format: the vertex limit, progress reports,
 * cancellation and parallel use of one importer. Sample glTF, GLB, FBX and STL files drive the
 * shared cases, while the OBJ cases write a small grid into a temporary folder first. xUnit builds
 * a new instance of the class for each test case, so the importer field is shared only by the
 * loads within one case.
 */
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class ImporterBehaviourTests
{
    /// <summary>
    /// Two quads that share the edge 2-3, so their eight face corners come down to six output
    /// vertices.
    /// </summary>
    private const string GridObj = "v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nv 2 0 0\nv 2 1 0\nf 1 2 3 4\nf 2 5 6 3\n";

    private readonly ModelImporter importer = new();

    public static TheoryData<string> SampleFiles => new()
    {
        "gltf/BoxTextured/BoxTextured.gltf",
        "glb/Duck.glb",
        "glb/colored_cube_animated.glb",
        "fbx/maya_cube_7500_ascii.fbx",
        "stl/unit_sphere.STL",
        "stl/sphereWithHole.stl",
    };

    [Theory]
    [MemberData(nameof(SampleFiles))]
    public void VertexLimitFailsEveryFormatWithTooMany(string file)
    {
        var error = Assert.Throws<ModelImportException>(() => importer.Load(TestData.Model(file), new ImportOptions { MaxVertices = 5 }));

        Assert.Contains("too many vertices", error.Message);
    }

    [Fact]
    public void VertexLimitCountsObjOutputVertices()
    {
        using var folder = new TempFolder();
        var path = folder.Write("grid.obj", GridObj);

        // The limit is inclusive: six vertices pass a limit of six and fail a limit of five.
        Assert.Equal(6, importer.Load(path, new ImportOptions { MaxVertices = 6 }).VertexCount);
        var error = Assert.Throws<ModelImportException>(() => importer.Load(path, new ImportOptions { MaxVertices = 5 }));
        Assert.Contains("too many vertices", error.Message);
    }

    [Theory]
    [MemberData(nameof(SampleFiles))]
    public void ProgressRisesFromZeroToOneWithoutGoingBack(string file)
    {
        var progress = new RecordingProgress();

        importer.Load(TestData.Model(file), progress: progress);

        ProgressAssert.Monotonic(progress.Values);
    }

    [Fact]
    public void ObjProgressRisesFromZeroToOneWithoutGoingBack()
    {
        using var folder = new TempFolder();
        var progress = new RecordingProgress();

        importer.Load(folder.Write("grid.obj", GridObj), progress: progress);

        ProgressAssert.Monotonic(progress.Values);
    }

    [Theory]
    [InlineData("glb/Duck.glb")]
    [InlineData("stl/unit_sphere.STL")]
    [InlineData("fbx/maya_cube_7500_ascii.fbx")]
    public void CancelledLoadStopsWithCancellation(string file)
    {
        using var cancel = new CancellationTokenSource();
        // Cancelling before the load starts keeps the outcome independent of timing; ThrowsAny
        // also accepts derived types such as TaskCanceledException.
        cancel.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => importer.Load(TestData.Model(file), cancellationToken: cancel.Token));
    }

    [Fact]
    public void OneImporterServesParallelLoads()
    {
        // The four files have different triangle counts, so a load that picked up another one's
        // data would show in the result.
        string[] files = ["glb/Duck.glb", "stl/unit_sphere.STL", "gltf/BoxTextured/BoxTextured.gltf", "stl/sphereWithHole.stl"];

        var triangles = files.AsParallel().Select(file => importer.Load(TestData.Model(file)).TriangleCount).ToArray();

        Assert.Equal([4212L, 1280, 12, 285], triangles);
    }
}
