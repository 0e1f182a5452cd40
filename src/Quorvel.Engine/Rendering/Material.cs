using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// A material of the standard lit shader: named float, integer and colour properties, tags, shader keywords and
/// a render queue. The renderer reads "_Color", "_Mode", "_SrcBlend", "_DstBlend", "_ZWrite", "_Cutoff" and the
/// "_ALPHATEST_ON" keyword, and for the metallic-roughness lighting "_Metallic", "_Glossiness" (smoothness, one minus
/// roughness), "_BumpScale", "_OcclusionStrength", "_EmissionColor" (linear, may exceed 1) and the maps named in
/// <see cref="Maps"/>.
/// </summary>
public sealed class Material
{
    /// <summary>The maps besides <see cref="MainTexture"/>: metallic-roughness (blue, green), normal, occlusion (red), emission.</summary>
    public static readonly string[] Maps = ["_MetallicGlossMap", "_BumpMap", "_OcclusionMap", "_EmissionMap"];

    /// <summary>The name <see cref="MainTexture"/> goes by where maps are named, as in <see cref="SetTextureMapping"/>.</summary>
    public const string MainMap = "_MainTex";

    /// <summary>The standard shader's own queue, used while <see cref="RenderQueue"/> is -1.</summary>
    public const int ShaderDefaultQueue = 2000;

    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, string> tags = new();
    private readonly HashSet<string> keywords = new();
    private readonly Dictionary<string, Texture2D> textures = new();
    private readonly Dictionary<string, TextureMapping> mappings = new();

    public Material(string name = "Standard")
    {
        Name = name;
        colors["_Color"] = Color.White;
        floats["_Mode"] = 0;
        ints["_SrcBlend"] = 1;
        ints["_DstBlend"] = 0;
        ints["_ZWrite"] = 1;
        floats["_Cutoff"] = 0.5f;
        floats["_Glossiness"] = 0.3f;
        floats["_Metallic"] = 0;
        floats["_BumpScale"] = 1;
        floats["_OcclusionStrength"] = 1;
        colors["_EmissionColor"] = Color.Black;
    }

    public string Name { get; set; }

    public Texture2D? MainTexture { get; set; }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>-1 means the shader's own queue.</summary>
    public int RenderQueue { get; set; } = -1;

    /// <summary>
    /// Any negative queue selects the default, while 0 is a real queue and is kept.
    /// </summary>
    public int EffectiveRenderQueue => RenderQueue < 0 ? ShaderDefaultQueue : RenderQueue;

    public bool DoubleSided { get; set; }

    /// <summary>Drawn in its base colour (factor, picture and vertex colour) alone: no light, shading or tone curve reach it.</summary>
    public bool Unlit { get; set; }

    public IReadOnlyCollection<string> Keywords => keywords;

    /// <summary>
    /// A float entry wins over an integer one: after SetInt("_Mode", 2) this still returns the
    /// seeded 0 for "_Mode".
    /// </summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : ints.TryGetValue(name, out var i) ? i : 0f;

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>
    /// Without an integer entry the float is truncated towards zero, so "_Cutoff" at 0.5 reads as
    /// 0.
    /// </summary>
    public int GetInt(string name) => ints.TryGetValue(name, out var v) ? v : (int)GetFloat(name);

    public void SetInt(string name, int value) => ints[name] = value;

    /// <summary>
    /// A missing colour reads as opaque black; HasProperty tells it from a stored one.
    /// </summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Black;

    public void SetColor(string name, Color value) => colors[name] = value;

    public bool HasProperty(string name) => floats.ContainsKey(name) || ints.ContainsKey(name) || colors.ContainsKey(name);

    public Texture2D? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>Sets one of the <see cref="Maps"/>; null removes it.</summary>
    public void SetTexture(string name, Texture2D? texture)
    {
        if (texture is null)
        {
            textures.Remove(name);
        }
        else
        {
            textures[name] = texture;
        }
    }

    /// <summary>Which coordinates a map (<see cref="MainMap"/> or one of <see cref="Maps"/>) reads; the first set as it is unless set.</summary>
    public TextureMapping GetTextureMapping(string map) => mappings.GetValueOrDefault(map, TextureMapping.Plain);

    public void SetTextureMapping(string map, TextureMapping mapping) => mappings[map] = mapping;

    public string GetTag(string tag) => tags.TryGetValue(tag, out var v) ? v : "";

    public void SetOverrideTag(string tag, string value) => tags[tag] = value;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public Material Clone()
    {
        var m = new Material(Name) { MainTexture = MainTexture, RenderQueue = RenderQueue, DoubleSided = DoubleSided, Unlit = Unlit };
        foreach (var (k, v) in textures)
        {
            m.textures[k] = v;
        }

        foreach (var (k, v) in mappings)
        {
            m.mappings[k] = v;
        }

        foreach (var (k, v) in floats)
        {
            m.floats[k] = v;
        }

        foreach (var (k, v) in ints)
        {
            m.ints[k] = v;
        }

        foreach (var (k, v) in colors)
        {
            m.colors[k] = v;
        }

        foreach (var (k, v) in tags)
        {
            m.tags[k] = v;
        }

        foreach (var k in keywords)
        {
            m.keywords.Add(k);
        }

        return m;
    }
}
