using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Stumpora.Engine.Scenes;

/// <summary>The <see cref="ResolvedAttribute"/> members of a type and its bases, read once per type.</summary>
internal static class ResolvedMembers
{
    internal sealed record Member(string Name, Type Type, bool Optional, Action<object, object?> Set);

    private static readonly ConcurrentDictionary<Type, Member[]> ByType = new();

    internal static Member[] Of(Type type) => ByType.GetOrAdd(type, Read);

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

    // Compiled once per member: a scene start sets hundreds of them, and reflection's Invoke allocates on each.
    private static Action<object, object?> Setter(MemberInfo member, Type type)
    {
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var access = Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member);
        return Expression.Lambda<Action<object, object?>>(Expression.Assign(access, Expression.Convert(value, type)), target, value).Compile();
    }

    private static bool IsOptional(NullabilityInfo info) => info.WriteState != NullabilityState.NotNull;
}
