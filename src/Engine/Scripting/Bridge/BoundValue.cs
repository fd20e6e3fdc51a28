using System.Linq.Expressions;
using System.Reflection;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// A property or field that scripts read and write. On classes and for static members each access is
/// compiled once into a typed read or write of the Lua stack; members of structs go through reflection,
/// which changes the boxed struct itself.
/// </summary>
internal sealed class BoundValue
{
    private delegate int Getter(Lua lua, ValueMarshaller marshaller, object? target);
    private delegate void Setter(Lua lua, ValueMarshaller marshaller, object? target, int index);

    private readonly Lazy<Getter> getter;
    private readonly Lazy<Setter> setter;

    public BoundValue(MemberInfo member, string owner)
    {
        Member = member;
        Owner = owner;
        Type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        getter = new(CompileGetter);
        setter = new(CompileSetter);
    }

    public MemberInfo Member { get; }

    /// <summary>The script name of the type that shows the member.</summary>
    public string Owner { get; }

    public Type Type { get; }

    /// <summary>Pushes the value of the member of <paramref name="target"/> (null for a static member); returns 1.</summary>
    public int Push(Lua lua, ValueMarshaller marshaller, object? target) => getter.Value(lua, marshaller, target);

    /// <summary>Sets the member of <paramref name="target"/> to the Lua value at <paramref name="index"/>.</summary>
    public void Set(Lua lua, ValueMarshaller marshaller, object? target, int index) => setter.Value(lua, marshaller, target, index);

    private bool Compiles => Member.DeclaringType is { IsValueType: false } || IsStatic;

    public bool IsStatic => Member is PropertyInfo { GetMethod.IsStatic: true } or PropertyInfo { SetMethod.IsStatic: true } or FieldInfo { IsStatic: true };

    private bool Readable => Member is PropertyInfo { GetMethod.IsPublic: true } or FieldInfo;

    private bool Writable => Member is PropertyInfo { SetMethod.IsPublic: true } or FieldInfo { IsInitOnly: false, IsLiteral: false };

    private Getter CompileGetter()
    {
        if (!Compiles || !Readable) return (lua, marshaller, target) =>
        {
            marshaller.Push(lua, Get(target));
            return 1;
        };
        var (lua, marshaller, target) = Parameters();
        var body = StackValues.Pusher(Access(target), lua, marshaller);
        return Expression.Lambda<Getter>(body, lua, marshaller, target).Compile();
    }

    private Setter CompileSetter()
    {
        if (!Compiles || !Writable) return (lua, marshaller, target, index) => Set(target, marshaller.ReadAs(lua, index, Type));
        var (lua, marshaller, target) = Parameters();
        var index = Expression.Parameter(typeof(int), "index");
        var body = Expression.Assign(Access(target), StackValues.Result(Type, lua, marshaller, index));
        return Expression.Lambda<Setter>(body, lua, marshaller, target, index).Compile();
    }

    private static (ParameterExpression Lua, ParameterExpression Marshaller, ParameterExpression Target) Parameters() =>
        (Expression.Parameter(typeof(Lua), "lua"), Expression.Parameter(typeof(ValueMarshaller), "marshaller"), Expression.Parameter(typeof(object), "target"));

    private MemberExpression Access(ParameterExpression target) =>
        Expression.MakeMemberAccess(IsStatic ? null : Expression.Convert(target, Member.DeclaringType!), Member);

    private object? Get(object? target) => Member switch
    {
        PropertyInfo { GetMethod.IsPublic: true } p => p.GetValue(target),
        FieldInfo f => f.GetValue(target),
        _ => throw new MemberAccessException($"{Member.Name} cannot be read"),
    };

    private void Set(object? target, object? value)
    {
        switch (Member)
        {
            case PropertyInfo { SetMethod.IsPublic: true } p: p.SetValue(target, value); break;
            case FieldInfo { IsInitOnly: false, IsLiteral: false } f: f.SetValue(target, value); break;
            default: throw new MemberAccessException($"{Member.Name} is read-only");
        }
    }
}
