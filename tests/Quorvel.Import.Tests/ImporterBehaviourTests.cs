namespace Quorvel.Import.Tests;

public sealed class ImporterBehaviourTests
{
    private const string GridObj = "v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nv 2 0 0\nv 2 1 0\nf 1 2 3 4\nf 2 5 6 3\n";

    private readonly ModelImporter _importer = new();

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
    public void Vertex_limit_fails_every_format_with_too_many(string file)
    {
        var error = Assert.Throws<ModelImportException>(() => _importer.Load(TestData.Model(file), new ImportOptions { MaxVertices = 5 }));

        Assert.Contains("too many vertices", error.Message);
    }

    [Fact]
    public void Vertex_limit_counts_obj_output_vertices()
    {
        using var folder = new TempFolder();
        var path = folder.Write("grid.obj", GridObj);

        Assert.Equal(6, _importer.Load(path, new ImportOptions { MaxVertices = 6 }).VertexCount);
        var error = Assert.Throws<ModelImportException>(() => _importer.Load(path, new ImportOptions { MaxVertices = 5 }));
        Assert.Contains("too many vertices", error.Message);
    }

    [Theory]
    [MemberData(nameof(SampleFiles))]
    public void Progress_rises_from_zero_to_one_without_going_back(string file)
    {
        var progress = new RecordingProgress();

        _importer.Load(TestData.Model(file), progress: progress);

        ProgressAssert.Monotonic(progress.Values);
    }

    [Fact]
    public void Obj_progress_rises_from_zero_to_one_without_going_back()
    {
        using var folder = new TempFolder();
        var progress = new RecordingProgress();

        _importer.Load(folder.Write("grid.obj", GridObj), progress: progress);

        ProgressAssert.Monotonic(progress.Values);
    }

    [Theory]
    [InlineData("glb/Duck.glb")]
    [InlineData("stl/unit_sphere.STL")]
    [InlineData("fbx/maya_cube_7500_ascii.fbx")]
    public void Cancelled_load_stops_with_cancellation(string file)
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => _importer.Load(TestData.Model(file), cancellationToken: cancel.Token));
    }

    [Fact]
    public void One_importer_serves_parallel_loads()
    {
        string[] files = ["glb/Duck.glb", "stl/unit_sphere.STL", "gltf/BoxTextured/BoxTextured.gltf", "stl/sphereWithHole.stl"];

        var triangles = files.AsParallel().Select(file => _importer.Load(TestData.Model(file)).TriangleCount).ToArray();

        Assert.Equal([4212L, 1280, 12, 285], triangles);
    }
}
