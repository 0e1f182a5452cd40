using System.CommandLine;

namespace Quorvel.Viewer;

/// <summary>A row of <see cref="ViewerCommandLine.All"/> whatever the type of its value.</summary>
public interface IViewerOption
{
    /// <summary>The option as written on the command line, with its dashes ("--width").</summary>
    string Name { get; }

    string Help { get; }

    /// <summary>The default as --help shows it; null when the option has none worth telling (off, unset).</summary>
    string? DefaultText { get; }

    /// <summary>The parser's option, made from the row.</summary>
    Option Option { get; }

    /// <summary>Sets the row's member of <paramref name="options"/> from the parse, noting a refused value as a problem.</summary>
    ViewerOptions Apply(ViewerOptions options, ParseResult result);
}
