using System.CommandLine;
using System.CommandLine.Parsing;

namespace Quorvel.Viewer;

/// <summary>
/// One command-line option: its name, its help, its default, where its value goes in <see cref="ViewerOptions"/>
/// and, optionally, a check that tells what is wrong with a value (null when it is fine) and a reading of the typed
/// text for types the parser does not know.
/// </summary>
public sealed class ViewerOption<T> : IViewerOption
{
    private readonly Func<ViewerOptions, T, ViewerOptions> bind;
    private readonly Func<T, string?>? check;
    private readonly Option<T> option;

    public ViewerOption(string name, string help, T defaultValue, Func<ViewerOptions, T, ViewerOptions> bind, Func<T, string?>? check = null, Func<ArgumentResult, T>? parse = null)
    {
        Name = name;
        Help = help;
        Default = defaultValue;
        this.bind = bind;
        this.check = check;
        option = new Option<T>(name) { Description = help, CustomParser = parse };
        // An option off or unset by default shows no "[default: …]" in --help.
        if (!EqualityComparer<T>.Default.Equals(defaultValue, default))
        {
            DefaultText = defaultValue?.ToString();
            option.DefaultValueFactory = _ => defaultValue;
        }
    }

    public string Name { get; }

    public string Help { get; }

    public T Default { get; }

    public string? DefaultText { get; }

    public Option Option => option;

    public ViewerOptions Apply(ViewerOptions options, ParseResult result)
    {
        var value = result.GetValue(option)!;
        var bound = bind(options, value);
        return check?.Invoke(value) is { } problem ? bound with { Problems = [.. bound.Problems, problem] } : bound;
    }
}
