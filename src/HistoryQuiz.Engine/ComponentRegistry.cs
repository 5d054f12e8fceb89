using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace HistoryQuiz.Platform.Engine;

/// <summary>Component types that scene files may name, by class name.</summary>
public sealed class ComponentRegistry
{
    /// <summary>What scene files reach by reflection: the constructor, the fields they set and the actions taps call.</summary>
    public const DynamicallyAccessedMemberTypes SceneReach =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods;

    private readonly Dictionary<string, Entry> types = new(StringComparer.Ordinal);

    /// <summary>
    /// Every component found in the assemblies. Only for builds that keep all code: a build
    /// compiled ahead to native code trims what nothing names, so the game lists its components.
    /// </summary>
    [RequiresUnreferencedCode("Finds component types by scanning assemblies; use an explicit list where code is trimmed.")]
    public static ComponentRegistry FromAssemblies(params Assembly[] assemblies)
    {
        var registry = new ComponentRegistry();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
                {
                    registry.Add(type);
                }
            }
        }

        return registry;
    }

    public ComponentRegistry Add<[DynamicallyAccessedMembers(SceneReach)] T>()
        where T : Component, new()
    {
        Add(typeof(T));
        return this;
    }

    public void Add([DynamicallyAccessedMembers(SceneReach)] Type type)
    {
        if (!type.IsSubclassOf(typeof(Component)))
        {
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        }

        types[type.Name] = new Entry(type);
    }

    public IEnumerable<Type> Types => types.Values.Select(e => e.Type);

    public Entry? Find(string name) => types.GetValueOrDefault(name);

    /// <summary>A registered type, carrying what scene files may reach on it.</summary>
    public sealed class Entry([DynamicallyAccessedMembers(SceneReach)] Type type)
    {
        [DynamicallyAccessedMembers(SceneReach)]
        public Type Type { get; } = type;
    }
}
