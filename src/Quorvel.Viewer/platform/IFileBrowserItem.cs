using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Platform;

/// <summary>
/// One entry row of the in-app file browser, as a pointer sees it: entering lights it, leaving puts the light
/// out, a click selects it and a second quick click on it opens it.
/// </summary>
public interface IFileBrowserItem : IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>The file or folder name the row shows now; empty when it shows none.</summary>
    string EntryName { get; }
}
