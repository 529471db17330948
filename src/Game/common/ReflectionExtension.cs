using System.Reflection;
using Engine;

namespace MyCommon;

/// <summary>Looks up public fields, properties and methods of a type by exact name, instance or static (inherited ones included).</summary>
public static class TypeExtension
{
    const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>The public field named <paramref name="fieldName"/>, or nothing.</summary>
    public static FieldInfo? GetFieldEx(this Type type, string fieldName)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetField(fieldName, PublicMembers);
    }

    /// <summary>The public property named <paramref name="propertyName"/>, or nothing; a name that a derived class redeclares gives the most derived one.</summary>
    public static PropertyInfo? GetPropertyEx(this Type type, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return type.GetProperty(propertyName, PublicMembers);
        }
        catch (AmbiguousMatchException)
        {
            for (var t = type; t is not null; t = t.BaseType)
            {
                var declared = t.GetProperties(PublicMembers | BindingFlags.DeclaredOnly)
                    .FirstOrDefault(p => p.Name == propertyName && p.GetIndexParameters().Length == 0);
                if (declared is not null) return declared;
            }

            return null;
        }
    }

    /// <summary>
    /// The public method named <paramref name="methodName"/>. With argument types, the one whose parameters take
    /// them; without, the parameterless overload when there is one, else the name's only method, else nothing
    /// (several overloads and none without parameters cannot be told apart).
    /// </summary>
    public static MethodInfo? GetMethodEx(this Type type, string methodName, params Type[] argTypes)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(argTypes);
        if (argTypes.Length > 0)
        {
            try
            {
                return type.GetMethod(methodName, PublicMembers, binder: null, argTypes, modifiers: null);
            }
            catch (AmbiguousMatchException)
            {
                return null;
            }
        }

        var candidates = type.GetMethods(PublicMembers).Where(m => m.Name == methodName && !m.IsGenericMethodDefinition).ToArray();
        var parameterless = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (parameterless is not null) return parameterless;
        return candidates.Length == 1 ? candidates[0] : null;
    }
}

/// <summary>
/// Name-based access to an object's public fields, properties and methods, logging an error when a member is
/// missing. In the property and invoke operations an object that is itself a <see cref="Type"/> stands for that
/// type's static members.
/// </summary>
public static class ObjectExtension
{
    /// <summary>The field's value as <typeparamref name="T"/>; the default when the field is missing or its value is empty.</summary>
    public static T? GetFieldValue<T>(this object self, string fieldName)
    {
        ArgumentNullException.ThrowIfNull(self);
        var field = self.GetType().GetFieldEx(fieldName);
        return field?.GetValue(self) is { } value ? (T)value : default;
    }

    /// <summary>Sets the field; logs an error and changes nothing when it is missing.</summary>
    public static void SetFieldValue<T>(this object self, string fieldName, T fieldValue)
    {
        ArgumentNullException.ThrowIfNull(self);
        var type = self.GetType();
        var field = type.GetFieldEx(fieldName);
        if (field is null)
        {
            Log.Error("Cannot find field '" + fieldName + "' in '" + type.Name + "' class");
            return;
        }

        field.SetValue(self, fieldValue);
    }

    /// <summary>The property's value as <typeparamref name="T"/>; logs and gives the default when it is missing or not readable, and gives the default for an empty value.</summary>
    public static T? GetPropertyValue<T>(this object self, string propertyName)
    {
        var (type, target) = Subject(self);
        var property = type.GetPropertyEx(propertyName);
        if (property is null)
        {
            Log.Error("Cannot find property '" + propertyName + "' in '" + type.Name + "' class");
            return default;
        }

        var getter = property.GetGetMethod();
        if (getter is null)
        {
            Log.Error("Property '" + propertyName + "' is not readable!");
            return default;
        }

        return getter.Invoke(getter.IsStatic ? null : target, null) is { } value ? (T)value : default;
    }

    /// <summary>Sets the property; logs and changes nothing when it is missing or not writable.</summary>
    public static void SetPropertyValue<T>(this object self, string propertyName, T propertyValue)
    {
        var (type, target) = Subject(self);
        var property = type.GetPropertyEx(propertyName);
        if (property is null)
        {
            Log.Error("Cannot find property '" + propertyName + "' in '" + type.Name + "' class");
            return;
        }

        var setter = property.GetSetMethod();
        if (setter is null)
        {
            Log.Error("Property '" + propertyName + "' is not writable!");
            return;
        }

        setter.Invoke(setter.IsStatic ? null : target, [propertyValue]);
    }

    /// <summary>
    /// Calls the public method chosen by the runtime types of <paramref name="args"/> (none of which may be empty)
    /// and gives its result as <typeparamref name="T"/>; logs and gives the default when the method is missing, and
    /// gives the default for an empty result.
    /// </summary>
    public static T? Invoke<T>(this object self, string methodName, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var (type, target) = Subject(self);
        var argTypes = new Type[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            argTypes[i] = args[i]?.GetType() ?? throw new ArgumentException("An argument is empty; its type is what selects the method.", nameof(args));
        }

        var method = type.GetMethodEx(methodName, argTypes);
        if (method is null)
        {
            Log.Error("Cannot find method '" + methodName + "' in '" + type.Name + "' class");
            return default;
        }

        return method.Invoke(method.IsStatic ? null : target, args) is { } result ? (T)result : default;
    }

    /// <summary>The type whose members are used and the object they are used on (nothing for a type's statics).</summary>
    static (Type Type, object? Target) Subject(object self)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self is Type type ? (type, null) : (self.GetType(), self);
    }
}
