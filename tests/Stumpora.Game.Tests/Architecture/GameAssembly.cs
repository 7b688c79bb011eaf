using System.Runtime.CompilerServices;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Stumpora.Game.Match;

namespace Stumpora.Game.Tests.Architecture;

/// <summary>
/// The compiled game assembly read as metadata and IL: which folder each type lives in, which
/// game types each type names, and which fields it writes. Folders are the namespaces below
/// Stumpora.Game (account, content, match, ...); the root namespace is the wiring.
/// </summary>
internal sealed class GameAssembly
{
    public const string Wiring = "(wiring)";

    private const string Root = "Stumpora.Game";

    private static readonly Lazy<GameAssembly> Loaded = new(() => new GameAssembly(typeof(GameManager).Assembly.Location));

    private GameAssembly(string path)
    {
        Module = ModuleDefinition.ReadModule(path, new ReaderParameters { ReadSymbols = false });
        Types = [.. Module.GetTypes().Where(t => FolderOf(t) is not null)];
    }

    public static GameAssembly Instance => Loaded.Value;

    public ModuleDefinition Module { get; }

    /// <summary>Every type of the game, nested and compiler-made ones included.</summary>
    public IReadOnlyList<TypeDefinition> Types { get; }

    /// <summary>The folder of a game type ("Match", "MatchEffects", ...), or null for a type outside the game.</summary>
    public static string? FolderOf(TypeReference type)
    {
        var top = Outermost(type);
        if (top.Scope is not ModuleDefinition module || module.Assembly.Name.Name != Root)
        {
            return null;
        }
        var ns = top.Namespace;
        if (ns == Root)
        {
            return Wiring;
        }
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal))
        {
            return null;
        }
        var rest = ns[(Root.Length + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>The type a reader would name: the outermost declaring type of a nested or compiler-made one.</summary>
    public static TypeReference Outermost(TypeReference type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }
        return type;
    }

    public static bool IsCompilerMade(ICustomAttributeProvider member) =>
        member.CustomAttributes.Any(a => a.AttributeType.FullName == typeof(CompilerGeneratedAttribute).FullName);

    /// <summary>Every game type named by <paramref name="type"/>: signatures, attributes and method bodies.</summary>
    public static IEnumerable<TypeReference> Named(TypeDefinition type)
    {
        var named = new List<TypeReference>();
        void Add(TypeReference? t) => Expand(t, named);
        Add(type.BaseType);
        foreach (var i in type.Interfaces)
        {
            Add(i.InterfaceType);
        }
        foreach (var a in type.CustomAttributes)
        {
            Add(a.AttributeType);
        }
        foreach (var f in type.Fields)
        {
            Add(f.FieldType);
        }
        foreach (var e in type.Events)
        {
            Add(e.EventType);
        }
        foreach (var p in type.Properties)
        {
            Add(p.PropertyType);
        }
        foreach (var m in type.Methods)
        {
            NamedBy(m, Add);
        }
        return named.Where(t => FolderOf(t) is not null);
    }

    private static void NamedBy(MethodDefinition method, Action<TypeReference?> add)
    {
        add(method.ReturnType);
        foreach (var p in method.Parameters)
        {
            add(p.ParameterType);
        }
        if (!method.HasBody)
        {
            return;
        }
        foreach (var v in method.Body.Variables)
        {
            add(v.VariableType);
        }
        foreach (var ins in method.Body.Instructions)
        {
            switch (ins.Operand)
            {
                case TypeReference t:
                    add(t);
                    break;
                case MethodReference m:
                    add(m.DeclaringType);
                    add(m.ReturnType);
                    foreach (var p in m.Parameters)
                    {
                        add(p.ParameterType);
                    }
                    if (m is GenericInstanceMethod g)
                    {
                        foreach (var arg in g.GenericArguments)
                        {
                            add(arg);
                        }
                    }
                    break;
                case FieldReference f:
                    add(f.DeclaringType);
                    add(f.FieldType);
                    break;
            }
        }
    }

    private static void Expand(TypeReference? type, List<TypeReference> into)
    {
        switch (type)
        {
            case null or GenericParameter:
                return;
            case GenericInstanceType g:
                Expand(g.ElementType, into);
                foreach (var arg in g.GenericArguments)
                {
                    Expand(arg, into);
                }
                return;
            // Arrays, references, pointers and modifiers name what they wrap.
            case ArrayType or ByReferenceType or PointerType or PinnedType or SentinelType or IModifierType:
                Expand(Wrapped(type), into);
                return;
            default:
                into.Add(type);
                return;
        }
    }

    private static TypeReference? Wrapped(TypeReference type) => type switch
    {
        ArrayType a => a.ElementType,
        ByReferenceType r => r.ElementType,
        PointerType p => p.ElementType,
        PinnedType p => p.ElementType,
        SentinelType s => s.ElementType,
        IModifierType m => m.ElementType,
        _ => null,
    };

    /// <summary>Every store into a field (stfld, stsfld) in a method of the game, with the method that does it.</summary>
    public IEnumerable<(MethodDefinition Writer, FieldReference Field)> FieldWrites() =>
        from t in Types
        from m in t.Methods
        where m.HasBody
        from ins in m.Body.Instructions
        where ins.OpCode.Code is Code.Stfld or Code.Stsfld
        select (m, (FieldReference)ins.Operand);

    /// <summary>Every call of a property setter in a method of the game, with the method that makes it.</summary>
    public IEnumerable<(MethodDefinition Writer, MethodReference Setter)> SetterCalls() =>
        from t in Types
        from m in t.Methods
        where m.HasBody
        from ins in m.Body.Instructions
        where ins.OpCode.Code is Code.Call or Code.Callvirt && ins.Operand is MethodReference { Name: var name } && name.StartsWith("set_", StringComparison.Ordinal)
        select (m, (MethodReference)ins.Operand);

    /// <summary>A member's name as a reader knows it: the property for an auto-property's hidden field.</summary>
    public static string Describe(FieldDefinition field)
    {
        var owner = Outermost(field.DeclaringType).FullName;
        var name = field.Name;
        if (name.StartsWith('<') && name.Contains(">k__BackingField", StringComparison.Ordinal))
        {
            name = name[1..name.IndexOf('>', StringComparison.Ordinal)] + " (property)";
        }
        return owner + "." + name;
    }
}
