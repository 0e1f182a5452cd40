using System.Reflection;
using System.Reflection.Emit;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests;

/// <summary>
/// Which layer of the viewer uses which, as the compiler bound it: every type a layer's code names, in its
/// signatures, locals, catch clauses and method instructions, read from the built assembly (so a name in a comment
/// or a field that shares a type's name is no use). A constant alone leaves no trace: the compiler copies its value
/// into the code that reads it.
/// </summary>
public sealed class LayeringTests
{
    private const string Scenes = "Quorvel.Viewer.Scenes";

    private static readonly Assembly Viewer = typeof(ViewerServices).Assembly;

    // The namespaces of the components' folders (the tooth viewer's scene manager keeps its own namespace).
    private static readonly string[] Components =
    [
        "Quorvel.Viewer.Core", "Quorvel.Viewer.Desktop", "Quorvel.Viewer.Desktop.Browser", "Quorvel.Viewer.Manipulation",
        "Quorvel.Viewer.Screens", "Quorvel.Viewer.Tracking", "Quorvel.Viewer.UI", "Quorvel.Viewer.ToothViewer", "OldModelViewer",
    ];

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value);

    [Fact]
    public void ThePlatformInterfacesUseNothingOfTheViewerButThemselves()
    {
        // A camera frame is an OpenCV picture because the vision work that reads it is OpenCV's.
        string[] allowed = ["System", "Microsoft", "Quorvel.Engine", "Quorvel.Viewer.Platform", "OpenCvSharp"];

        var outside = Uses(type => type.Namespace == "Quorvel.Viewer.Platform")
            .Where(use => !allowed.Any(prefix => Within(use.Used, prefix)));

        AssertNone(outside);
    }

    [Fact]
    public void NoComponentReachesIntoSceneAssemblyOrTheAppsEntry()
    {
        var reaching = Uses(type => Components.Contains(type.Namespace))
            .Where(use => use.Used.Namespace is Scenes or "Quorvel.Viewer");

        AssertNone(reaching);
    }

    [Fact]
    public void ComponentsReachTheServicesOnlyThroughThePlatformInterfaces()
    {
        // The desktop's services and the window library behind them are named by desktop/ and scene assembly alone.
        var reaching = Uses(type => Components.Contains(type.Namespace) && !Within(type, "Quorvel.Viewer.Desktop"))
            .Where(use => Within(use.Used, "Quorvel.Viewer.Desktop") || Within(use.Used, "Quorvel.Desktop"));

        AssertNone(reaching);
    }

    [Fact]
    public void TheDesktopsServicesShowNothingThemselvesAndUseOfTheComponentsOnlyCoresHelpers()
    {
        // What a service has to tell the user goes back to the app, whose components show it.
        var reaching = Uses(type => Within(type, "Quorvel.Viewer.Desktop"))
            .Where(use => use.Used == typeof(Quorvel.Viewer.Core.ErrorDialog)
                || (Components.Contains(use.Used.Namespace) && !Within(use.Used, "Quorvel.Viewer.Desktop") && use.Used.Namespace != "Quorvel.Viewer.Core"));

        AssertNone(reaching);
    }

    [Fact]
    public void OnlyTheViewersImporterNamesTheImportLibrarysFailureTypes()
    {
        Type[] libraryFailures = [typeof(Quorvel.Import.ModelImportException), typeof(Quorvel.Import.ImportFailureKind)];

        var naming = Uses(type => Outermost(type) != typeof(Quorvel.Viewer.Desktop.ViewerImporter))
            .Where(use => libraryFailures.Contains(use.Used));

        AssertNone(naming);
    }

    private static void AssertNone(IEnumerable<(Type User, Type Used)> uses)
    {
        var lines = uses.Select(use => Outermost(use.User).FullName + " uses " + use.Used.FullName).Distinct().Order().ToArray();
        Assert.True(lines.Length == 0, string.Join(Environment.NewLine, lines));
    }

    /// <summary>Whether the type is in the namespace or one inside it.</summary>
    private static bool Within(Type type, string space) =>
        type.Namespace == space || type.Namespace!.StartsWith(space + ".", StringComparison.Ordinal);

    private static Type Outermost(Type type) => type.DeclaringType is { } outer ? Outermost(outer) : type;

    /// <summary>Every type named by the viewer's types that <paramref name="of"/> picks (their nested ones with them).</summary>
    private static IEnumerable<(Type User, Type Used)> Uses(Func<Type, bool> of) =>
        Viewer.GetTypes()
            .Where(type => type.Namespace is not null && of(type))
            .SelectMany(type => Named(type).SelectMany(Unwrapped).Where(used => used.Namespace is not null).Select(used => (type, used)));

    private static IEnumerable<Type> Named(Type type)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        if (type.BaseType is { } baseType)
        {
            yield return baseType;
        }

        foreach (var used in type.GetInterfaces().Concat(type.GetFields(declared).Select(field => field.FieldType)))
        {
            yield return used;
        }

        foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
        {
            if (method is MethodInfo plain)
            {
                yield return plain.ReturnType;
            }

            foreach (var used in method.GetParameters().Select(parameter => parameter.ParameterType).Concat(InBody(method)))
            {
                yield return used;
            }
        }
    }

    private static IEnumerable<Type> InBody(MethodBase method)
    {
        if (method.GetMethodBody() is not { } body)
        {
            return [];
        }

        var caught = body.ExceptionHandlingClauses.Where(clause => clause.Flags == ExceptionHandlingClauseOptions.Clause).Select(clause => clause.CatchType!);
        return body.LocalVariables.Select(local => local.LocalType).Concat(caught).Concat(InInstructions(method, body.GetILAsByteArray()!));
    }

    /// <summary>The types of the members and types the method's instructions refer to by token.</summary>
    private static List<Type> InInstructions(MethodBase method, byte[] il)
    {
        var found = new List<Type>();
        var typeArguments = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            var value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var code = OpCodesByValue[value];
            if (code.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok)
            {
                switch (method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments))
                {
                    case Type type:
                        found.Add(type);
                        break;
                    case FieldInfo field:
                        found.AddRange([field.DeclaringType!, field.FieldType]);
                        break;
                    case MethodBase called:
                        found.Add(called.DeclaringType!);
                        found.AddRange(called.IsGenericMethod ? called.GetGenericArguments() : []);
                        break;
                }
            }

            at += OperandBytes(code.OperandType, il, at);
        }

        return found;
    }

    private static int OperandBytes(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
        _ => 4,
    };

    /// <summary>The type itself and what it is made of: element types of arrays and references, generic arguments.</summary>
    private static IEnumerable<Type> Unwrapped(Type type)
    {
        if (type.IsGenericParameter)
        {
            yield break;
        }

        if (type.HasElementType)
        {
            foreach (var inner in Unwrapped(type.GetElementType()!))
            {
                yield return inner;
            }

            yield break;
        }

        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        foreach (var inner in type.IsGenericType ? type.GetGenericArguments().SelectMany(Unwrapped) : [])
        {
            yield return inner;
        }
    }
}
