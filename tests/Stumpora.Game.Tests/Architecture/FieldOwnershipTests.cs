using Mono.Cecil;
using Xunit.Abstractions;

namespace Stumpora.Game.Tests.Architecture;

/// <summary>
/// One owner for each piece of state: a field is written only by code of its own folder. What
/// another folder must change goes through an operation of the owner, a property whose setter the
/// owner keeps, or (for the wiring) a constructor parameter or an init member.
/// </summary>
public sealed class FieldOwnershipTests(ITestOutputHelper output)
{
    /// <summary>
    /// Every write into state declared in another folder, as "writer folder -> owner.member", once per
    /// writing method: a store into a field, or a call of an internal setter (internal is the owner
    /// folder's and the tests'; an init member is the wiring's, so it counts only as a field would).
    /// </summary>
    internal static IEnumerable<(string Writer, string Owner, string Key, string Where)> CrossFolderWrites()
    {
        var fields = from w in GameAssembly.Instance.FieldWrites()
                     select (w.Writer, Declaring: w.Field.DeclaringType, Name: GameAssembly.Describe(w.Field.Resolve()));
        var setters = from w in GameAssembly.Instance.SetterCalls()
                      let setter = w.Setter.Resolve()
                      where setter is not null && setter.IsAssembly && !IsInit(setter)
                      select (w.Writer, Declaring: w.Setter.DeclaringType, Name: GameAssembly.Outermost(setter.DeclaringType).FullName + "." + setter.Name["set_".Length..] + " (internal setter)");
        return (from w in fields.Concat(setters)
                let writer = GameAssembly.FolderOf(w.Writer.DeclaringType)!
                let owner = GameAssembly.FolderOf(w.Declaring)
                where owner is not null && owner != writer
                select (Writer: writer, Owner: owner, Key: $"{writer} -> {w.Name}", Where: GameAssembly.Outermost(w.Writer.DeclaringType).FullName + "." + w.Writer.Name))
            .DistinctBy(w => (w.Key, w.Where));
    }

    private static bool IsInit(MethodDefinition setter) =>
        setter.ReturnType is RequiredModifierType { ModifierType.FullName: "System.Runtime.CompilerServices.IsExternalInit" };

    /// <summary>Public fields anyone may write: not readonly, not const, not made by the compiler (an enum's value__), in a type others can see.</summary>
    internal static IEnumerable<string> PublicMutableFields() =>
        from type in GameAssembly.Instance.Types
        where !GameAssembly.IsCompilerMade(type) && IsVisible(type)
        from field in type.Fields
        where field.IsPublic && !field.IsInitOnly && !field.IsLiteral && !field.IsRuntimeSpecialName && !GameAssembly.IsCompilerMade(field)
        select GameAssembly.Describe(field);

    private static bool IsVisible(TypeDefinition type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (!(t.IsPublic || t.IsNestedPublic))
            {
                return false;
            }
        }
        return true;
    }

    [Fact]
    public void No_folder_writes_into_another_folders_fields()
    {
        var found = CrossFolderWrites().Select(w => $"{w.Key} (in {w.Where})").ToList();
        Assert.True(found.Count == 0,
            "A folder writes a field that another folder owns. Give the owner an operation that names what it does, or make the field "
            + "a property with a private setter (keep its name); for the wiring setting up a controller, use a constructor parameter "
            + "or an init member:\n" + string.Join("\n", found));
    }

    /// <summary>The figures, for the closing note of a change: public mutable fields, and cross-folder writes by folder pair.</summary>
    [Fact]
    public void Report_the_figures()
    {
        output.WriteLine($"public mutable fields: {PublicMutableFields().Count()}");
        var writes = CrossFolderWrites().ToList();
        output.WriteLine($"cross-folder writes: {writes.Count} ({writes.Select(w => w.Key).Distinct().Count()} fields)");
        foreach (var pair in writes.GroupBy(w => $"{w.Writer} -> {w.Owner}").OrderByDescending(g => g.Count()))
        {
            output.WriteLine($"  {pair.Key}: {pair.Count()}");
        }
        foreach (var w in writes.OrderBy(w => w.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"    {w.Key} (in {w.Where})");
        }
        Assert.NotEmpty(GameAssembly.Instance.Types);
    }
}
