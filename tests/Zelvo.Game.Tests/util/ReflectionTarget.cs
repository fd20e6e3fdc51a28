/*
 * Gives the reflection tests one member of each kind to reach by name: constant, read-only, null,
 * private, property and method. Renaming a member breaks those tests at run time, not at compile
 * time.
 */
namespace Zelvo.Game.Tests.util;

#pragma warning disable CS0414, CS0169, IDE0044, IDE0051, CA1822 // members are reached by name only
internal sealed class ReflectionTarget
{
    public const int Constant = 7;
    public static readonly string ReadOnly = "fixed";
    public static string? Missing;
    private static int hidden = 3;
    public static int Counter { get; set; } = 1;

    private string label = "own";

    public int Level { get; set; } = 2;

    /// <summary>
    /// Static values outlive a test, so they are put back before the next one.
    /// </summary>
    public static void Reset()
    {
        Missing = null;
        hidden = 3;
        Counter = 1;
    }

    private static int Add(int a, int b) => a + b;

    private static string Greet() => "hello";

    private string Describe(string prefix) => prefix + label;

    public static void Fail() => throw new InvalidOperationException("called and failed");
}
#pragma warning restore CS0414, CS0169, IDE0044, IDE0051, CA1822
