/*
 * Checks the viewer's command line from three sides: the table of options in
 * ViewerCommandLine.All, the ViewerOptions that parsing yields, and the options table in the
 * README. Rows and members are found from the table and by reflection, so a new option is covered
 * without a test of its own. Parse is used where the options matter, Command where the parser's
 * raw errors do, and Run where a refused line must still reach the viewer as a list of problems.
 * The README tests search upwards from the test binaries, so these must lie below the solution
 * folder.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Quorvel.Viewer.Tests;

public sealed class ViewerCommandLineTests
{
    private static readonly PropertyInfo[] Members = typeof(ViewerOptions).GetProperties();

    /// <summary>
    /// Gives the README test one case per option, so a missing row is reported under the option's
    /// name.
    /// </summary>
    public static TheoryData<string> OptionNames() => new(ViewerCommandLine.All.Select(row => row.Name));

    /// <summary>A value of the row's type unlike its default, as it would be typed.</summary>
    private static string[] Giving(IViewerOption row) => row.Option.ValueType switch
    {
        var type when type == typeof(bool) => [row.Name],
        var type when type == typeof(int) || type == typeof(int?) => [row.Name, "7"],
        var type when type == typeof(float?) => [row.Name, "0.25"],
        var type when type == typeof(Uri) => [row.Name, "http://example.org/net/"],
        _ => [row.Name, "tooth"],
    };

    /// <summary>
    /// Compares each property with that of a fresh ViewerOptions and returns the names that differ.
    /// PlainPaths and Problems are left out because they belong to no single option; tests look at
    /// them directly.
    /// </summary>
    private static string[] Changed(ViewerOptions parsed)
    {
        var defaults = new ViewerOptions();
        return Members
            .Where(member => member.Name is not (nameof(ViewerOptions.PlainPaths) or nameof(ViewerOptions.Problems)))
            .Where(member => !Equals(member.GetValue(parsed), member.GetValue(defaults)))
            .Select(member => member.Name)
            .ToArray();
    }

    [Fact]
    public void NoArgumentsGiveTheDefaultsOfViewerOptions()
    {
        var parsed = ViewerCommandLine.Parse([]);

        Assert.Empty(Changed(parsed));
        Assert.Empty(parsed.PlainPaths);
        Assert.Empty(parsed.Problems);
    }

    [Fact]
    public void EveryOptionSetsAMemberOfItsOwn()
    {
        // Giving must supply a value unlike the default, or nothing would differ and Assert.Single
        // would fail. It fails too when one option alters two members.
        var members = ViewerCommandLine.All.Select(row => Assert.Single(Changed(ViewerCommandLine.Parse(Giving(row))))).ToArray();

        // Two options writing to the same member would make the distinct count smaller than the
        // number of rows.
        Assert.Equal(members.Length, members.Distinct().Count());
    }

    /// <summary>
    /// The comparison is by type as well as value: reflection returns a nullable member that has a
    /// value as its plain type, so 0.5f matches a float while a double 0.5 would not.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--width", "640", "--height", "480" }, nameof(ViewerOptions.Width), 640)]
    [InlineData(new[] { "--fixed-frame-time", "0.5" }, nameof(ViewerOptions.FixedFrameTime), 0.5f)]
    [InlineData(new[] { "--scene", "tooth" }, nameof(ViewerOptions.Scene), "tooth")]
    [InlineData(new[] { "--video-size", "800x496" }, nameof(ViewerOptions.VideoSize), "800x496")]
    [InlineData(new[] { "--write-icon", "icon.png" }, nameof(ViewerOptions.IconPath), "icon.png")]
    [InlineData(new[] { "--list-formats" }, nameof(ViewerOptions.ListFormats), true)]
    public void ValuesArriveAsTyped(string[] args, string member, object expected) =>
        Assert.Equal(expected, typeof(ViewerOptions).GetProperty(member)!.GetValue(ViewerCommandLine.Parse(args)));

    [Fact]
    public void TheFaceNetworksAddressIsReadAsAnAbsoluteAddressAndAnythingElseIsAParseError()
    {
        Assert.Equal(new Uri("http://example.org/net/"), ViewerCommandLine.Parse(["--dnn-address", "http://example.org/net/"]).DnnAddress);

        // Parsed but not invoked, so the handler's result plays no part. Comparing the whole list
        // also shows that the bad address causes one error and no others.
        var refused = ViewerCommandLine.Command(_ => 0).Parse(["--dnn-address", "no address"]);
        Assert.Equal(["--dnn-address takes an absolute address; 'no address' is not one."], refused.Errors.Select(error => error.Message));
    }

    [Fact]
    public void PlainArgumentsAreTheFilesToOpen()
    {
        // The flag stands between the files to show that it takes no value: b.stl must stay a
        // file, and the order typed is kept.
        var parsed = ViewerCommandLine.Parse(["a.obj", "--device", "b.stl"]);

        Assert.Equal(["a.obj", "b.stl"], parsed.PlainPaths);
        Assert.True(parsed.DeviceApp);
    }

    /// <summary>
    /// Names are matched with their case, so Main is refused although main exists. The text typed
    /// is kept in Scene even then.
    /// </summary>
    [Theory]
    [InlineData("main", null)]
    [InlineData("tooth", null)]
    [InlineData("dentist", "Unknown scene 'dentist'; the scenes are: main, tooth.")]
    [InlineData("Main", "Unknown scene 'Main'; the scenes are: main, tooth.")]
    public void AnUnknownSceneIsAProblem(string scene, string? problem)
    {
        var parsed = ViewerCommandLine.Parse(["--scene", scene]);

        Assert.Equal(problem is null ? [] : [problem], parsed.Problems);
        Assert.Equal(scene, parsed.Scene);
    }

    /// <summary>What the viewer is run with: the parsed options, or the problems alone of a refused command line.</summary>
    private static ViewerOptions Ran(params string[] args)
    {
        // The callback stores what it receives and returns 0, which Run passes on. A refused line
        // has to reach the callback as well, or the result would stay null and the tests on
        // problems would fail.
        ViewerOptions? ran = null;
        Assert.Equal(0, ViewerCommandLine.Run(args, options => { ran = options; return 0; }));
        return ran!;
    }

    /// <summary>
    /// A negative number after an option is read as its value, so -5 gets the range message and not
    /// the one for an unknown option. The cases cover both ends of a range (0 and 11), text that is
    /// no number, and an option given twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'.")]
    [InlineData(new[] { "model.glb", "-x" }, "Unknown option '-x'.")]
    [InlineData(new[] { "--width", "-5" }, "--width takes a whole number of 1 or more; -5 is not one.")]
    [InlineData(new[] { "--height", "0" }, "--height takes a whole number of 1 or more; 0 is not one.")]
    [InlineData(new[] { "--frames", "-1" }, "--frames takes a whole number of 1 or more; -1 is not one.")]
    [InlineData(new[] { "--fixed-frame-time", "0" }, "--fixed-frame-time takes a number of seconds above 0; 0 is not one.")]
    [InlineData(new[] { "--api-level", "-30" }, "--api-level takes a whole number of 1 or more; -30 is not one.")]
    [InlineData(new[] { "--turns", "11" }, "--turns takes 1 to 10; 11 is not among them.")]
    [InlineData(new[] { "--turn-speed", "0" }, "--turn-speed takes 1 to 18; 0 is not among them.")]
    [InlineData(new[] { "--width", "wide" }, "Cannot parse argument 'wide' for option '--width' as expected type 'System.Int32'.")]
    [InlineData(new[] { "--frames", "5", "--frames", "6" }, "Option '--frames' expects a single argument but 2 were provided.")]
    public void UnknownOptionsAndValuesOutOfRangeAreProblemsNotFiles(string[] args, string problem)
    {
        var ran = Ran(args);

        Assert.Equal([problem], ran.Problems);
        // Holds for model.glb too: when the line is refused, even its valid file is not opened.
        Assert.Empty(ran.PlainPaths);
    }

    [Fact]
    public void AFileThatBeginsWithADashOpensAfterTheEndOfTheOptions()
    {
        // After the bare double dash an argument is a file whatever it begins with; before it,
        // -model.glb would be read as an option. The flag in front still takes effect.
        var ran = Ran("--device", "--", "-model.glb");

        Assert.Empty(ran.Problems);
        Assert.Equal(["-model.glb"], ran.PlainPaths);
        Assert.True(ran.DeviceApp);
    }

    [Fact]
    public void TheLeastValuesThatMakeSenseAreTaken()
    {
        // The limits themselves are allowed: 1 for width, height and frames is the lower one,
        // while 10 turns and speed 18 are the upper ones, next to the refused 11 turns.
        var ran = Ran("--width", "1", "--height", "1", "--frames", "1", "--fixed-frame-time", "0.001", "--turns", "10", "--turn-speed", "18");

        Assert.Empty(ran.Problems);
        Assert.Equal((1, 1, 1), (ran.Width, ran.Height, ran.Frames));
    }

    [Theory]
    [MemberData(nameof(OptionNames))]
    public void TheReadmeTableHasARowForEveryOptionWithItsDefault(string name)
    {
        var row = ViewerCommandLine.All.Single(option => option.Name == name);
        // Whole names are compared, so a longer option with the same beginning does not match.
        // Both a missing row and a duplicate fail.
        var line = Assert.Single(ReadmeRows(), readme => readme.Names.Contains(name));

        // An option without a default text needs a row but no particular wording in it.
        if (row.DefaultText is { } shown)
        {
            Assert.Contains(shown, line.Meaning);
        }
    }

    [Fact]
    public void TheReadmeTableNamesNoOptionTheViewerLacks()
    {
        // The parser itself adds --help and --version.
        var known = ViewerCommandLine.All.Select(row => row.Name).Append("--help").Append("--version").ToHashSet();

        // The opposite direction to the test above: a row left behind after an option is removed
        // or renamed fails here.
        Assert.All(ReadmeRows().SelectMany(row => row.Names), name => Assert.Contains(name, known));
    }

    /// <summary>The rows of the README's options table: the option names of the first cell, and the second cell.</summary>
    private static (string[] Names, string Meaning)[] ReadmeRows()
    {
        // The heading itself is skipped, as it would otherwise end TakeWhile at once. The filter
        // drops the table's header and rule lines. Splitting at unescaped bars puts the text
        // before the first bar in cell 0, the names in cell 1 and the meaning in cell 2. A name is
        // read from its backtick up to the first character that is no lower-case letter or dash,
        // so a placeholder after it is left out.
        var lines = File.ReadAllLines(Readme());
        return lines
            .SkipWhile(line => line != "## Options")
            .Skip(1)
            .TakeWhile(line => !line.StartsWith("## ", StringComparison.Ordinal))
            .Where(line => line.StartsWith("| `--", StringComparison.Ordinal))
            .Select(line => Regex.Split(line, @"(?<!\\)\|"))
            .Select(cells => (Regex.Matches(cells[1], "`(--[a-z-]+)").Select(match => match.Groups[1].Value).ToArray(), cells[2]))
            .ToArray();
    }

    /// <summary>
    /// Climbs from the binaries' folder to the root of the drive. The solution file must lie beside
    /// the README, so that a README in some folder on the way is not mistaken for the right one.
    /// </summary>
    private static string Readme()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var readme = Path.Combine(folder.FullName, "README.md");
            if (File.Exists(readme) && File.Exists(Path.Combine(folder.FullName, "Quorvel.sln")))
            {
                return readme;
            }
        }

        throw new FileNotFoundException("No README.md beside Quorvel.sln above " + AppContext.BaseDirectory);
    }
}
