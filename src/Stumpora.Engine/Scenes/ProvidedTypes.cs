using System.Collections.Concurrent;

namespace Stumpora.Engine.Scenes;

/// <summary>
/// The member types a value of a type can fill (its classes up to object, and its interfaces), read
/// once per type for the whole process, each type numbered: a look-up is then one read of an array
/// by number instead of a test of every value against every member.
/// </summary>
internal static class ProvidedTypes
{
    private static readonly ConcurrentDictionary<Type, int[]> ByType = new();
    private static readonly ConcurrentDictionary<Type, int> Numbers = new();
    private static int s_count;

    /// <summary>The numbers of the types a value of <paramref name="type"/> can fill.</summary>
    internal static int[] Of(Type type) => ByType.TryGetValue(type, out var numbers) ? numbers : ByType.GetOrAdd(type, static t =>
    {
        var types = new List<Type>();
        for (var c = t; c is not null; c = c.BaseType)
        {
            types.Add(c);
        }
        types.AddRange(t.GetInterfaces());
        return [.. types.Select(Number)];
    });

    /// <summary>The process's number of <paramref name="type"/>, from 0 up.</summary>
    internal static int Number(Type type) =>
        Numbers.TryGetValue(type, out var n) ? n : Numbers.GetOrAdd(type, static _ => Interlocked.Increment(ref s_count) - 1);

    /// <summary>How many types are numbered so far: an array this long holds a value for each.</summary>
    internal static int Count => Volatile.Read(ref s_count);

    /// <summary>Grows <paramref name="array"/> so that it has a place for number <paramref name="number"/>.</summary>
    internal static void Fit<T>(ref T[] array, int number)
    {
        if (number >= array.Length)
        {
            Array.Resize(ref array, Math.Max(number + 1, Count + 64));
        }
    }

    /// <summary>
    /// Whether every value that fills a member of <paramref name="type"/> lists that type: so for classes
    /// and plain interfaces. A generic interface or delegate may take a value through variance, an array
    /// through covariance: members of those are filled by testing each value, as before.
    /// </summary>
    internal static bool Lists(Type type) =>
        !type.IsArray && !type.IsValueType && !type.IsGenericParameter
        && !(type.IsGenericType && (type.IsInterface || typeof(Delegate).IsAssignableFrom(type)));
}
