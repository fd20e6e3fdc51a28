using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Engine.Scripting;

/// <summary>Builds, once per delegate type, a constructor of delegates that forward their calls to a Lua function.</summary>
static class DelegateFactory
{
    [ProcessWide("delegate builders made by delegate type alone")]
    static readonly ConcurrentDictionary<Type, Func<LuaDelegateTarget, Delegate>> Builders = new();

    public static Delegate Create(Type delegateType, LuaDelegateTarget target) => Builders.GetOrAdd(delegateType, Build)(target);

    static Func<LuaDelegateTarget, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef))
            throw new NotSupportedException($"{delegateType.Name} has ref or out parameters, which Lua functions cannot fill");
        var target = Expression.Parameter(typeof(LuaDelegateTarget), "target");
        var arguments = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var boxed = Expression.NewArrayInit(typeof(object), arguments.Select(a => Expression.Convert(a, typeof(object))));
        var call = Expression.Call(target, nameof(LuaDelegateTarget.Invoke), null, boxed, Expression.Constant(invoke.ReturnType));
        Expression body = invoke.ReturnType == typeof(void) ? call : Expression.Convert(call, invoke.ReturnType);
        var forwarder = Expression.Lambda(delegateType, body, arguments);
        return Expression.Lambda<Func<LuaDelegateTarget, Delegate>>(forwarder, target).Compile();
    }
}
