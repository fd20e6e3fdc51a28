/*
 * Provides mutable value-type tuples for one to seven members, plus a chained form that holds
 * seven members and a further tuple that continues the list. The static factory builds them so
 * that callers need not spell out type arguments. Text output takes two steps: the parameterless
 * ToString opens a builder with "(", then the builder overload appends the members through
 * TupleText and closes the parenthesis. In the chained form that last step passes to the nested
 * tuple with the same builder, so the chain prints as one flat list. Sizes add up along the same
 * path.
 */
using System.Text;

namespace ShaderVariantCollector;

/// <summary>A settable tuple of one member.</summary>
public struct SArray<T1> : ISTuple
{
    /// <summary>
    /// As this is a struct, assignment copies the field, and setting a member on the copy leaves
    /// the first tuple as it was. A default tuple skips the constructor, so the member then holds
    /// its type's default, null for a reference type.
    /// </summary>
    private T1 m_Item1;

    public SArray(T1 item1)
    {
        m_Item1 = item1;
    }

    public T1 Item1
    {
        // The readonly getter lets the compiler read through an in parameter or a readonly field
        // without first copying the struct; the setter changes the struct and therefore needs a
        // writable variable.
        readonly get => m_Item1;
        set => m_Item1 = value;
    }

    public readonly int Size => 1;

    /// <summary>
    /// The opening parenthesis is written here and not in the builder overload, because that
    /// overload must also be able to continue a list that an outer tuple has already begun.
    /// </summary>
    public readonly override string ToString() => ToString(new StringBuilder("("));

    /// <summary>
    /// Expects the caller to have written "(" and any separator before this tuple. The returned
    /// string is the builder's entire content, including what was there on entry, and the builder
    /// itself stays changed.
    /// </summary>
    public readonly string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        return sb.Append(')').ToString();
    }
}

/// <summary>A settable tuple of two members.</summary>
public struct SArray<T1, T2> : ISTuple
{
    private T1 m_Item1;
    private T2 m_Item2;

    public SArray(T1 item1, T2 item2)
    {
        m_Item1 = item1;
        m_Item2 = item2;
    }

    public T1 Item1
    {
        readonly get => m_Item1;
        // Works on a variable or an array element. An element read through a List indexer is a
        // copy, which the compiler refuses to modify this way, so the whole tuple has to be read,
        // changed and stored back.
        set => m_Item1 = value;
    }

    public T2 Item2
    {
        readonly get => m_Item2;
        set => m_Item2 = value;
    }

    public readonly int Size => 2;

    /// <summary>
    /// Key becomes Item1 and Value becomes Item2. Being implicit, it lets a dictionary entry be
    /// assigned straight to a two-member tuple; the result is a separate value, so setting its
    /// members does not touch the dictionary.
    /// </summary>
    public static implicit operator SArray<T1, T2>(KeyValuePair<T1, T2> pair) => new(pair.Key, pair.Value);

    /// <summary>
    /// The reverse mapping takes the members as they are at the moment of conversion; later changes
    /// to the tuple do not reach the pair.
    /// </summary>
    public static implicit operator KeyValuePair<T1, T2>(SArray<T1, T2> tuple) => new(tuple.m_Item1, tuple.m_Item2);

    public readonly override string ToString() => ToString(new StringBuilder("("));

    public readonly string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        // Append returns the same builder, and the argument is evaluated before the call, so the
        // separator lands ahead of the member. The first member has none, which keeps the list
        // free of a leading comma.
        TupleText.Append(sb.Append(", "), m_Item2);
        return sb.Append(')').ToString();
    }
}

/// <summary>A settable tuple of three members.</summary>
public struct SArray<T1, T2, T3> : ISTuple
{
    private T1 m_Item1;
    private T2 m_Item2;
    private T3 m_Item3;

    public SArray(T1 item1, T2 item2, T3 item3)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
    }

    public T1 Item1
    {
        readonly get => m_Item1;
        set => m_Item1 = value;
    }

    public T2 Item2
    {
        readonly get => m_Item2;
        set => m_Item2 = value;
    }

    public T3 Item3
    {
        readonly get => m_Item3;
        set => m_Item3 = value;
    }

    /// <summary>
    /// Written by hand for each arity, so it must agree with the number of members the builder
    /// overload appends; a chained tuple relies on it for its total.
    /// </summary>
    public readonly int Size => 3;

    public readonly override string ToString() => ToString(new StringBuilder("("));

    public readonly string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        return sb.Append(')').ToString();
    }
}

/// <summary>A settable tuple of four members.</summary>
public struct SArray<T1, T2, T3, T4> : ISTuple
{
    private T1 m_Item1;
    private T2 m_Item2;
    private T3 m_Item3;
    private T4 m_Item4;

    public SArray(T1 item1, T2 item2, T3 item3, T4 item4)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
        m_Item4 = item4;
    }

    public T1 Item1
    {
        readonly get => m_Item1;
        set => m_Item1 = value;
    }

    public T2 Item2
    {
        readonly get => m_Item2;
        set => m_Item2 = value;
    }

    public T3 Item3
    {
        readonly get => m_Item3;
        set => m_Item3 = value;
    }

    public T4 Item4
    {
        readonly get => m_Item4;
        set => m_Item4 = value;
    }

    public readonly int Size => 4;

    public readonly override string ToString() => ToString(new StringBuilder("("));

    /// <summary>
    /// As the Rest of a chained tuple, this call receives a builder that already holds seven
    /// members and a separator, adds members eight to eleven and closes the one parenthesis.
    /// </summary>
    public readonly string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        TupleText.Append(sb.Append(", "), m_Item4);
        return sb.Append(')').ToString();
    }
}

/// <summary>A settable tuple of five members.</summary>
public struct SArray<T1, T2, T3, T4, T5> : ISTuple
{
    private T1 m_Item1;
    private T2 m_Item2;
    private T3 m_Item3;
    private T4 m_Item4;
    private T5 m_Item5;

    public SArray(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
        m_Item4 = item4;
        m_Item5 = item5;
    }

    public T1 Item1
    {
        readonly get => m_Item1;
        set => m_Item1 = value;
    }

    public T2 Item2
    {
        readonly get => m_Item2;
        set => m_Item2 = value;
    }

    public T3 Item3
    {
        readonly get => m_Item3;
        set => m_Item3 = value;
    }

    public T4 Item4
    {
        readonly get => m_Item4;
        set => m_Item4 = value;
    }

    public T5 Item5
    {
        readonly get => m_Item5;
        set => m_Item5 = value;
    }

    public readonly int Size => 5;

    public readonly override string ToString() => ToString(new StringBuilder("("));

    /// <summary>
    /// The null check comes before the first append, so a missing builder raises
    /// ArgumentNullException here and not inside a member's formatting.
    /// </summary>
    public readonly string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        TupleText.Append(sb.Append(", "), m_Item4);
        TupleText.Append(sb.Append(", "), m_Item5);
        return sb.Append(')').ToString();
    }
}

/// <summary>A settable tuple of six members.</summary>
public struct SArray<T1, T2, T3, T4, T5, T6> : ISTuple
{
    private T1 m_Item1;
    private T2 m_Item2;
    private T3 m_Item3;
    private T4 m_Item4;
    private T5 m_Item5;
    private T6 m_Item6;

    public SArray(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
        m_Item4 = item4;
        m_Item5 = item5;
        m_Item6 = item6;
    }

    public T1 Item1
    {
        readonly get => m_Item1;
        set => m_Item1 = value;
    }

    public T2 Item2
    {
        readonly get => m_Item2;
        set => m_Item2 = value;
    }

    public T3 Item3
    {
        readonly get => m_Item3;
        set => m_Item3 = value;
    }

    public T4 Item4
    {
        readonly get => m_Item4;
        set => m_Item4 = value;
    }

    public T5 Item5
    {
        readonly get => m_Item5;
        set => m_Item5 = value;
    }

    public T6 Item6
    {
        readonly get => m_Item6;
        set => m_Item6 = value;
    }

    /// <summary>
    /// Serving as the Rest of a chained tuple, this brings the total to 7 + 6 = 13.
    /// </summary>
    public readonly int Size => 6;

    public readonly override string ToString() => ToString(new StringBuilder("("));

    public readonly string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        TupleText.Append(sb.Append(", "), m_Item4);
        TupleText.Append(sb.Append(", "), m_Item5);
        TupleText.Append(sb.Append(", "), m_Item6);
        return sb.Append(')').ToString();
    }
}

/// <summary>A settable tuple of seven members.</summary>
public struct SArray<T1, T2, T3, T4, T5, T6, T7> : ISTuple
{
    private T1 m_Item1;
    private T2 m_Item2;
    private T3 m_Item3;
    private T4 m_Item4;
    private T5 m_Item5;
    private T6 m_Item6;
    private T7 m_Item7;

    /// <summary>
    /// The longest form without chaining. An eighth type argument selects the chained struct, where
    /// it must itself be a struct implementing ISTuple.
    /// </summary>
    public SArray(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
        m_Item4 = item4;
        m_Item5 = item5;
        m_Item6 = item6;
        m_Item7 = item7;
    }

    public T1 Item1
    {
        readonly get => m_Item1;
        set => m_Item1 = value;
    }

    public T2 Item2
    {
        readonly get => m_Item2;
        set => m_Item2 = value;
    }

    public T3 Item3
    {
        readonly get => m_Item3;
        set => m_Item3 = value;
    }

    public T4 Item4
    {
        readonly get => m_Item4;
        set => m_Item4 = value;
    }

    public T5 Item5
    {
        readonly get => m_Item5;
        set => m_Item5 = value;
    }

    public T6 Item6
    {
        readonly get => m_Item6;
        set => m_Item6 = value;
    }

    public T7 Item7
    {
        readonly get => m_Item7;
        set => m_Item7 = value;
    }

    public readonly int Size => 7;

    public readonly override string ToString() => ToString(new StringBuilder("("));

    public readonly string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        TupleText.Append(sb.Append(", "), m_Item4);
        TupleText.Append(sb.Append(", "), m_Item5);
        TupleText.Append(sb.Append(", "), m_Item6);
        TupleText.Append(sb.Append(", "), m_Item7);
        return sb.Append(')').ToString();
    }
}

/// <summary>A settable tuple of seven members followed by a further tuple whose members continue the list.</summary>
public struct SArray<T1, T2, T3, T4, T5, T6, T7, TRest> : ISTuple
    where TRest : struct, ISTuple
{
    private T1 m_Item1;
    private T2 m_Item2;
    private T3 m_Item3;
    private T4 m_Item4;
    private T5 m_Item5;
    private T6 m_Item6;
    private T7 m_Item7;
    /// <summary>
    /// The struct constraint keeps this from being null, so even a default chained tuple has a
    /// nested tuple on which Size and ToString can be called.
    /// </summary>
    private TRest m_Rest;

    public SArray(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7, TRest rest)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
        m_Item4 = item4;
        m_Item5 = item5;
        m_Item6 = item6;
        m_Item7 = item7;
        m_Rest = rest;
    }

    public T1 Item1
    {
        readonly get => m_Item1;
        set => m_Item1 = value;
    }

    public T2 Item2
    {
        readonly get => m_Item2;
        set => m_Item2 = value;
    }

    public T3 Item3
    {
        readonly get => m_Item3;
        set => m_Item3 = value;
    }

    public T4 Item4
    {
        readonly get => m_Item4;
        set => m_Item4 = value;
    }

    public T5 Item5
    {
        readonly get => m_Item5;
        set => m_Item5 = value;
    }

    public T6 Item6
    {
        readonly get => m_Item6;
        set => m_Item6 = value;
    }

    public T7 Item7
    {
        readonly get => m_Item7;
        set => m_Item7 = value;
    }

    public TRest Rest
    {
        // Returns a copy, so a nested member cannot be set through it in one expression. Read Rest
        // into a local, change the local and assign it back.
        readonly get => m_Rest;
        set => m_Rest = value;
    }

    /// <summary>
    /// Recursion follows the nesting: a one-member Rest gives 7 + 1 = 8, and using that tuple as
    /// the Rest of another gives 7 + 8 = 15.
    /// </summary>
    public readonly int Size => 7 + m_Rest.Size;

    public readonly override string ToString() => ToString(new StringBuilder("("));

    public readonly string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        TupleText.Append(sb.Append(", "), m_Item4);
        TupleText.Append(sb.Append(", "), m_Item5);
        TupleText.Append(sb.Append(", "), m_Item6);
        TupleText.Append(sb.Append(", "), m_Item7);
        // No parenthesis is added here, since the innermost tuple closes the list. Calling the
        // builder overload matters: the parameterless one would start a new builder with its own
        // "(". Eight members with the texts a to h come out as "(a, b, c, d, e, f, g, h)".
        return m_Rest.ToString(sb.Append(", "));
    }
}

/// <summary>Makes settable tuples; eight items chain the last one in a one-member <c>Rest</c>.</summary>
public static class SArray
{
    /// <summary>
    /// A generic method infers its type arguments from the values, which a constructor call cannot
    /// do; the target-typed new then takes the struct from the return type.
    /// </summary>
    public static SArray<T1> Create<T1>(T1 item1) => new(item1);

    public static SArray<T1, T2> Create<T1, T2>(T1 item1, T2 item2) => new(item1, item2);

    public static SArray<T1, T2, T3> Create<T1, T2, T3>(T1 item1, T2 item2, T3 item3) => new(item1, item2, item3);

    public static SArray<T1, T2, T3, T4> Create<T1, T2, T3, T4>(T1 item1, T2 item2, T3 item3, T4 item4) => new(item1, item2, item3, item4);

    public static SArray<T1, T2, T3, T4, T5> Create<T1, T2, T3, T4, T5>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5) => new(item1, item2, item3, item4, item5);

    public static SArray<T1, T2, T3, T4, T5, T6> Create<T1, T2, T3, T4, T5, T6>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6) => new(item1, item2, item3, item4, item5, item6);

    public static SArray<T1, T2, T3, T4, T5, T6, T7> Create<T1, T2, T3, T4, T5, T6, T7>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7) => new(item1, item2, item3, item4, item5, item6, item7);

    /// <summary>
    /// The eighth item is wrapped because Rest must be a tuple, so it is read back as Rest.Item1.
    /// The wrapping happens even if the item is a tuple: a two-member tuple passed here counts as
    /// one member, Size 8, while passing it as rest to the constructor gives 7 + 2 = 9.
    /// </summary>
    public static SArray<T1, T2, T3, T4, T5, T6, T7, SArray<T8>> Create<T1, T2, T3, T4, T5, T6, T7, T8>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7, T8 item8) =>
        new(item1, item2, item3, item4, item5, item6, item7, new SArray<T8>(item8));

    /// <summary>
    /// Yields the framework's immutable pair, not a settable tuple; assigning the result to a
    /// two-member SArray goes through that struct's implicit conversion.
    /// </summary>
    public static KeyValuePair<TKey, TValue> Pair<TKey, TValue>(TKey key, TValue value) => new(key, value);
}
