namespace Quorvel.Viewer.Core;

/// <summary>
/// The hub's panels by their place among the selectors, for the components that treat one apart; the scene's
/// <c>PanelTable</c> gives each its title, icon and builder.
/// </summary>
public static class Panels
{
    public const int Object = 0;
    public const int Light = 1;
    public const int Animation = 2;
    public const int Recording = 3;

    public const int Count = 4;
}
