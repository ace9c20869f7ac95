using System.Reflection;

namespace Orvel;

/// <summary>
/// Member access by name, public or not. Fields and properties are looked up on the type and then on each base
/// type in turn; methods on the type itself (for instance methods also the non-private ones it inherits).
/// A member that is not found throws a missing-member error.
/// </summary>
public static class ReflectionExtensions
{
    private const BindingFlags AnyVisibility = BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The value of the static field <paramref name="field"/> of <paramref name="type"/> or a base type.</summary>
    public static object? FetchField(this Type type, string field) =>
        (GetFieldRecursive(type, field, true) ?? throw new MissingFieldException(type.FullName, field)).GetValue(null);

    /// <summary>The value of the instance field <paramref name="field"/> of the object's run-time type or a base type.</summary>
    public static object? FetchField(this object obj, string field)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var type = obj.GetType();
        return (GetFieldRecursive(type, field, false) ?? throw new MissingFieldException(type.FullName, field)).GetValue(obj);
    }

    public static object? FetchProperty(this Type type, string property) =>
        (GetPropertyRecursive(type, property, true) ?? throw new MissingMemberException(type.FullName, property)).GetValue(null);

    public static object? FetchProperty(this object obj, string property)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var type = obj.GetType();
        return (GetPropertyRecursive(type, property, false) ?? throw new MissingMemberException(type.FullName, property)).GetValue(obj);
    }

    /// <summary>Calls a static method declared by <paramref name="type"/> itself; base types' static methods are not found.</summary>
    public static object? CallMethod(this Type type, string method, params object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(type);
        var info = type.GetMethod(method, BindingFlags.Static | AnyVisibility) ?? throw new MissingMethodException(type.FullName, method);
        return info.Invoke(null, BindingFlags.DoNotWrapExceptions, null, parameters, null);
    }

    /// <summary>Calls an instance method of the object's run-time type, or a non-private one it inherits.</summary>
    public static object? CallMethod(this object obj, string method, params object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var type = obj.GetType();
        var info = type.GetMethod(method, BindingFlags.Instance | AnyVisibility) ?? throw new MissingMethodException(type.FullName, method);
        return info.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, parameters, null);
    }

    /// <summary>A new object through the public constructor whose parameter types are exactly <paramref name="parameterTypes"/>.</summary>
    public static object CreateInstance(this Type type, Type[] parameterTypes, object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(parameterTypes);
        var constructor = ExactConstructor(type, parameterTypes)
                          ?? throw new MissingMethodException(type.FullName, ".ctor(" + string.Join(", ", parameterTypes.Select(t => t.Name)) + ")");
        return constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, parameters, null);
    }

    // The default binder also takes a constructor whose parameters are merely assignable from the types asked for.
    private static ConstructorInfo? ExactConstructor(Type type, Type[] parameterTypes)
    {
        foreach (var constructor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public))
        {
            var declared = constructor.GetParameters();
            if (declared.Length != parameterTypes.Length) continue;
            bool same = true;
            for (int i = 0; i < declared.Length && same; i++) same = declared[i].ParameterType == parameterTypes[i];
            if (same) return constructor;
        }
        return null;
    }

    /// <summary>As the other overload, with the parameter types taken from the run-time types of the values.</summary>
    public static object CreateInstance(this Type type, params object[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var types = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
            types[i] = parameters[i]?.GetType() ?? throw new ArgumentException($"Parameter {i} is null, so it names no type; give the parameter types", nameof(parameters));
        return CreateInstance(type, types, parameters);
    }

    /// <summary>The field declared by <paramref name="type"/> or the nearest base type that has one of this name, or null.</summary>
    public static FieldInfo? GetFieldRecursive(this Type type, string field, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(type);
        var flags = Declared(isStatic);
        for (var t = type; t != null; t = t.BaseType)
        {
            var found = t.GetField(field, flags);
            if (found != null) return found;
        }
        return null;
    }

    public static PropertyInfo? GetPropertyRecursive(this Type type, string property, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(type);
        var flags = Declared(isStatic);
        for (var t = type; t != null; t = t.BaseType)
        {
            var found = t.GetProperty(property, flags);
            if (found != null) return found;
        }
        return null;
    }

    private static BindingFlags Declared(bool isStatic) =>
        (isStatic ? BindingFlags.Static : BindingFlags.Instance) | AnyVisibility | BindingFlags.DeclaredOnly;
}
