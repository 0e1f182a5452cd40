using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Desktop.Browser;

/// <summary>The side column of quick links; a link is shown only while its folder exists.</summary>
public sealed class QuickLinkColumn : Component
{
    /// <summary>Makes the link button with the name at a place in the column.</summary>
    public Func<string, int, Button> makeLink = null!;

    private readonly List<Button> shown = new();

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
        foreach (var (name, path) in links.Where(l => Directory.Exists(l.Path)))
        {
            var button = makeLink(name, shown.Count);
            button.OnClick.AddListener(() => Navigate?.Invoke(path));
            shown.Add(button);
        }
    }
}
