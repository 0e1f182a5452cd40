using System.Globalization;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>How the diagnostic read-outs write numbers: the current locale's general format, at most 7 digits.</summary>
public static class ReadOutFormat
{
    public static string Number(float value) => value.ToString("G7", CultureInfo.CurrentCulture);
}
