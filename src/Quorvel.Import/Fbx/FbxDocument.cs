namespace Quorvel.Import.Fbx;

/// <summary>
/// The parts of a parsed file the conversion works from: objects by id and the connections
/// between them, in file order. Id 0 is the scene root, which is not listed as an object.
/// </summary>
internal sealed class FbxDocument
{
    private static readonly IReadOnlyList<(long Id, string Property)> NoLinks = [];

    private readonly Dictionary<long, FbxObject> objects = [];
    private readonly Dictionary<long, List<(long Id, string Property)>> childrenOf = [];
    private readonly Dictionary<long, List<(long Id, string Property)>> parentsOf = [];

    public FbxDocument(FbxNode root)
    {
        var header = root.Child("FBXHeaderExtension")?.ChildString("Creator") ?? "";
        Creator = header.Length > 0 ? header : root.ChildString("Creator");
        var defaults = ReadDefaults(root.Child("Definitions"));
        foreach (var node in root.Child("Objects")?.Children ?? [])
        {
            var id = node.Long(0);
            var (name, _) = SplitName(node.String(1));
            var properties = new FbxProperties(node.Child("Properties70"), defaults.GetValueOrDefault(node.Name));
            objects[id] = new FbxObject(id, name, node.Name, node.String(2), node, properties);
            Ordered.Add(objects[id]);
        }

        foreach (var link in root.Child("Connections")?.ChildrenNamed("C") ?? [])
        {
            var (child, parent, property) = (link.Long(1), link.Long(2), link.String(3));
            Add(childrenOf, parent, (child, property));
            Add(parentsOf, child, (parent, property));
        }
    }

    /// <summary>The program that wrote the file, as it names itself ("Blender (stable FBX IO) - 3.4.1 - 4.37.1").</summary>
    public string Creator { get; }

    /// <summary>Every object in file order.</summary>
    public List<FbxObject> Ordered { get; } = [];

    public FbxObject? Find(long id) => objects.GetValueOrDefault(id);

    /// <summary>Objects connected below <paramref name="id"/>, optionally only those of one kind.</summary>
    public IEnumerable<FbxObject> Children(long id, string? kind = null) =>
        Linked(childrenOf, id).Select(link => Find(link.Id)).OfType<FbxObject>().Where(o => kind is null || o.Kind == kind);

    public IEnumerable<FbxObject> Parents(long id, string? kind = null) =>
        Linked(parentsOf, id).Select(link => Find(link.Id)).OfType<FbxObject>().Where(o => kind is null || o.Kind == kind);

    /// <summary>Connections below <paramref name="id"/> with the property each one drives ("Lcl Translation", "d|X").</summary>
    public IEnumerable<(FbxObject Child, string Property)> ChildrenWithProperty(long id) =>
        Linked(childrenOf, id).Where(link => objects.ContainsKey(link.Id)).Select(link => (objects[link.Id], link.Property));

    /// <summary>
    /// Unlike Parents, this leaves the ids unresolved, so a caller has to check them with Find.
    /// </summary>
    public IEnumerable<(long Id, string Property)> ParentLinks(long id) => Linked(parentsOf, id);

    /// <summary>Binary files write "Name\0\x01Class", text files "Class::Name".</summary>
    public static (string Name, string Class) SplitName(string written)
    {
        // "Cube\0\x01Model" gives ("Cube", "Model"); the 2 skips both separator characters.
        var binary = written.IndexOf("\0\u0001", StringComparison.Ordinal);
        if (binary >= 0)
        {
            return (written[..binary], written[(binary + 2)..]);
        }

        var text = written.IndexOf("::", StringComparison.Ordinal);
        // The text form has the class first, so "Model::Cube" also gives ("Cube", "Model"). A
        // string without a separator is all name, with an empty class.
        return text >= 0 ? (written[(text + 2)..], written[..text]) : (written, "");
    }

    private static Dictionary<string, FbxProperties> ReadDefaults(FbxNode? definitions)
    {
        var defaults = new Dictionary<string, FbxProperties>(StringComparer.Ordinal);
        foreach (var type in definitions?.ChildrenNamed("ObjectType") ?? [])
        {
            if (type.Child("PropertyTemplate")?.Child("Properties70") is { } template)
            {
                // Keyed by type name, which the constructor matches against the record name of
                // each object; types without a template get no entry and their objects no
                // defaults.
                defaults[type.String(0)] = new FbxProperties(template, null);
            }
        }

        return defaults;
    }

    private static IReadOnlyList<(long Id, string Property)> Linked(Dictionary<long, List<(long Id, string Property)>> links, long id) =>
        links.TryGetValue(id, out var list) ? list : NoLinks;

    private static void Add(Dictionary<long, List<(long Id, string Property)>> links, long key, (long Id, string Property) link)
    {
        if (!links.TryGetValue(key, out var list))
        {
            links[key] = list = [];
        }

        list.Add(link);
    }
}
