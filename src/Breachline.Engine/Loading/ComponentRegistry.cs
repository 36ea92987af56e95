using System.Reflection;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Loading;

/// <summary>Marks a plain class whose public fields scene files may fill as a nested record (level entries, settings…).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneRecordAttribute : Attribute { }

/// <summary>
/// The component types scene files may name. Only registered types can be created from data, so a
/// file can never make the loader build an arbitrary class. Names resolve by full name
/// ("Halvecor.Timer") or, when unique, by short name ("GameplayManager").
/// </summary>
public static class ComponentRegistry
{
    static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> Assemblies = new();

    static ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>Registers every public, concrete component type of <paramref name="assembly"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (ByFullName)
        {
            if (!Assemblies.Add(assembly)) return;
            foreach (var t in assembly.GetExportedTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) != null)
                    Register(t);
        }
    }

    /// <summary>Registers one component type (tests register their own fixtures this way).</summary>
    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type");
        lock (ByFullName)
        {
            var full = (type.FullName ?? type.Name).Replace('+', '.');
            if (ByFullName.ContainsKey(full)) return;
            ByFullName[full] = type;
            if (!ByShortName.TryGetValue(type.Name, out var list)) ByShortName[type.Name] = list = new List<Type>();
            list.Add(type);
        }
    }

    /// <summary>The type a scene file means by <paramref name="name"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        lock (ByFullName)
        {
            problem = null;
            if (ByFullName.TryGetValue(name, out var t)) return t;
            if (ByShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"component type \"{name}\" is ambiguous; write one of: {string.Join(", ", list.Select(x => x.FullName))}";
                return null;
            }
            problem = $"unknown component type \"{name}\"";
            return null;
        }
    }
}
