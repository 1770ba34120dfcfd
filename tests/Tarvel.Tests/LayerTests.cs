using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Tarvel.World;

namespace Tarvel.Tests;

// The game's folders are namespaces stacked one way: the text catalogue at the bottom, the profile
// and the world above it, the screens and the app on top. A type may use the game's types of its own
// layer and of the layers below, never one above; what it borrows from the run core, the protocol,
// the engine or the runtime is not the game's and is always allowed.
public class LayerTests
{
    // Rank of each namespace below the app; the app's own namespace sits on top and may use
    // everything. What the compiler adds to the assembly (outside the game's namespaces) ranks below
    // them all.
    static readonly Dictionary<string, int> Layers = new()
    {
        ["Tarvel.Locale"] = 0,
        ["Tarvel.Profile"] = 1,
        ["Tarvel.World"] = 1,
        ["Tarvel.Online"] = 2,
        ["Tarvel.Play"] = 2,
        ["Tarvel.Rewards"] = 2,
        ["Tarvel.Shell"] = 2,
    };

    const string App = "Tarvel";

    static readonly Assembly Game = typeof(TarvelWorld).Assembly;

    static int Rank(string? ns) =>
        ns is null || !ns.StartsWith(App) ? -1 : Layers.TryGetValue(ns, out int rank) ? rank : int.MaxValue;

    static string Source => Path.Combine(SourceTree.Root ?? throw new InvalidOperationException("no source tree"), "src", "Tarvel");

    static IEnumerable<(string File, string Namespace)> Files() =>
        Directory.GetDirectories(Source).Where(d => Path.GetFileName(d) != "Resources" && Path.GetFileName(d) != "bin" && Path.GetFileName(d) != "obj")
            .SelectMany(d => Directory.GetFiles(d, "*.cs", SearchOption.AllDirectories))
            .Select(f => (f, Regex.Match(File.ReadAllText(f), @"(?m)^namespace ([\w.]+);").Groups[1].Value));

    [Fact]
    public void EveryFileIsInTheNamespaceOfItsFolderOrTheApp()
    {
        var files = Files().ToArray();
        Assert.NotEmpty(files);
        foreach (var (file, ns) in files)
        {
            var folder = Path.GetFileName(Path.GetDirectoryName(file))!;
            var own = App + "." + char.ToUpperInvariant(folder[0]) + folder[1..];
            Assert.True(ns == own && Layers.ContainsKey(own) || ns == App && Rank(own) == 2, $"{file} is in {ns}");
        }
        Assert.All(Layers.Keys, ns => Assert.Contains(Game.GetTypes(), type => type.Namespace == ns));
    }

    [Fact]
    public void OnlyTheAppLivesInTheAppNamespace()
    {
        // A screen, a host interface or a shared look left in the app's namespace would be free to
        // reach every part of the app; it belongs to its folder's namespace instead.
        var app = typeof(TarvelApp);
        var strays = Game.GetTypes()
            .Where(t => t.Namespace == App && t != app && !IsInside(t, app) && !t.Name.StartsWith('<'))
            .Select(t => t.FullName);
        Assert.Empty(strays);
    }

    static bool IsInside(Type type, Type outer)
    {
        for (var t = type.DeclaringType; t != null; t = t.DeclaringType)
            if (t == outer) return true;
        return false;
    }

    [Fact]
    public void NoTypeOfALowerLayerUsesOneAbove()
    {
        var faults = new List<string>();
        foreach (var type in Game.GetTypes().Where(t => Layers.ContainsKey(t.Namespace ?? "")))
            foreach (var used in Uses(type).Distinct())
                if (used.Assembly == Game && Rank(used.Namespace) > Rank(type.Namespace))
                    faults.Add($"{type.FullName} uses {used.FullName}");
        Assert.Empty(faults.Distinct());
    }

    [Fact]
    public void NoSourceOfALowerLayerNamesATypeAbove()
    {
        // Constants and enum values are copied into the code that uses them and leave no trace in the
        // compiled types, so the sources are read for the names of the types above as well.
        var faults = new List<string>();
        foreach (var (file, ns) in Files().Where(f => Layers.ContainsKey(f.Namespace)))
        {
            var above = Game.GetTypes().Where(t => !t.IsNested && Rank(t.Namespace) > Rank(ns))
                .Select(t => t.Name.Split('`')[0]).Distinct();
            var names = new Regex(@"(?<![\w.])(?:global::)?(?:Tarvel\.)?(" + string.Join("|", above) + @")\b");
            foreach (Match match in names.Matches(Regex.Replace(File.ReadAllText(file), @"//.*", "")))
                faults.Add($"{Path.GetFileName(file)} names {match.Value}");
        }
        Assert.Empty(faults.Distinct());
    }

    // Every type the given one reaches: its base and interfaces, its members' signatures and
    // attributes, and every type, method and field its method bodies touch.
    static IEnumerable<Type> Uses(Type type)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new List<Type>();
        if (type.BaseType != null) found.Add(type.BaseType);
        found.AddRange(type.GetInterfaces());
        found.AddRange(type.GetCustomAttributesData().Select(a => a.AttributeType));
        foreach (var field in type.GetFields(All)) found.Add(field.FieldType);
        foreach (var property in type.GetProperties(All)) found.Add(property.PropertyType);
        foreach (var evt in type.GetEvents(All)) found.Add(evt.EventHandlerType!);
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            found.AddRange(method.GetParameters().Select(p => p.ParameterType));
            if (method is MethodInfo info) found.Add(info.ReturnType);
            if (method.GetMethodBody() is not { } body) continue;
            found.AddRange(body.LocalVariables.Select(l => l.LocalType));
            foreach (var member in Touched(method, body.GetILAsByteArray()!))
                found.Add(member as Type ?? member.DeclaringType!);
        }
        return found.Where(t => t != null).SelectMany(Parts);
    }

    // A type with what it is built of: the element of an array or reference, the arguments of a generic.
    static IEnumerable<Type> Parts(Type type)
    {
        if (type.HasElementType)
            return Parts(type.GetElementType()!);
        if (type.IsGenericParameter)
            return [];
        if (type.IsGenericType)
            return type.GetGenericArguments().SelectMany(Parts).Prepend(type.GetGenericTypeDefinition());
        return [type];
    }

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => op.Value);

    // The members named by the tokens of one method body's instructions.
    static IEnumerable<MemberInfo> Touched(MethodBase method, byte[] il)
    {
        var module = method.Module;
        var typeArguments = method.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            var op = OpCodesByValue[value];
            at += op.Size;
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    yield return module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments)!;
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineBrTarget:
                case OperandType.InlineI:
                case OperandType.InlineSig:
                case OperandType.InlineString:
                case OperandType.ShortInlineR:
                    at += 4;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
            }
        }
    }
}
