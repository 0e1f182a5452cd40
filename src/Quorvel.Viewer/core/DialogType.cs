namespace Quorvel.Viewer.Core;

/// <summary>The kind of message the dialog shows; it decides the title.</summary>
public enum DialogType
{
    ERROR = 0,
    INFO = 1,
}
