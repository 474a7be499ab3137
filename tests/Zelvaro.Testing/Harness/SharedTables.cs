using System.Collections;
using System.Reflection;

namespace Zelvaro.Tests.Harness;

/// <summary>
/// The public static tables of an assembly that any caller could change: a field or property that hands out an
/// array or a changeable collection, or a read-only view whose value is an array underneath (a cast gets it back).
/// </summary>
public static class SharedTables
{
    private static readonly Type[] Changeable = [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>)];

    public static IReadOnlyList<string> Writable(Assembly assembly)
    {
        var found = new List<string>();
        foreach (var type in assembly.GetTypes().Where(t => t.IsVisible))
        {
            const BindingFlags Shared = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(Shared).Where(f => !f.IsLiteral))
                if (IsChangeable(f.FieldType) || (f.IsInitOnly && IsView(f.FieldType) && f.GetValue(null) is Array))
                    found.Add(type.FullName + "." + f.Name);
            foreach (var p in type.GetProperties(Shared).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true }))
                if (IsChangeable(p.PropertyType)) found.Add(type.FullName + "." + p.Name);
        }
        return found;
    }

    private static bool IsChangeable(Type t) =>
        t.IsArray || (t.IsGenericType && Changeable.Contains(t.GetGenericTypeDefinition()));

    private static bool IsView(Type t) => t.IsInterface && typeof(IEnumerable).IsAssignableFrom(t);
}
