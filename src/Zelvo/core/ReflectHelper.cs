using System.Reflection;

namespace Zelvo;

/// <summary>Reflection by name for scripts: types, instances, fields and methods, public or not.</summary>
public static class ReflectHelper
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags AnyMember = AnyInstance | BindingFlags.Static;

    /// <summary>The type of that full name in any loaded assembly, or null when there is none.</summary>
    public static Type? GetType(string typeName)
    {
        var type = Type.GetType(typeName);
        if (type is not null) return type;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(typeName);
            if (type is not null) return type;
        }
        return null;
    }

    public static Type? GetInstanceType(object? instance) => instance?.GetType();

    public static object? CreateInstance(Type type, params object?[]? args) => Activator.CreateInstance(type, args);

    public static void SetField(object instance, string fieldName, object? value)
    {
        var field = FindField(instance.GetType(), fieldName, AnyInstance)
            ?? throw new MissingFieldException(instance.GetType().FullName, fieldName);
        field.SetValue(instance, value);
    }

    public static void SetFields(object instance, string[] fieldNames, object?[] values)
    {
        if (fieldNames.Length != values.Length)
            throw new ArgumentException("Each field name needs exactly one value.", nameof(values));
        for (var i = 0; i < fieldNames.Length; i++) SetField(instance, fieldNames[i], values[i]);
    }

    /// <summary>The named instance field's value, or null when the instance's type has no such field.</summary>
    public static object? GetField(object instance, string fieldName) =>
        FindField(instance.GetType(), fieldName, AnyInstance)?.GetValue(instance);

    /// <summary>The named field of <paramref name="type"/>, instance or static, read on <paramref name="instance"/>; null when there is none.</summary>
    public static object? GetField(Type type, object? instance, string fieldName) =>
        FindField(type, fieldName, AnyMember)?.GetValue(instance);

    /// <summary>Calls the method of <paramref name="type"/> with exactly these argument types; null types or arguments count as none.</summary>
    public static object? Invoke(Type type, object? instance, string methodName, Type[]? argTypes, object?[]? args)
    {
        var method = type.GetMethod(methodName, AnyMember, null, argTypes ?? Type.EmptyTypes, null)
            ?? throw new MissingMethodException(type.FullName, methodName);
        return method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, args ?? [], null);
    }

    public static object? InvokeInstance(object instance, string methodName, Type[]? argTypes, object?[]? args) =>
        Invoke(instance.GetType(), instance, methodName, argTypes, args);

    public static object? InvokeDelegate(Delegate delegateInstance, params object?[]? args) => delegateInstance.DynamicInvoke(args);

    private static FieldInfo? FindField(Type type, string fieldName, BindingFlags flags)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            var field = current.GetField(fieldName, flags | BindingFlags.DeclaredOnly);
            if (field is not null) return field;
        }
        return null;
    }
}
