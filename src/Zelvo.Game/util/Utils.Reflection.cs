using System.Globalization;
using System.Reflection;
using Engine;

namespace ShaderVariantCollector;

/// <summary>Fields, properties and methods reached by name, public or not. Failures are logged and give null or false.</summary>
public static partial class Utils
{
    private const BindingFlags StaticMembers = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The first non-null value of a static field or property of that name.</summary>
    public static object? RflxGetValue(string typeName, string memberName, string? assemblyName)
    {
        Type? type = FindType(typeName, assemblyName);
        object? value = type is null ? null : FirstValue(type, memberName, StaticMembers, null);
        if (value is null)
        {
            LogFailure("RflxGetValue( \"{0}\", \"{1}\", \"{2}\" ) failed!", typeName, memberName, assemblyName ?? "");
        }
        return value;
    }

    /// <summary>The first non-null value of a static member of <paramref name="type"/>, or, without a type, of an instance member of <paramref name="owner"/>.</summary>
    public static object? RflxGetValue(Type? type, string memberName, object? owner)
    {
        object? value = type is not null ? FirstValue(type, memberName, StaticMembers, null)
            : owner is not null ? FirstValue(owner.GetType(), memberName, InstanceMembers, owner)
            : null;
        if (value is null)
        {
            LogFailure("RflxGetValue( \"{0}\", \"{1}\", \"{2}\" ) failed!", TypeText(type), memberName, type is null ? owner ?? "null" : "null");
        }
        return value;
    }

    /// <summary>Sets the first static member of that name; a constant or read-only field gives false at once.</summary>
    public static bool RflxSetValue(string typeName, string memberName, object? value, string? assemblyName)
    {
        Type? type = FindType(typeName, assemblyName);
        MemberInfo? member = type is null ? null : ValueMembers(type, memberName, StaticMembers).FirstOrDefault();
        switch (member)
        {
            case PropertyInfo property:
                property.SetValue(null, value);
                return true;
            case FieldInfo { IsLiteral: true } or FieldInfo { IsInitOnly: true }:
                return false;
            case FieldInfo field:
                field.SetValue(null, value);
                return true;
            default:
                LogFailure("RflxSetValue( \"{0}\", \"{1}\", {2}, \"{3}\" ) failed!", typeName, memberName, value ?? "null", assemblyName ?? "");
                return false;
        }
    }

    /// <summary>
    /// Sets the first settable static member of <paramref name="type"/>, or, without a type, instance member of
    /// <paramref name="owner"/>; constant and read-only fields are passed over.
    /// </summary>
    public static bool RflxSetValue(Type? type, string memberName, object? value, object? owner)
    {
        IEnumerable<MemberInfo> members = type is not null ? ValueMembers(type, memberName, StaticMembers)
            : owner is not null ? ValueMembers(owner.GetType(), memberName, InstanceMembers)
            : [];
        object? target = type is null ? owner : null;
        foreach (MemberInfo member in members)
        {
            switch (member)
            {
                case PropertyInfo property:
                    property.SetValue(target, value);
                    return true;
                case FieldInfo { IsLiteral: false, IsInitOnly: false } field:
                    field.SetValue(target, value);
                    return true;
            }
        }
        LogFailure("RflxSetValue( \"{0}\", \"{1}\", {2} ) failed!", TypeText(type), memberName, value ?? "null");
        return false;
    }

    /// <summary>Calls the static method of that name and returns its result.</summary>
    public static object? RflxStaticCall(string typeName, string funcName, object?[]? parameters, string? assemblyName)
    {
        Type? type = FindType(typeName, assemblyName);
        MethodInfo? method = type is null ? null : FindMethod(type, funcName, StaticMembers);
        if (method is null)
        {
            LogFailure("RflxStaticCall( \"{0}\", \"{1}\", {2}, \"{3}\" ) failed!", typeName, funcName, parameters, assemblyName ?? "");
            return null;
        }
        return Invoke(method, null, parameters);
    }

    /// <inheritdoc cref="RflxStaticCall(string, string, object?[]?, string?)"/>
    public static object? RflxStaticCall(Type? type, string funcName, object?[]? parameters)
    {
        MethodInfo? method = type is null ? null : FindMethod(type, funcName, StaticMembers);
        if (method is null)
        {
            LogFailure("RflxStaticCall( \"{0}\", \"{1}\", {2} ) failed!", TypeText(type), funcName, parameters);
            return null;
        }
        return Invoke(method, null, parameters);
    }

    /// <summary>Calls the instance method of that name on <paramref name="owner"/>; a null owner gives null without a message.</summary>
    public static object? RflxCall(object? owner, string funcName, object?[]? parameters)
    {
        if (owner is null)
        {
            return null;
        }
        MethodInfo? method = FindMethod(owner.GetType(), funcName, InstanceMembers);
        if (method is null)
        {
            LogFailure("RflxCall( \"{0}\", \"{1}\", {2} ) failed!", TypeText(owner.GetType()), funcName, parameters);
            return null;
        }
        return Invoke(method, owner, parameters);
    }

    private static IEnumerable<MemberInfo> ValueMembers(Type type, string name, BindingFlags flags) =>
        type.GetMembers(flags).Where(member => member.Name == name
            && (member is FieldInfo || member is PropertyInfo property && property.GetIndexParameters().Length == 0));

    private static object? FirstValue(Type type, string name, BindingFlags flags, object? owner)
    {
        foreach (MemberInfo member in ValueMembers(type, name, flags))
        {
            object? value = member is FieldInfo field ? field.GetValue(owner) : ((PropertyInfo)member).GetValue(owner);
            if (value is not null)
            {
                return value;
            }
        }
        return null;
    }

    private static MethodInfo? FindMethod(Type type, string name, BindingFlags flags) =>
        type.GetMethods(flags).FirstOrDefault(method => method.Name == name);

    // The called method's own exceptions reach the caller unwrapped.
    private static object? Invoke(MethodInfo method, object? owner, object?[]? parameters) =>
        method.Invoke(owner, BindingFlags.DoNotWrapExceptions, null, parameters ?? boxedEmpty, CultureInfo.InvariantCulture);

    private static string TypeText(Type? type) => type?.FullName ?? "null";

    private static void LogFailure(string format, params object?[] args) =>
        EngineConsole.LogError(string.Format(CultureInfo.InvariantCulture, format, args));
}
