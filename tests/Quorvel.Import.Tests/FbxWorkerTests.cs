using System.Diagnostics;
using System.Numerics;
using Quorvel.Import.Fbx;
using Quorvel.Import.Model;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class FbxWorkerTests
{
    [Theory]
    [InlineData("kill -9 $$", "stopped unexpectedly")]
    [InlineData("echo 'native failure' >&2; exit 134", "native failure")]
    [InlineData("echo 'The model has too many vertices.' >&2; exit 2", "too many vertices")]
    [InlineData("exit 0", "no usable result")]
    [InlineData("while [ \"$1\" != --output ]; do shift; done; echo garbage > \"$2\"; exit 0", "no usable result")]
    public void WorkerFailuresBecomeImportErrors(string script, string messagePart)
    {
        using var folder = new TempFolder();
        var client = new FbxWorkerClient(WorkerCommand.ForPath(FakeWorker(folder, script)));

        var error = Assert.Throws<ModelImportException>(() =>
            client.Import(TestData.Model("fbx/huesitos.fbx"), ImportOptions.Default, new ProgressTracker(null), CancellationToken.None));

        Assert.Contains(messagePart, error.Message);
    }

    [Theory]
    [InlineData("printf 'Limit\\nThe model has too many vertices (9; at most 1 can be loaded).\\n' >&2; exit 2", ImportFailureKind.Limit, "The model has too many vertices (9; at most 1 can be loaded).")]
    [InlineData("printf 'NoGeometry\\nThe file contains no triangles.\\n' >&2; exit 2", ImportFailureKind.NoGeometry, "The file contains no triangles.")]
    [InlineData("echo 'Limit, or so it says' >&2; exit 2", ImportFailureKind.Corrupt, "Limit, or so it says")]
    [InlineData("kill -9 $$", ImportFailureKind.Corrupt, "stopped unexpectedly")]
    public void TheFailureKindCrossesFromTheWorker(string script, ImportFailureKind kind, string messagePart)
    {
        using var folder = new TempFolder();
        var client = new FbxWorkerClient(WorkerCommand.ForPath(FakeWorker(folder, script)));

        var error = Assert.Throws<ModelImportException>(() =>
            client.Import(TestData.Model("fbx/huesitos.fbx"), ImportOptions.Default, new ProgressTracker(null), CancellationToken.None));

        Assert.Equal(kind, error.Kind);
        Assert.Contains(messagePart, error.Message);
        Assert.DoesNotContain(kind.ToString() + "\n", error.Message);
    }

    [Fact]
    public void HungWorkerIsKilledAtTheTimeout()
    {
        using var folder = new TempFolder();
        var client = new FbxWorkerClient(WorkerCommand.ForPath(FakeWorker(folder, "echo $$ > \"$0.pid\"; exec sleep 60")));
        var options = new ImportOptions { WorkerTimeout = TimeSpan.FromSeconds(1) };
        var clock = Stopwatch.StartNew();

        var error = Assert.Throws<ModelImportException>(() =>
            client.Import(TestData.Model("fbx/huesitos.fbx"), options, new ProgressTracker(null), CancellationToken.None));

        Assert.Contains("did not finish", error.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20));
        var pid = int.Parse(File.ReadAllText(folder.File("worker.sh.pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.False(Directory.Exists($"/proc/{pid}"), "the worker process is still running");
    }

    [Fact]
    public void CancellingStopsTheWorker()
    {
        using var folder = new TempFolder();
        var client = new FbxWorkerClient(WorkerCommand.ForPath(FakeWorker(folder, "exec sleep 60")));
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));

        Assert.ThrowsAny<OperationCanceledException>(() =>
            client.Import(TestData.Model("fbx/huesitos.fbx"), ImportOptions.Default, new ProgressTracker(null), cancel.Token));
    }

    [Theory]
    [InlineData("Kaydara FBX Binary  \0\u001a\0\u00e8\u001c\0\0garbage after the header")]
    [InlineData("; FBX 7.5.0 project file\nFBXHeaderExtension:  {\n  broken")]
    public void RealWorkerFedGarbageFailsCleanly(string content)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ModelImportException>(() => new ModelImporter().Load(folder.Write("garbage.fbx", content)));

        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Fact]
    public void VertexLimitIsEnforcedInsideTheWorker()
    {
        // The real worker, as the second try runs it.
        var client = new FbxWorkerClient(WorkerLocator.Locate());

        var error = Assert.Throws<ModelImportException>(() =>
            client.Import(TestData.Model("fbx/huesitos.fbx"), new ImportOptions { MaxVertices = 10 }, new ProgressTracker(null), CancellationToken.None));

        Assert.Contains("too many vertices", error.Message);
    }

    /// <summary>What the worker's library reports of Blender's materials, through the real worker and its protocol.</summary>
    [Fact]
    public void TheWorkersMaterialsCrossWithTheirHighlightEmissionOpacityAndMaps()
    {
        var client = new FbxWorkerClient(WorkerLocator.Locate());

        var planes = client.Import(BlenderFbx.Principled, ImportOptions.Default, new ProgressTracker(null), CancellationToken.None);
        var mapped = client.Import(BlenderFbx.PrincipledMaps, ImportOptions.Default, new ProgressTracker(null), CancellationToken.None);

        // Blender writes roughness 0.2 as the exponent 64, which as a Phong lobe is a roughness of (2 / 66)^¼.
        Assert.Equal(MathF.Pow(2f / 66, 0.25f), planes.Materials.Single(m => m.Name == "Metal").Roughness, 1e-4f);

        // Emission (1, 0.5, 0.25) at strength 3: the colour in linear light, times 3.
        var glow = planes.Materials.Single(m => m.Name == "Glow").Emissive;
        Assert.True(Vector3.Distance(new Vector3(3, 3 * MathF.Pow(0.5f, 2.2f), 3 * MathF.Pow(0.25f, 2.2f)), glow) < 1e-3f, $"emission {glow}");
        var glass = planes.Materials.Single(m => m.Name == "Glass");
        Assert.Equal(0.4f, glass.BaseColor.W, 1e-5f);
        Assert.Equal(AlphaMode.Blend, glass.AlphaMode);

        var material = Assert.Single(mapped.Materials);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, mapped.Textures[material.BaseColorTexture].Rgba[..4]);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, mapped.Textures[material.EmissiveTexture].Rgba[..4]);
        Assert.Equal(Vector3.One, material.Emissive);
        Assert.True(material.NormalTexture >= 0, "the normal map");
        Assert.Equal(0.5f, material.NormalScale);
    }

    [Fact]
    public void VertexLimitIsEnforcedByTheInProcessReader()
    {
        var error = Assert.Throws<ModelImportException>(() =>
            new ModelImporter().Load(TestData.Model("fbx/huesitos.fbx"), new ImportOptions { MaxVertices = 10 }));

        Assert.Contains("too many vertices", error.Message);
    }

    [Fact]
    public void ExternalFbxTextureWithAForeignAbsolutePathIsFoundByName()
    {
        using var folder = new TempFolder();
        var path = folder.Write("model/cube.fbx", CubeWithTexture(@"C:\Users\artist\maps\checker.png", @"maps\checker.png"));
        folder.Write("pictures/checker.png", TestPng.TwoByTwo());

        var found = new ModelImporter().Load(path, new ImportOptions { ExternalFileFolders = [folder.File("pictures")] });
        var missing = new ModelImporter().Load(path);

        Assert.Equal(0, Assert.Single(found.Materials).BaseColorTexture);
        Assert.Equal((2, 2), (found.Textures[0].Width, found.Textures[0].Height));
        Assert.Empty(found.Warnings);
        Assert.Equal(-1, Assert.Single(missing.Materials).BaseColorTexture);
        Assert.Contains(missing.Warnings, warning => warning.Contains("checker.png"));
    }

    [Fact]
    public void LocatorPrefersTheConfiguredPathAndRunsDllsThroughDotnet()
    {
        using var folder = new TempFolder();
        var dll = folder.Write("Quorvel.ImportWorker.dll", "stand-in");
        var exe = folder.Write("custom-worker", "stand-in");

        var fromFolder = WorkerLocator.Locate(null, folder.Path);
        var configured = WorkerLocator.Locate(exe, "/nowhere");

        Assert.Equal([dll], fromFolder.LeadingArguments);
        Assert.Equal("dotnet", Path.GetFileNameWithoutExtension(fromFolder.FileName));
        Assert.Equal(exe, configured.FileName);
        Assert.Empty(configured.LeadingArguments);
    }

    [Theory]
    [InlineData("/nowhere/worker.dll", "does not exist")]
    [InlineData(null, "QUORVEL_IMPORT_WORKER")]
    public void MissingWorkerIsAClearError(string? configured, string messagePart)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ModelImportException>(() => WorkerLocator.Locate(configured, folder.Path));

        Assert.Contains(messagePart, error.Message);
    }

    /// <summary>The shared ASCII cube with a diffuse texture object connected to its material.</summary>
    private static string CubeWithTexture(string fileName, string relativeName)
    {
        var text = File.ReadAllText(TestData.Model("fbx/maya_cube_7500_ascii.fbx"));
        var texture = $"\tTexture: 5000, \"Texture::diffuse\", \"\" {{\n\t\tType: \"TextureVideoClip\"\n\t\tVersion: 202\n" +
            $"\t\tTextureName: \"Texture::diffuse\"\n\t\tFileName: \"{fileName}\"\n\t\tRelativeFilename: \"{relativeName}\"\n\t}}\n";
        var material = text.IndexOf("\tMaterial: ", StringComparison.Ordinal);
        text = text.Insert(material, texture);
        var materialId = text[(material + texture.Length + "\tMaterial: ".Length)..].Split(',')[0];
        var connections = text.IndexOf("Connections:  {\n", StringComparison.Ordinal) + "Connections:  {\n".Length;
        return text.Insert(connections, $"\tC: \"OP\",5000,{materialId}, \"DiffuseColor\"\n");
    }

    private static string FakeWorker(TempFolder folder, string script)
    {
        var path = folder.Write("worker.sh", $"#!/bin/sh\n{script}\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }
}
