using System.Reflection;
using KeraLua;

namespace Engine.Scripting;

/// <summary>One callable method or constructor; an extension method takes the object as its first argument.</summary>
sealed class Overload(MethodBase method, bool isExtension)
{
    readonly ParameterInfo[] parameters = method.GetParameters();

    public MethodBase Method { get; } = method;
    public bool IsExtension { get; } = isExtension;
    public ParameterInfo[] ScriptParameters => IsExtension ? parameters[1..] : parameters;

    public Type ReturnType => Method is MethodInfo m ? m.ReturnType : Method.DeclaringType!;
}

/// <summary>The overloads of one name; a call picks the overload whose parameters fit the Lua arguments best.</summary>
sealed class MethodGroup(string name, IEnumerable<Overload> overloads)
{
    readonly List<Overload> overloads = [.. overloads];

    public string Name { get; } = name;

    public void Add(Overload overload) => overloads.Add(overload);

    /// <summary>Calls the best overload with the Lua arguments at <paramref name="first"/>..<paramref name="last"/> and pushes its result.</summary>
    public int Invoke(Lua lua, ValueMarshaller marshaller, object? target, int first, int last)
    {
        var count = last - first + 1;
        var overload = Select(lua, marshaller, first, count)
            ?? throw new ArgumentException($"no overload of {Name} takes ({Describe(lua, first, last)})");
        var parameters = overload.ScriptParameters;
        var offset = overload.IsExtension ? 1 : 0;
        var args = new object?[parameters.Length + offset];
        if (overload.IsExtension) args[0] = target;
        for (var i = 0; i < parameters.Length; i++)
            args[i + offset] = i < count ? marshaller.ReadAs(lua, first + i, parameters[i].ParameterType) : parameters[i].DefaultValue;
        object? result;
        try
        {
            result = overload.Method switch
            {
                ConstructorInfo constructor => constructor.Invoke(args),
                _ when overload.Method.IsStatic => overload.Method.Invoke(null, args),
                _ => overload.Method.Invoke(target, args),
            };
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
        if (overload.ReturnType == typeof(void)) return 0;
        marshaller.Push(lua, result);
        return 1;
    }

    public bool IsEmpty => overloads.Count == 0;

    Overload? Select(Lua lua, ValueMarshaller marshaller, int first, int count)
    {
        Overload? best = null;
        var bestScore = -1;
        foreach (var overload in overloads)
        {
            var parameters = overload.ScriptParameters;
            if (count > parameters.Length || count < parameters.Count(p => !p.IsOptional)) continue;
            var score = 0;
            for (var i = 0; i < count && score >= 0; i++)
            {
                var fit = marshaller.Score(lua, first + i, parameters[i].ParameterType);
                score = fit == 0 ? -1 : score + fit;
            }
            if (score > bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }
        return best;
    }

    static string Describe(Lua lua, int first, int last) =>
        string.Join(", ", Enumerable.Range(first, Math.Max(0, last - first + 1)).Select(i => lua.TypeName(lua.Type(i))));
}
