/*
 * Groups one to seven values of separate types in read-only structs, with an eight-parameter form
 * that holds seven values and a further tuple to reach longer lists. The static Create methods
 * pick the struct from the argument count. Text is built in two stages: the parameterless ToString
 * starts a builder with the opening bracket, and the overload taking a builder adds the members
 * through TupleText and the closing bracket. That split lets a long tuple hand its builder to its
 * Rest, so the chain prints as one flat list.
 */
using System.Text;

namespace ShaderVariantCollector;

/// <summary>A read-only tuple of one member.</summary>
public readonly struct STuple<T1> : ISTuple
{
    private readonly T1 m_Item1;

    public STuple(T1 item1)
    {
        m_Item1 = item1;
    }

    public T1 Item1 => m_Item1;

    public int Size => 1;

    /// <summary>
    /// The opening bracket is written here because the overload leaves it to its caller; putting it
    /// in the overload would print a second bracket in front of a chained Rest.
    /// </summary>
    public override string ToString() => ToString(new StringBuilder("("));

    /// <summary>
    /// Expects a builder that already holds the opening bracket and perhaps earlier members. It
    /// changes that builder and returns its whole content, not just the part added here: one
    /// holding "(1, " and a tuple of 2 give "(1, 2)".
    /// </summary>
    public string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        return sb.Append(')').ToString();
    }
}

/// <summary>A read-only tuple of two members.</summary>
public readonly struct STuple<T1, T2> : ISTuple
{
    private readonly T1 m_Item1;
    private readonly T2 m_Item2;

    public STuple(T1 item1, T2 item2)
    {
        m_Item1 = item1;
        m_Item2 = item2;
    }

    public T1 Item1 => m_Item1;

    public T2 Item2 => m_Item2;

    public int Size => 2;

    /// <summary>
    /// Key becomes Item1 and Value becomes Item2. Being implicit, it lets a dictionary entry be
    /// passed where a two-member tuple is expected, without a cast.
    /// </summary>
    public static implicit operator STuple<T1, T2>(KeyValuePair<T1, T2> pair) => new(pair.Key, pair.Value);

    public static implicit operator KeyValuePair<T1, T2>(STuple<T1, T2> tuple) => new(tuple.m_Item1, tuple.m_Item2);

    public override string ToString() => ToString(new StringBuilder("("));

    public string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        // Append returns the same builder, and the argument is evaluated before the call, so the
        // separator lands ahead of the member. It is written even when the member is null: 1 and
        // null give "(1, )".
        TupleText.Append(sb.Append(", "), m_Item2);
        return sb.Append(')').ToString();
    }
}

/// <summary>A read-only tuple of three members.</summary>
public readonly struct STuple<T1, T2, T3> : ISTuple
{
    private readonly T1 m_Item1;
    private readonly T2 m_Item2;
    private readonly T3 m_Item3;

    public STuple(T1 item1, T2 item2, T3 item3)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
    }

    public T1 Item1 => m_Item1;

    /// <summary>
    /// The read-only field fixes the reference, not the object behind it: when T2 is a mutable
    /// class, callers share that object and see changes made to it.
    /// </summary>
    public T2 Item2 => m_Item2;

    public T3 Item3 => m_Item3;

    /// <summary>
    /// Counts positions, not filled values, so a tuple of three nulls still reports 3. A chained
    /// tuple adds this number to its own seven, so it must stay equal to the number of members
    /// written by ToString.
    /// </summary>
    public int Size => 3;

    public override string ToString() => ToString(new StringBuilder("("));

    public string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        return sb.Append(')').ToString();
    }
}

/// <summary>A read-only tuple of four members.</summary>
public readonly struct STuple<T1, T2, T3, T4> : ISTuple
{
    private readonly T1 m_Item1;
    private readonly T2 m_Item2;
    private readonly T3 m_Item3;
    private readonly T4 m_Item4;

    public STuple(T1 item1, T2 item2, T3 item3, T4 item4)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
        m_Item4 = item4;
    }

    public T1 Item1 => m_Item1;

    public T2 Item2 => m_Item2;

    public T3 Item3 => m_Item3;

    public T4 Item4 => m_Item4;

    public int Size => 4;

    public override string ToString() => ToString(new StringBuilder("("));

    public string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        TupleText.Append(sb.Append(", "), m_Item4);
        // When this tuple is the Rest of a longer one, this bracket closes the full text: seven
        // leading members and these four print as eleven items within one pair.
        return sb.Append(')').ToString();
    }
}

/// <summary>A read-only tuple of five members.</summary>
public readonly struct STuple<T1, T2, T3, T4, T5> : ISTuple
{
    private readonly T1 m_Item1;
    private readonly T2 m_Item2;
    private readonly T3 m_Item3;
    private readonly T4 m_Item4;
    private readonly T5 m_Item5;

    public STuple(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
        m_Item4 = item4;
        m_Item5 = item5;
    }

    public T1 Item1 => m_Item1;

    public T2 Item2 => m_Item2;

    public T3 Item3 => m_Item3;

    public T4 Item4 => m_Item4;

    public T5 Item5 => m_Item5;

    public int Size => 5;

    public override string ToString() => ToString(new StringBuilder("("));

    public string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        // TupleText formats with the invariant culture, so 1.5 prints as "1.5" even where the
        // current culture uses a decimal comma.
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        TupleText.Append(sb.Append(", "), m_Item4);
        TupleText.Append(sb.Append(", "), m_Item5);
        return sb.Append(')').ToString();
    }
}

/// <summary>A read-only tuple of six members.</summary>
public readonly struct STuple<T1, T2, T3, T4, T5, T6> : ISTuple
{
    private readonly T1 m_Item1;
    private readonly T2 m_Item2;
    private readonly T3 m_Item3;
    private readonly T4 m_Item4;
    private readonly T5 m_Item5;
    private readonly T6 m_Item6;

    public STuple(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
        m_Item4 = item4;
        m_Item5 = item5;
        m_Item6 = item6;
    }

    public T1 Item1 => m_Item1;

    public T2 Item2 => m_Item2;

    public T3 Item3 => m_Item3;

    public T4 Item4 => m_Item4;

    public T5 Item5 => m_Item5;

    public T6 Item6 => m_Item6;

    public int Size => 6;

    public override string ToString() => ToString(new StringBuilder("("));

    public string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        TupleText.Append(sb.Append(", "), m_Item4);
        TupleText.Append(sb.Append(", "), m_Item5);
        // A member that is itself a tuple goes through its parameterless ToString and keeps its
        // own brackets, as in "(1, 2, 3, 4, 5, (6, 7))"; only Rest is flattened.
        TupleText.Append(sb.Append(", "), m_Item6);
        return sb.Append(')').ToString();
    }
}

/// <summary>A read-only tuple of seven members.</summary>
public readonly struct STuple<T1, T2, T3, T4, T5, T6, T7> : ISTuple
{
    private readonly T1 m_Item1;
    private readonly T2 m_Item2;
    private readonly T3 m_Item3;
    private readonly T4 m_Item4;
    private readonly T5 m_Item5;
    private readonly T6 m_Item6;
    private readonly T7 m_Item7;

    public STuple(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7)
    {
        m_Item1 = item1;
        m_Item2 = item2;
        m_Item3 = item3;
        m_Item4 = item4;
        m_Item5 = item5;
        m_Item6 = item6;
        m_Item7 = item7;
    }

    public T1 Item1 => m_Item1;

    public T2 Item2 => m_Item2;

    public T3 Item3 => m_Item3;

    public T4 Item4 => m_Item4;

    public T5 Item5 => m_Item5;

    public T6 Item6 => m_Item6;

    public T7 Item7 => m_Item7;

    public int Size => 7;

    public override string ToString() => ToString(new StringBuilder("("));

    public string ToString(StringBuilder sb)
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

/// <summary>A read-only tuple of seven members followed by a further tuple whose members continue the list.</summary>
public readonly struct STuple<T1, T2, T3, T4, T5, T6, T7, TRest> : ISTuple
    where TRest : struct, ISTuple
{
    private readonly T1 m_Item1;
    private readonly T2 m_Item2;
    private readonly T3 m_Item3;
    private readonly T4 m_Item4;
    private readonly T5 m_Item5;
    private readonly T6 m_Item6;
    private readonly T7 m_Item7;
    /// <summary>
    /// The struct constraint on TRest means this can't be null, so Size and ToString use it without
    /// a null check.
    /// </summary>
    private readonly TRest m_Rest;

    public STuple(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7, TRest rest)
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

    public T1 Item1 => m_Item1;

    public T2 Item2 => m_Item2;

    public T3 Item3 => m_Item3;

    public T4 Item4 => m_Item4;

    public T5 Item5 => m_Item5;

    public T6 Item6 => m_Item6;

    public T7 Item7 => m_Item7;

    public TRest Rest => m_Rest;

    /// <summary>
    /// Recurses through the chain: a Rest of one member gives 7 + 1 = 8, and a Rest that is itself
    /// such an eight-item tuple gives 7 + 8 = 15.
    /// </summary>
    public int Size => 7 + m_Rest.Size;

    public override string ToString() => ToString(new StringBuilder("("));

    public string ToString(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        TupleText.Append(sb, m_Item1);
        TupleText.Append(sb.Append(", "), m_Item2);
        TupleText.Append(sb.Append(", "), m_Item3);
        TupleText.Append(sb.Append(", "), m_Item4);
        TupleText.Append(sb.Append(", "), m_Item5);
        TupleText.Append(sb.Append(", "), m_Item6);
        TupleText.Append(sb.Append(", "), m_Item7);
        // Rest writes the remaining members and the closing bracket, so none is added here. For 1
        // to 8 the builder holds "(1, 2, 3, 4, 5, 6, 7, " at this call and Rest adds "8)".
        return m_Rest.ToString(sb.Append(", "));
    }
}

/// <summary>Makes read-only tuples; eight items chain the last one in a one-member <c>Rest</c>.</summary>
public static class STuple
{
    public static STuple<T1> Create<T1>(T1 item1) => new(item1);

    public static STuple<T1, T2> Create<T1, T2>(T1 item1, T2 item2) => new(item1, item2);

    public static STuple<T1, T2, T3> Create<T1, T2, T3>(T1 item1, T2 item2, T3 item3) => new(item1, item2, item3);

    public static STuple<T1, T2, T3, T4> Create<T1, T2, T3, T4>(T1 item1, T2 item2, T3 item3, T4 item4) => new(item1, item2, item3, item4);

    public static STuple<T1, T2, T3, T4, T5> Create<T1, T2, T3, T4, T5>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5) => new(item1, item2, item3, item4, item5);

    public static STuple<T1, T2, T3, T4, T5, T6> Create<T1, T2, T3, T4, T5, T6>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6) => new(item1, item2, item3, item4, item5, item6);

    public static STuple<T1, T2, T3, T4, T5, T6, T7> Create<T1, T2, T3, T4, T5, T6, T7>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7) => new(item1, item2, item3, item4, item5, item6, item7);

    /// <summary>
    /// Wraps item8 whatever its type, so it is read as Rest.Item1. Passing a two-member tuple as
    /// item8 gives Size 8 and a bracketed last item; to chain it as items eight and nine, call the
    /// constructor with it as rest.
    /// </summary>
    public static STuple<T1, T2, T3, T4, T5, T6, T7, STuple<T8>> Create<T1, T2, T3, T4, T5, T6, T7, T8>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7, T8 item8) =>
        new(item1, item2, item3, item4, item5, item6, item7, new STuple<T8>(item8));

    /// <summary>
    /// Returns a KeyValuePair, not a tuple; the implicit conversion on the two-member struct turns
    /// it into one where needed.
    /// </summary>
    public static KeyValuePair<TKey, TValue> Pair<TKey, TValue>(TKey key, TValue value) => new(key, value);
}
