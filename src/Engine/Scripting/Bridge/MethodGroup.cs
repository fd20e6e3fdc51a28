/*
 * Resolves a call from Lua to one overload of a name and runs it. Invoke counts the arguments,
 * lets Select choose and hands the stack range to the chosen Overload. Select filters by argument
 * count first and scores types only when several overloads remain.
 */
using System.Reflection;
using KeraLua;

namespace Engine.Scripting;

/// <summary>The overloads of one name; a call picks the overload whose parameters fit the Lua arguments best.</summary>
internal sealed class MethodGroup(string name, IEnumerable<Overload> overloads)
{
    private readonly List<Overload> overloads = [.. overloads];

    public string Name { get; } = name;

    public bool IsEmpty => overloads.Count == 0;

    public void Add(Overload overload) => overloads.Add(overload);

    /// <summary>Calls the best overload with the Lua arguments at <paramref name="first"/>..<paramref name="last"/> and pushes its result.</summary>
    public int Invoke(Lua lua, ValueMarshaller marshaller, object? target, int first, int last)
    {
        // A last of first - 1 means no arguments: first 2 and last 1 give 0.
        var count = last - first + 1;
        var overload = Select(lua, marshaller, first, count)
            ?? throw new ArgumentException($"no overload of {Name} takes ({Describe(lua, first, last)})");
        try
        {
            return overload.Call(lua, marshaller, target, first, count);
        }
        catch (ScriptArgumentException e)
        {
            // Turns a stack index into an argument number: with first 2, index 3 is argument 2.
            throw new ArgumentException($"{Name} argument {e.Index - first + 1}: {e.Message}", e);
        }
    }

    private Overload? Select(Lua lua, ValueMarshaller marshaller, int first, int count)
    {
        // A sole candidate is returned without scoring, so a wrong argument type surfaces in Call,
        // not as a missing overload.
        if (overloads.Count == 1) return overloads[0].Takes(count) ? overloads[0] : null;
        Overload? only = null;
        var candidates = 0;
        foreach (var overload in overloads)
        {
            if (!overload.Takes(count)) continue;
            only = overload;
            candidates++;
        }
        if (candidates <= 1) return only;
        Overload? best = null;
        // Starts at -1 so that a score of 0, as with no arguments, can still win.
        var bestScore = -1;
        foreach (var overload in overloads)
        {
            if (!overload.Takes(count)) continue;
            var types = overload.ParameterTypes;
            var score = 0;
            for (var i = 0; i < count && score >= 0; i++)
            {
                var fit = marshaller.Score(lua, first + i, types[i]);
                // One unfit argument rejects the overload whatever the others scored, and the
                // negative score ends the loop.
                score = fit == 0 ? -1 : score + fit;
            }
            // The strict comparison lets the overload added first win a tie.
            if (score > bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }
        return best;
    }

    private static string Describe(Lua lua, int first, int last) =>
        string.Join(", ", Enumerable.Range(first, Math.Max(0, last - first + 1)).Select(i => lua.TypeName(lua.Type(i))));
}
