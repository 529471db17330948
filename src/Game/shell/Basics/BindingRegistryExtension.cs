using System.Reflection;
using Scripting;

namespace MyCommon;

/// <summary>Registration helpers the folders' script registrations share.</summary>
public static class BindingRegistryExtension
{
    /// <summary>Registers <paramref name="type"/> with every public member it declares (constructors included),
    /// operators and the object members aside, less <paramref name="except"/>.</summary>
    public static void RegisterDeclared(this BindingRegistry registry, Type type, params string[] except)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(type);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in type.GetMembers(flags))
        {
            switch (member)
            {
                case ConstructorInfo:
                    names.Add(BindingRegistry.Constructor);
                    break;
                case MethodInfo { IsSpecialName: true }:
                case MethodInfo { Name: nameof(Equals) or nameof(GetHashCode) or nameof(ToString) or "Deconstruct" }:
                case Type:
                    break;
                default:
                    names.Add(member.Name);
                    break;
            }
        }

        names.ExceptWith(except);
        registry.RegisterMembers(type, null, [.. names]);
    }

    /// <summary>Registers a scene component type with the members it marks itself and, from the engine, its scene
    /// object, node and name, so the scripts can go from the component to its object.</summary>
    public static void RegisterComponent(this BindingRegistry registry, Type type)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.RegisterMembers(type, null, nameof(Engine.SceneComponent.SceneObject), nameof(Engine.SceneComponent.Transform), nameof(Engine.SceneComponent.Name));
    }
}
