/*
 * Compiles expression trees into factories that wrap a LuaDelegateTarget in a delegate of the
 * requested type. Create takes the factory for that type from a shared cache, running Build on a
 * miss, and applies it to the target. A call to the resulting delegate runs the target's Begin,
 * pushes the arguments, runs Invoke, reads the result and finishes with End.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Engine.Scripting;

/// <summary>
/// Builds, once per delegate type, a constructor of delegates that forward their calls to a Lua function,
/// pushing the arguments and reading the result by their types.
/// </summary>
internal static class DelegateFactory
{
    [ProcessWide("delegate builders made by delegate type alone")]
    private static readonly ConcurrentDictionary<Type, Func<LuaDelegateTarget, Delegate>> Builders = new();

    /// <summary>
    /// Concurrent first requests for one type may both run Build, but only one factory is kept.
    /// </summary>
    public static Delegate Create(Type delegateType, LuaDelegateTarget target) => Builders.GetOrAdd(delegateType, Build)(target);

    private static Func<LuaDelegateTarget, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
        var parameters = invoke.GetParameters();
        // Thrown before anything is cached, so such a type fails again on each request.
        if (parameters.Any(p => p.ParameterType.IsByRef))
            throw new NotSupportedException($"{delegateType.Name} has ref or out parameters, which Lua functions cannot fill");
        var target = Expression.Parameter(typeof(LuaDelegateTarget), "target");
        var arguments = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var lua = Expression.Variable(typeof(KeraLua.Lua), "lua");
        var marshaller = Expression.Variable(typeof(ValueMarshaller), "marshaller");
        var top = Expression.Variable(typeof(int), "top");
        var count = Expression.Constant(arguments.Length);
        var call = new List<Expression>();
        call.AddRange(arguments.Select(a => StackValues.Pusher(a, lua, marshaller)));
        call.Add(Expression.Call(target, nameof(LuaDelegateTarget.Invoke), null, top, count));
        // Invoke leaves its result above top + 1, so with top 3 the result is read at index 5.
        if (invoke.ReturnType != typeof(void))
            call.Add(StackValues.Result(invoke.ReturnType, lua, marshaller, Expression.Add(top, Expression.Constant(2))));
        else
            call.Add(Expression.Empty());
        // Begin stays outside the try: if it throws, there is no top for End to restore. The
        // result is read inside it, before End resets the stack.
        var body = Expression.Block(invoke.ReturnType, [lua, marshaller, top],
            Expression.Assign(top, Expression.Call(target, nameof(LuaDelegateTarget.Begin), null, count)),
            Expression.TryFinally(
                Expression.Block(invoke.ReturnType,
                    Expression.Assign(lua, Expression.Property(target, nameof(LuaDelegateTarget.State))),
                    Expression.Assign(marshaller, Expression.Property(target, nameof(LuaDelegateTarget.Marshaller))),
                    Expression.Block(invoke.ReturnType, call)),
                Expression.Call(target, nameof(LuaDelegateTarget.End), null, top)));
        var forwarder = Expression.Lambda(delegateType, body, arguments);
        // The forwarder closes over target, so one compilation serves every later target of this
        // delegate type.
        return Expression.Lambda<Func<LuaDelegateTarget, Delegate>>(forwarder, target).Compile();
    }
}
