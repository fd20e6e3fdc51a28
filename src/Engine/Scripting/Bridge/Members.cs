/*
 * Lets callers treat a property and a field as one kind of member through reflection, choosing by
 * the runtime type of the MemberInfo and throwing MemberAccessException when neither form of
 * access applies.
 */
using System.Reflection;

namespace Engine.Scripting;

/// <summary>Reads and writes properties and fields alike.</summary>
static class Members
{
    public static Type TypeOf(MemberInfo member) => member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;

    public static object? Get(MemberInfo member, object? target) => member switch
    {
        PropertyInfo { GetMethod.IsPublic: true } p => p.GetValue(target),
        FieldInfo f => f.GetValue(target),
        _ => throw new MemberAccessException($"{member.Name} cannot be read"),
    };

    public static void Set(MemberInfo member, object? target, object? value)
    {
        switch (member)
        {
            case PropertyInfo { SetMethod.IsPublic: true } p: p.SetValue(target, value); break;
            case FieldInfo { IsInitOnly: false, IsLiteral: false } f: f.SetValue(target, value); break;
            // Reached by readonly and constant fields, and by properties whose setter is missing
            // or not public.
            default: throw new MemberAccessException($"{member.Name} is read-only");
        }
    }
}
