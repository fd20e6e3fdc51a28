/*
 * Supplies the types that scripts are run against in these tests. Counter gathers many member
 * shapes in one class: properties, a field, events, overloads, generics, an optional parameter and
 * hidden members. Hidden carries no ScriptFacing mark, so it stands for an object a script may
 * hold without its type being exposed.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

[ScriptFacing]
public enum Mood
{
    /// <summary>
    /// No member has the value 0, so Counter sets Calm explicitly rather than starting with an
    /// unnamed value.
    /// </summary>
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

    public static int Created { get; set; }

    public static int Add(int a, int b) => a + b;

    public static string Describe(int value) => $"int {value}";

    public static string Describe(string value) => $"string {value}";

    public static byte[] Reverse(byte[] data) => [.. data.Reverse()];

    public static Mood Parse(Mood mood) => mood;

    public static string NameOf(Type type) => type.Name;

    /// <summary>
    /// Declared as object, so only the runtime type reveals Hidden; IsHidden can confirm that the
    /// same kind of object came back.
    /// </summary>
    public static object Secret() => new Hidden();

    public static bool IsHidden(object value) => value is Hidden;

    public static int Fail() => throw new InvalidOperationException("counter broke");

    public void Tick() => Ticked?.Invoke();

    /// <summary>
    /// Gives -1 when nothing is subscribed. With several handlers, the last one's result is
    /// returned.
    /// </summary>
    public int Map(int value) => Mapped?.Invoke(value) ?? -1;

    /// <summary>
    /// Shows whether handlers were really added or removed, which Tick alone cannot tell.
    /// </summary>
    public int TickHandlerCount => Ticked?.GetInvocationList().Length ?? 0;

    public List<string> Names { get; } = ["a", "b"];

    /// <summary>
    /// Leaving out b uses 10, so Sum(5) gives 15.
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

/// <summary>
/// The extension class is exposed although its target type is not. Peek returns only the length as
/// text, here 7.
/// </summary>
[ScriptFacing]
public static class HiddenExtensions
{
    public static string Peek(this Hidden hidden) => hidden.Password.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
