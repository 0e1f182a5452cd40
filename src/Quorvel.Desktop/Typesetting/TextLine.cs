namespace Quorvel.Desktop.Typesetting;

/// <summary>One laid-out line: its characters as code points and its width in font pixels.</summary>
public sealed record TextLine(int[] CodePoints, float Width);
