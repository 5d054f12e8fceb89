using System.Reflection;

namespace HistoryQuiz.Platform.Engine;

/// <summary>Component types that scene files may name, by class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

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

    public void Add(Type type)
    {
        if (!type.IsSubclassOf(typeof(Component)))
        {
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        }

        types[type.Name] = type;
    }

    public Type? Find(string name) => types.GetValueOrDefault(name);
}
