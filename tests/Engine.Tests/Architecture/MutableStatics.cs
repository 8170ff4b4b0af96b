using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Architecture;

/// <summary>
/// Finds the static state a type can change after start: static fields that are neither readonly nor const, and
/// static auto-properties with a setter (seen through their backing field). What the compiler makes for lambdas,
/// iterators and the like is left out, as nobody writes it by hand.
/// </summary>
internal static class MutableStatics
{
    private const string BackingFieldSuffix = ">k__BackingField";

    /// <summary>Every mutable static as "Type.Member", properties named as written.</summary>
    public static IReadOnlyList<string> In(IEnumerable<Type> types)
    {
        var found = new List<string>();
        foreach (var type in types)
        {
            if (IsCompilerGenerated(type)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                if (field.Name.StartsWith('<') && field.Name.EndsWith(BackingFieldSuffix, StringComparison.Ordinal))
                    found.Add(Name(type) + "." + field.Name[1..^BackingFieldSuffix.Length]);
                else if (!field.IsDefined(typeof(CompilerGeneratedAttribute), false) && !field.Name.StartsWith('<'))
                    found.Add(Name(type) + "." + field.Name);
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    public static IReadOnlyList<string> In(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        return In(types.OfType<Type>());
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>"Outer.Inner" without the namespace or generic arity, as the type reads in the source.</summary>
    private static string Name(Type type)
    {
        var name = type.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return type.DeclaringType == null ? name : Name(type.DeclaringType) + "." + name;
    }
}
