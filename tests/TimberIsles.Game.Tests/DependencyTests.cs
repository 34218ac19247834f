using System.Reflection;
using System.Reflection.Emit;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests;

/// <summary>
/// Which folders of the game may use which, read from the compiled assembly: every type a type
/// names in its fields, signatures, attributes and method bodies. A folder is a namespace under
/// TimberIsles.Game. An edge that is not in <see cref="Allowed"/> fails with the types that make it.
/// The rules never reach up into World, the map as data: only the scene and the save check read it.
/// </summary>
public class DependencyTests
{
    /// <summary>Each edge a folder may have to another, with what makes it.</summary>
    static readonly (string From, string To, string Why)[] Allowed =
    [
        // The shared base: saved keys, the balance and counters, sounds, looks and scene parts.
        ("Ads", "Core", "a video's reward is paid into the balance and saved"),
        ("Bonuses", "Core", "a bonus pays coins, plays its sound and is built from the shared parts"),
        ("DevTools", "Core", "the developer panel adds coins and reads the saved keys"),
        ("Forest", "Core", "a felled tree pays coins and plays its sound; its template uses the shared looks"),
        ("Land", "Core", "sawmills, frames and houses pay and spend the balance and keep their levels"),
        ("Robots", "Core", "a garage's upgrades are bought from the balance and saved"),
        ("Shops", "Core", "the shops spend the balance and keep the bought levels"),
        ("Vehicle", "Core", "the back's load is the saved log counters"),
        ("World", "Core", "the scene starts with the interface and the sound manager"),

        // The ad network and the other platform services.
        ("Ads", "Services", "the ad front speaks to the ad network and analytics"),
        ("Core", "Services", "the interface opens the store page; the start reads the remote config"),
        ("Land", "Services", "a finished frame buzzes the haptics"),
        ("World", "Services", "the scene builder starts the services"),

        // Rewarded videos: what a video buys is paid by the one who offered it.
        ("Bonuses", "Ads", "a bonus is taken by watching a video"),
        ("Forest", "Ads", "an area regrows at once for a video"),
        ("Land", "Ads", "a sawmill upgrade and a platform can be bought for a video"),
        ("Robots", "Ads", "a garage upgrade can be bought for a video"),
        ("Shops", "Ads", "cars and upgrades can be bought for a video"),
        ("World", "Ads", "the scene holds the ad front"),

        // The vehicle: the one every zone and reward acts on.
        ("Core", "Vehicle", "the counter setter trims the vehicle's back when a counter drops; the HUD holds the joystick"),
        ("Ads", "Vehicle", "the money offer's payout runs on the vehicle"),
        ("Bonuses", "Vehicle", "a bonus changes the vehicle's car while it lasts"),
        ("Forest", "Vehicle", "the vehicle's saws fell trees and the logs fly onto its back"),
        ("Land", "Vehicle", "sawmills, frames and houses take logs off the vehicle's back"),
        ("Robots", "Vehicle", "a robot cuts with the vehicle's saws and hands its logs to the vehicle"),
        ("Shops", "Vehicle", "the car shop switches the vehicle's car"),

        // The menus: the pause, the settings, the statistics and the controls.
        ("Core", "Menus", "the HUD holds the menus' layer, whose settings page is the settings panel"),
        ("Menus", "Core", "the menus show the statistics in the money text, switch the sound and are built from the shared parts"),
        ("Menus", "Services", "the controls page names the developer panel's key in developer mode"),

        // Bonuses act on what they boost.
        ("Vehicle", "Bonuses", "the magnet and the car bonuses change how the vehicle collects"),
        ("Forest", "Bonuses", "a felled tree can drop a bonus"),
        ("Land", "Bonuses", "the sawmill boost raises every sawmill to the top"),
        ("Bonuses", "Land", "a bonus spawns on the open platforms and boosts the sawmills"),

        // The forest as the others see it.
        ("Core", "Forest", "the counters show the rows of the active forest areas"),
        ("Robots", "Forest", "a robot cuts the trees and hay of its garage's area"),

        // Developer tools look at everything; nothing of the game looks at them but the scene.
        ("DevTools", "Land", "the save check knows the sawmills' levels"),
        ("DevTools", "Shops", "the save check knows the upgrades' levels"),
        ("DevTools", "World", "the save check compares a save with the layout"),

        // The world assembles the scene from every subsystem's templates.
        ("World", "Bonuses", "the scene holds the bonus manager and its interface"),
        ("World", "DevTools", "in developer mode the scene holds the developer panel"),
        ("World", "Forest", "the layout's groves, gardens and hay become forest areas"),
        ("World", "Land", "the layout's platforms, sawmills, frames and houses"),
        ("World", "Robots", "the layout's garages"),
        ("World", "Shops", "the layout's upgrade building and the shop windows"),
        ("World", "Vehicle", "the layout's vehicle and start logs"),
        ("World", "Guide", "the scene holds the guide"),

        // The guide looks at the game and points; nothing of the game looks at it.
        ("Guide", "Core", "the guide reads the balance, the counters and the saved keys, its own among them"),
        ("Guide", "Vehicle", "the guide follows the vehicle and its load"),
        ("Guide", "Forest", "the guide points at trees and the logs they drop"),
        ("Guide", "Land", "the guide points at sawmills and build frames"),
        ("Guide", "Robots", "the guide points at a robot garage"),
        ("Guide", "Shops", "the guide points at the workshop and knows its prices"),
        ("Guide", "Bonuses", "the guide points at a bonus on offer"),
    ];

    /// <summary>Every folder of the game, as its compiled types give them: a new folder is checked too.</summary>
    public static TheoryData<string> EachFolder() =>
        new(typeof(GameServices).Assembly.GetTypes().Select(FolderOf).OfType<string>().Distinct().Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(EachFolder))]
    public void A_folder_uses_only_the_folders_the_table_names(string folder)
    {
        var unnamed = Edges.Value
            .Where(e => e.Key.From == folder && !Allowed.Any(a => a.From == e.Key.From && a.To == e.Key.To))
            .Select(e => $"{e.Key.From} -> {e.Key.To}: {string.Join(", ", e.Value)}")
            .ToArray();
        Assert.True(unnamed.Length == 0, "edges the table does not name:\n" + string.Join("\n", unnamed));
    }

    public static TheoryData<string, string, string> EachNamedEdge()
    {
        var rows = new TheoryData<string, string, string>();
        foreach (var (from, to, why) in Allowed) rows.Add(from, to, why);
        return rows;
    }

    /// <summary>A row nothing needs any more would let its dependency come back unseen: it goes.</summary>
    [Theory]
    [MemberData(nameof(EachNamedEdge))]
    public void A_named_edge_is_one_the_game_has(string from, string to, string why) =>
        Assert.True(Edges.Value.ContainsKey((from, to)), $"{from} -> {to} ({why}) is no longer used: remove its row");

    /// <summary>Engine, then Game, then the bot, then the window: no assembly names one to its right.</summary>
    [Theory]
    [InlineData("TimberIsles.Engine", "TimberIsles.Game")]
    [InlineData("TimberIsles.Engine", "TimberIsles.Autoplay")]
    [InlineData("TimberIsles.Engine", "TimberIsles")]
    [InlineData("TimberIsles.Engine", "Raylib-cs")]
    [InlineData("TimberIsles.Game", "TimberIsles.Autoplay")]
    [InlineData("TimberIsles.Game", "TimberIsles")]
    [InlineData("TimberIsles.Game", "Raylib-cs")]
    [InlineData("TimberIsles.Autoplay", "TimberIsles")]
    [InlineData("TimberIsles.Autoplay", "Raylib-cs")]
    public void An_assembly_references_nothing_above_it(string assembly, string above)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(r => r.Name).ToArray();
        Assert.DoesNotContain(above, references);
    }

    /// <summary>Each assembly's types sit under its own name: no game type in the engine, no bot type in the game.</summary>
    [Theory]
    [InlineData("TimberIsles.Engine")]
    [InlineData("TimberIsles.Game")]
    [InlineData("TimberIsles.Autoplay")]
    public void An_assemblys_types_are_in_its_own_namespace(string assembly)
    {
        var strays = Assembly.Load(assembly).GetTypes()
            .Where(t => t.DeclaringType == null && !t.Name.StartsWith('<') && !IsCompilerSupport(t))
            .Where(t => t.Namespace is not { } ns || !(ns == assembly || ns.StartsWith(assembly + ".", StringComparison.Ordinal)))
            .Select(t => t.FullName)
            .ToArray();
        Assert.True(strays.Length == 0, "types outside " + assembly + ": " + string.Join(", ", strays));
    }

    // Attributes the compiler adds to an assembly that uses them (nullable, ref safety...).
    static bool IsCompilerSupport(Type t) =>
        t.Namespace is "Microsoft.CodeAnalysis" or "System.Runtime.CompilerServices" or "System.Diagnostics.CodeAnalysis";

    /// <summary>A folder is a namespace: each source file of a project declares the namespace of its folder.</summary>
    [Theory]
    [InlineData("TimberIsles.Engine")]
    [InlineData("TimberIsles.Game")]
    [InlineData("TimberIsles.Autoplay")]
    [InlineData("TimberIsles.Desktop")]
    public void A_source_file_declares_the_namespace_of_its_folder(string project)
    {
        var root = Path.Combine(RepositoryRoot(), "src", project);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            if (relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal) ||
                relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var folder = Path.GetDirectoryName(relative)!;
            var expected = folder.Length == 0 ? project : project + "." + folder.Replace(Path.DirectorySeparatorChar, '.');
            var declared = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            if (declared != $"namespace {expected};") wrong.Add($"{relative}: {declared ?? "no namespace"}");
        }
        Assert.True(wrong.Count == 0, "files whose namespace is not their folder:\n" + string.Join("\n", wrong));
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TimberIsles.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository (TimberIsles.sln) is not above " + AppContext.BaseDirectory);
    }

    static readonly Lazy<Dictionary<(string From, string To), SortedSet<string>>> Edges = new(CollectEdges);

    static Dictionary<(string From, string To), SortedSet<string>> CollectEdges()
    {
        var edges = new Dictionary<(string, string), SortedSet<string>>();
        foreach (var type in typeof(GameServices).Assembly.GetTypes())
        {
            var from = FolderOf(type);
            if (from == null) continue;
            foreach (var used in TypesUsedBy(type))
            {
                var to = FolderOf(used);
                if (to == null || to == from) continue;
                if (!edges.TryGetValue((from, to), out var why)) edges[(from, to)] = why = new SortedSet<string>(StringComparer.Ordinal);
                why.Add($"{Outer(type).Name} uses {Outer(used).Name}");
            }
        }
        return edges;
    }

    static Type Outer(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>The folder of a type of the game; null for any other type.</summary>
    static string? FolderOf(Type type)
    {
        const string prefix = "TimberIsles.Game.";
        var ns = Outer(type).Namespace;
        if (ns == null || !ns.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = ns[prefix.Length..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? rest : rest[..dot];
    }

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    static HashSet<Type> TypesUsedBy(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            if (t.IsGenericParameter)
            {
                foreach (var c in t.GetGenericParameterConstraints()) Add(c);
                return;
            }
            if (!found.Add(t)) return;
            if (t.IsConstructedGenericType)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments()) Add(a);
            }
        }
        void AddAttributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes) Add(a.AttributeType);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        AddAttributes(type.CustomAttributes);
        foreach (var f in type.GetFields(Declared))
        {
            Add(f.FieldType);
            AddAttributes(f.CustomAttributes);
        }
        foreach (var p in type.GetProperties(Declared))
        {
            Add(p.PropertyType);
            AddAttributes(p.CustomAttributes);
        }
        foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType);
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            AddAttributes(m.CustomAttributes);
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var t in TypesInBody(m, body)) Add(t);
        }
        return found;
    }

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types whose members or tokens a method body names.</summary>
    static IEnumerable<Type> TypesInBody(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray() ?? [];
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            short value = il[i++];
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    var member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    i += 4;
                    if (member is Type t) yield return t;
                    else if (member?.DeclaringType is { } declaring) yield return declaring;
                    if (member is FieldInfo f) yield return f.FieldType;
                    if (member is MethodInfo m) yield return m.ReturnType;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }
}
