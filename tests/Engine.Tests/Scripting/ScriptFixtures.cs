/*
 * Supplies the managed types that scripting tests bind to Lua, each shaped to exercise one kind of
 * conversion or lookup. Types marked ScriptFacing sit beside Hidden, which lacks the mark, and
 * single members carry ScriptHidden, so tests can tell what is exposed from what is not. Many
 * methods return their arguments as text, which lets a test see how a Lua value was converted.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

/// <summary>
/// No member has the value 0, so a default Mood matches neither name.
/// </summary>
[ScriptFacing]
public enum Mood
{
    Calm = 1,
    Angry = 5,
}

[ScriptFacing]
public class Counter
{
    public Counter() { }

    public Counter(int start) => Value = start;

    public int Value { get; set; }

    public string? Label;

    public long Big { get; set; }

    public Mood Mood { get; set; } = Mood.Calm;

    public event Action? Ticked;

    public event Func<int, int>? Mapped;

    /// <summary>
    /// Static, so a value set by one test stays for the whole process until it is set again.
    /// </summary>
    public static int Created { get; set; }

    public static int Add(int a, int b) => a + b;

    /// <summary>
    /// The two overloads differ only in parameter type, and the prefix in the result tells which
    /// one was picked.
    /// </summary>
    public static string Describe(int value) => $"int {value}";

    public static string Describe(string value) => $"string {value}";

    public static byte[] Reverse(byte[] data) => [.. data.Reverse()];

    public static Mood Parse(Mood mood) => mood;

    public static string NameOf(Type type) => type.Name;

    /// <summary>
    /// Declared as object, so only the runtime type reveals that the value is a Hidden.
    /// </summary>
    public static object Secret() => new Hidden();

    public static bool IsHidden(object value) => value is Hidden;

    public static int Fail() => throw new InvalidOperationException("counter broke");

    public void Tick() => Ticked?.Invoke();

    /// <summary>
    /// Gives -1 when nothing is subscribed; with several handlers, the result of the last one
    /// counts.
    /// </summary>
    public int Map(int value) => Mapped?.Invoke(value) ?? -1;

    /// <summary>
    /// Lets a test see whether removing a handler really detached it, since an event cannot be
    /// inspected from outside its class.
    /// </summary>
    public int TickHandlerCount => Ticked?.GetInvocationList().Length ?? 0;

    public List<string> Names { get; } = ["a", "b"];

    /// <summary>
    /// Leaving out b gives 10, so Sum(1) is 11.
    /// </summary>
    public static int Sum(int a, int b = 10) => a + b;

    public static int ByteCount(string text, System.Text.Encoding encoding) => encoding.GetByteCount(text);

    public static System.Numerics.Vector3 Scaled(System.Numerics.Vector3 v, float by) => v * by;

    public static T Same<T>(T value) where T : Counter => value;

    public static T Create<T>() where T : new() => new();

    [ScriptHidden]
    public static void Reach() { }

    [ScriptHidden]
    public void Poke() { }

    [ScriptHidden]
    public int Hole;
}

[ScriptFacing]
public static class CounterExtensions
{
    public static int Doubled(this Counter counter) => counter.Value * 2;
}

public class Hidden
{
    public string Password => "hunter2";
}

/// <summary>A managed holder that keeps a delegate handed out by an environment.</summary>
public sealed class DelegateHolder
{
    public Action? Handler { get; set; }
}

[ScriptFacing]
public static class HiddenExtensions
{
    /// <summary>
    /// Extends the unmarked Hidden from a marked class and gives only the length of the text.
    /// </summary>
    public static string Peek(this Hidden hidden) => hidden.Password.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Sequences both ways: parameters that take arrays and lists, and members that give them.</summary>
[ScriptFacing]
public sealed class Shelf
{
    public const int DefaultCapacity = 4;

    public static int Capacity { get; set; } = DefaultCapacity;

    public static string Kind => "shelf";

    public static int Doubled(int value) => value * 2;

    /// <summary>
    /// Writes the three array levels back as nested brackets, so the shape can be checked as well
    /// as the numbers.
    /// </summary>
    public static string Path(float[][][] path) =>
        "[" + string.Join(",", path.Select(a => "[" + string.Join(",", a.Select(b => "[" + string.Join(",", b.Select(Text)) + "]")) + "]")) + "]";

    /// <summary>
    /// The runtime type name comes first, showing which collection was really passed.
    /// </summary>
    public static string Names(List<string> names) => $"{names.GetType().Name}:{string.Join(",", names)}";

    public static string Points(IReadOnlyList<System.Numerics.Vector3> points) => string.Join(";", points.Select(p => $"{Text(p.X)},{Text(p.Y)},{Text(p.Z)}"));

    public static int Total(IEnumerable<int> values) => values.Sum();

    /// <summary>
    /// A null entry is written as nil, so gaps in the list stay visible.
    /// </summary>
    public static string Values(IList<Counter?> counters) => string.Join(",", counters.Select(c => c?.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "nil"));

    public static string Rows(List<string[]> rows) => string.Join("|", rows.Select(r => string.Join(",", r)));

    public static string Moods(Mood[] moods) => string.Join(",", moods);

    public static object Passwords() => new Dictionary<string, string> { ["root"] = "hunter2" };

    public List<string> Items { get; } = ["a", "b", "c"];

    public int[] Numbers { get; } = [10, 20, 30];

    public NumberCollection Numbered { get; } = new([7, 8]);

    /// <summary>
    /// An iterator has no count and produces its values only while being enumerated.
    /// </summary>
    public IEnumerable<string> Lazy()
    {
        yield return "x";
        yield return "y";
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A read-only collection that is not a list: counted through its generic interface.</summary>
[ScriptFacing]
public sealed class NumberCollection(int[] items) : IReadOnlyCollection<int>
{
    public int Count => items.Length;

    /// <summary>
    /// The cast is needed because an array's own GetEnumerator is the non-generic one.
    /// </summary>
    public IEnumerator<int> GetEnumerator() => ((IEnumerable<int>)items).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
