/*
 * Decodes one meshopt stream in two stages: the mode picks the decoder that fills the target, then
 * the filter, if there is one, rewrites those bytes in place. Everything is validated first
 * because a bad argument would trip a native assert and end the process, not throw. The caller
 * supplies slices already cut to this view and must have made the target Count × Stride bytes
 * long, which is not checked again here.
 */
namespace Quorvel.Import.Gltf.Compression;

/// <summary>One buffer view's compressed stream as its meshopt extension describes it.</summary>
internal sealed record MeshoptView(int SourceBuffer, long SourceOffset, long SourceLength, int Stride, long Count, string Mode, string Filter)
{
    /// <summary>Decodes the stream into <paramref name="target"/> (exactly count × stride bytes), refusing anything the decoder would assert on.</summary>
    public void Decode(ReadOnlySpan<byte> source, Span<byte> target)
    {
        // Mode and filter must both pass. For instance, ATTRIBUTES takes a stride of 12 but not 6,
        // TRIANGLES refuses a count of 7 as it is not whole triangles, and a filter other than
        // NONE is accepted only with ATTRIBUTES.
        var valid = Mode switch
        {
            "ATTRIBUTES" => Stride is > 0 and <= 256 && Stride % 4 == 0,
            "TRIANGLES" => Stride is 2 or 4 && Count % 3 == 0,
            "INDICES" => Stride is 2 or 4,
            _ => false,
        } && Filter switch
        {
            "NONE" => true,
            "OCTAHEDRAL" => Mode == "ATTRIBUTES" && Stride is 4 or 8,
            "QUATERNION" => Mode == "ATTRIBUTES" && Stride == 8,
            "EXPONENTIAL" => Mode == "ATTRIBUTES",
            _ => false,
        };
        // Empty spans are refused as well, because the calls below take references to their first
        // elements.
        if (!valid || source.IsEmpty || target.IsEmpty)
        {
            throw Corrupt($"a buffer view's meshopt stream has mode {Mode}, filter {Filter} and a stride of {Stride} bytes, which do not go together");
        }

        var count = (nuint)Count;
        var stride = (nuint)Stride;
        // The last arm can only be INDICES, as unknown modes were refused above.
        var result = Mode switch
        {
            "ATTRIBUTES" => MeshoptNative.DecodeVertexBuffer(ref target[0], count, stride, in source[0], (nuint)source.Length),
            "TRIANGLES" => MeshoptNative.DecodeIndexBuffer(ref target[0], count, stride, in source[0], (nuint)source.Length),
            _ => MeshoptNative.DecodeIndexSequence(ref target[0], count, stride, in source[0], (nuint)source.Length),
        };
        if (result != 0)
        {
            throw Corrupt("a meshopt-compressed buffer view is damaged or truncated");
        }

        // Filters run only after a successful decode, since they read the decoded elements; NONE
        // matches no case and leaves them as they are.
        switch (Filter)
        {
            case "OCTAHEDRAL":
                MeshoptNative.DecodeFilterOct(ref target[0], count, stride);
                break;
            case "QUATERNION":
                MeshoptNative.DecodeFilterQuat(ref target[0], count, stride);
                break;
            case "EXPONENTIAL":
                MeshoptNative.DecodeFilterExp(ref target[0], count, stride);
                break;
        }
    }

    public static ModelImportException Corrupt(string reason) => new(ImportFailureKind.Corrupt, $"The glTF file is corrupt: {reason}.");
}
