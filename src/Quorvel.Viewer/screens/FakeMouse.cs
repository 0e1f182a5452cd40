using Quorvel.Engine.Components;

namespace Quorvel.Viewer.Screens;

/// <summary>The virtual pointer that the remote drives over the file browser in mirror mode.</summary>
public sealed class FakeMouse : Component
{
}
