using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;

using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>The side column of places and quick links; a link is shown only while its folder exists, lit while it is shown.</summary>
public sealed class QuickLinkColumn : Component
{
    /// <summary>Makes the link button with the name at a place in the column.</summary>
    public Func<string, int, Button> makeLink = null!;

    private readonly List<Button> shown = new();
    private readonly List<string> paths = new();
    private int lit = -1;

    /// <summary>The face of a plain link and of the link of the folder shown.</summary>
    public Color plainColour = Color.White;
    public Color litColour = Color.White;

    public IReadOnlyList<Button> Shown => shown;

    /// <summary>Raised with the folder of a clicked link.</summary>
    public event Action<string>? Navigate;

    public void Show(IEnumerable<(string Name, string Path)> links)
    {
        foreach (var b in shown)
        {
            World.DestroyImmediate(b.GameObject);
        }

        shown.Clear();
        paths.Clear();
        foreach (var (name, path) in links.Where(l => Directory.Exists(l.Path)))
        {
            var button = makeLink(name, shown.Count);
            button.OnClick.AddListener(() => Navigate?.Invoke(path));
            shown.Add(button);
            paths.Add(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)));
        }
    }

    /// <summary>The link of the folder shown, if there is one, is lit; every other is plain.</summary>
    public void MarkCurrent(string folder)
    {
        lit = paths.IndexOf(Path.TrimEndingDirectorySeparator(folder));
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i].TargetGraphic is { } face)
            {
                face.Color = i == lit ? litColour : plainColour;
            }
        }
    }

    /// <summary>The link of the folder shown, or null when it is none of them.</summary>
    public Button? Lit => lit >= 0 && lit < shown.Count ? shown[lit] : null;
}
