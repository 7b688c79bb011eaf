using System.Collections.Concurrent;
using System.Reflection;

namespace Stumpora.Engine.Scenes;

/// <summary>The <see cref="ResolvedAttribute"/> members of a type and its bases, read once per type.</summary>
internal static class ResolvedMembers
{
    /// <summary>One member; <see cref="Listed"/>: its partners are found by type alone (see <see cref="ProvidedTypes.Lists"/>).</summary>
    internal sealed record Member(string Name, Type Type, bool Optional, Action<object, object?> Set)
    {
        public bool Listed { get; } = ProvidedTypes.Lists(Type);

        /// <summary>The process's number of <see cref="Type"/> (see <see cref="ProvidedTypes.Number"/>).</summary>
        public int Number { get; } = ProvidedTypes.Number(Type);
    }

    private static readonly ConcurrentDictionary<Type, Member[]> ByType = new();

    internal static Member[] Of(Type type) => ByType.TryGetValue(type, out var members) ? members : ByType.GetOrAdd(type, Read);

    private static Member[] Read(Type type)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var nullability = new NullabilityInfoContext();
        var members = new List<Member>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Flags))
            {
                if (field.IsDefined(typeof(ResolvedAttribute)))
                {
                    members.Add(new Member($"{t.Name}.{field.Name}", field.FieldType, IsOptional(nullability.Create(field)), Setter(field, field.FieldType)));
                }
            }
            foreach (var property in t.GetProperties(Flags))
            {
                if (!property.IsDefined(typeof(ResolvedAttribute)))
                {
                    continue;
                }
                _ = property.SetMethod ?? throw new InvalidOperationException(
                    $"{t.Name}.{property.Name} is [Resolved] but has no setter: give it {{ get; set; }} (a private set is fine).");
                members.Add(new Member($"{t.Name}.{property.Name}", property.PropertyType, IsOptional(nullability.Create(property)),
                    Setter(property, property.PropertyType)));
            }
        }
        return [.. members];
    }

    // A property's setter as a typed delegate, made once per member: a scene start sets hundreds of
    // them, and reflection's Invoke allocates on each. No expression trees: compiling them loads and
    // compiles a compiler, megabytes the window's process would keep for the run.
    private static Action<object, object?> Setter(MemberInfo member, Type type) => member switch
    {
        PropertyInfo property => (Action<object, object?>)TypedSetter.MakeGenericMethod(property.DeclaringType!, type).Invoke(null, [property.SetMethod!])!,
        FieldInfo field => field.SetValue,
        _ => throw new ArgumentException($"{member.Name} is neither a field nor a property.", nameof(member)),
    };

    private static readonly MethodInfo TypedSetter = typeof(ResolvedMembers).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<object, object?> Typed<TTarget, TValue>(MethodInfo setter)
        where TTarget : class
    {
        var set = setter.CreateDelegate<Action<TTarget, TValue>>();
        return (target, value) => set((TTarget)target, (TValue)value!);
    }

    private static bool IsOptional(NullabilityInfo info) => info.WriteState != NullabilityState.NotNull;
}
