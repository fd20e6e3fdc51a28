/*
 * Turns a value into text by recursion: Write appends to one StringBuilder, writing simple values
 * directly, collections by entry and other objects by the fields from GameStatics.InstanceFields.
 * The depth and the set of objects on the current path keep it finite.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Zelvo.Player.Tests.Assemblies;

/// <summary>
/// A text that stands for what a value holds, a few levels deep: numbers, texts and flags by value, collections by
/// their entries, objects by their type and fields. Two worlds with the same state give the same text, even when
/// their objects are new ones.
/// </summary>
internal static class StateFingerprint
{
    /// <summary>
    /// The value itself is written at 3, its parts at 2 and 1; at 0 an object gives only its type
    /// name.
    /// </summary>
    private const int Depth = 3;
    private const int ElementLimit = 64;

    public static string Of(object? value)
    {
        var text = new StringBuilder();
        // Compares by reference, so two equal but separate objects are not taken for a cycle.
        Write(text, value, Depth, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return text.ToString();
    }

    private static void Write(StringBuilder text, object? value, int depth, HashSet<object> visiting)
    {
        // Simple values are handled before the depth check, so they keep their content even at the
        // limit.
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case string or char or bool or decimal or Enum or Type:
                text.Append(value.GetType().Name).Append('(').Append(value).Append(')');
                return;
            // Names the methods only; the target objects are left out.
            case Delegate handler:
                text.Append("delegate[");
                foreach (Delegate single in handler.GetInvocationList())
                    text.Append(single.Method.DeclaringType?.FullName).Append('.').Append(single.Method.Name).Append(';');
                text.Append(']');
                return;
            case Lock:
                text.Append("lock");
                return;
        }
        Type type = value.GetType();
        if (type.IsPrimitive)
        {
            text.Append(type.Name).Append('(').Append(value).Append(')');
            return;
        }
        // Cuts off cycles. The value is removed again at the end, so an object met twice side by
        // side is written in full both times.
        if (depth == 0 || !visiting.Add(value))
        {
            text.Append(type.Name);
            return;
        }
        // HashSet is not a non-generic ICollection and comes in through IsCollection. A sequence
        // that is no collection is written by its fields and not enumerated.
        if (value is IEnumerable entries && value is ICollection or Array || IsCollection(type))
        {
            text.Append(type.Name).Append('[');
            int count = 0;
            foreach (object? entry in (IEnumerable)value)
            {
                // Entries past the limit are still counted, so a change in size shows. An int
                // array of 1 and 2 gives Int32[][Int32(1),Int32(2),count=2].
                if (count++ < ElementLimit)
                {
                    Write(text, entry, depth - 1, visiting);
                    text.Append(',');
                }
            }
            text.Append("count=").Append(count).Append(']');
        }
        else
        {
            text.Append(type.Name).Append('{');
            foreach (FieldInfo field in GameStatics.InstanceFields(type))
            {
                text.Append(field.Name).Append('=');
                Write(text, field.GetValue(value), depth - 1, visiting);
                text.Append(';');
            }
            text.Append('}');
        }
        visiting.Remove(value);
    }

    private static bool IsCollection(Type type) =>
        type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() is var d
            && (d == typeof(ICollection<>) || d == typeof(IReadOnlyCollection<>)))
        && !type.IsDefined(typeof(CompilerGeneratedAttribute), false);
}
