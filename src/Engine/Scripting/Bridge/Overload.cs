/*
 * Turns a method or constructor into something Lua can call with arguments lying on its stack.
 * Construction works out by reflection which parameters a script supplies and how many it must,
 * and Takes checks an argument count against them. The first Call builds an expression tree with
 * StackValues, a reader for each script parameter and a pusher for the result, compiles it and
 * keeps the delegate for later calls. Call checks no count itself, so Takes has to be asked first.
 */
using System.Linq.Expressions;
using System.Reflection;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// One callable method or constructor; an extension method takes the object as its first argument.
/// Each is compiled once into a call that reads its arguments straight from the Lua stack and pushes
/// its result, so common calls neither box nor reflect.
/// </summary>
internal sealed class Overload
{
    private delegate int Caller(Lua lua, ValueMarshaller marshaller, object? target, int first, int count);

    /// <summary>
    /// Null until the first Call, so an overload that is bound but not called costs no compilation.
    /// </summary>
    private Caller? caller;

    public Overload(MethodBase method, bool isExtension)
    {
        Method = method;
        IsExtension = isExtension;
        var parameters = method.GetParameters();
        // An extension method's receiver comes from the target and not from the Lua arguments, so
        // it is left out here and of the counts below; Compile puts it back in front.
        ScriptParameters = isExtension ? parameters[1..] : parameters;
        ParameterTypes = ScriptParameters.Select(p => p.ParameterType).ToArray();
        Required = ScriptParameters.Count(p => !p.IsOptional);
    }

    public MethodBase Method { get; }
    public bool IsExtension { get; }
    public ParameterInfo[] ScriptParameters { get; }
    public Type[] ParameterTypes { get; }
    public int Required { get; }

    /// <summary>
    /// For M(int a, int b = 2), Required is 1 and the length 2, so one or two arguments fit, and
    /// none or three do not.
    /// </summary>
    public bool Takes(int count) => count >= Required && count <= ParameterTypes.Length;

    /// <summary>Calls with the <paramref name="count"/> Lua arguments from <paramref name="first"/> on; returns the number of results pushed.</summary>
    public int Call(Lua lua, ValueMarshaller marshaller, object? target, int first, int count) =>
        (caller ??= Compile())(lua, marshaller, target, first, count);

    private Caller Compile()
    {
        var lua = Expression.Parameter(typeof(Lua), "lua");
        var marshaller = Expression.Parameter(typeof(ValueMarshaller), "marshaller");
        var target = Expression.Parameter(typeof(object), "target");
        var first = Expression.Parameter(typeof(int), "first");
        var count = Expression.Parameter(typeof(int), "count");
        var arguments = new List<Expression>();
        var all = Method.GetParameters();
        if (IsExtension) arguments.Add(Expression.Convert(target, all[0].ParameterType));
        for (var i = 0; i < ScriptParameters.Length; i++)
        {
            var parameter = ScriptParameters[i];
            // Script parameter i sits at stack position first + i: with first 2, the second
            // parameter is read from position 3.
            var read = StackValues.Reader(parameter.ParameterType, lua, marshaller, Expression.Add(first, Expression.Constant(i)));
            // With count 1, the parameter at i = 1 gets its default, since 1 < 1 is false. Only
            // the chosen branch runs, so the slot past the arguments is not read; a nil that is
            // passed explicitly counts as an argument and is read.
            arguments.Add(parameter.IsOptional
                ? Expression.Condition(Expression.LessThan(Expression.Constant(i), count), read, DefaultOf(parameter))
                : read);
        }
        Expression call = Method switch
        {
            ConstructorInfo constructor => Expression.New(constructor, arguments),
            MethodInfo { IsStatic: true } m => Expression.Call(m, arguments),
            MethodInfo m => Expression.Call(Expression.Convert(target, m.DeclaringType!), m, arguments),
            _ => throw new NotSupportedException(Method.ToString()),
        };
        // A block has the value of its last expression, so a void method reports 0 results pushed.
        var body = call.Type == typeof(void)
            ? Expression.Block(call, Expression.Constant(0))
            : StackValues.Pusher(call, lua, marshaller);
        return Expression.Lambda<Caller>(body, lua, marshaller, target, first, count).Compile();
    }

    /// <summary>
    /// The conversion is needed where the constant's type differs from the parameter's, as with
    /// int? x = 5, whose default is a plain int. A null default, or an optional parameter that
    /// declares none, becomes default(T).
    /// </summary>
    private static Expression DefaultOf(ParameterInfo parameter) =>
        parameter.HasDefaultValue && parameter.DefaultValue is { } value
            ? Expression.Convert(Expression.Constant(value), parameter.ParameterType)
            : Expression.Default(parameter.ParameterType);
}
