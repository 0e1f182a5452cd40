namespace Quorvel.Engine.Input;

/// <summary>How the platform draws a cursor picture: its own way where it can, or always by the app.</summary>
public enum CursorMode
{
    Auto = 0,
    ForceSoftware = 1,
}
