/*
 * Forwards calls to static methods of the Java class named at construction; Init, Login and Logout
 * are fixed-name shortcuts over Call, while Exit always throws.
 */
using Engine;
using Engine.Host;

namespace Zelvo;

/// <summary>A bridge to one host class with fixed method names, each taking the JSON text.</summary>
public sealed class AndroidNativeImplement(string javaClass) : INativeImplement
{
    private readonly JavaClass mImp = new(javaClass);

    public void Call(string method, string args) => mImp.CallStatic(method, args);

    public ReturnType? Call<ReturnType>(string method, object[] args) => mImp.CallStatic<ReturnType>(method, args);

    /// <summary>
    /// Boxes item by item, since an array of a value type cannot be cast to object[]: the ints 1
    /// and 2 become two arguments.
    /// </summary>
    public ReturnType? Call<ReturnType, T>(string method, T[] args) =>
        mImp.CallStatic<ReturnType>(method, [.. args.Select(arg => (object?)arg)]);

    public void Init(string jsonArgs)
    {
        // Passes on the parameter's name, not the JSON it holds.
        SdkConsole.Operation("Init", nameof(jsonArgs));
        Call("init", jsonArgs);
    }

    public void Login(string jsonArgs) => Call("login", jsonArgs);

    public void Logout(string jsonArgs) => Call("logout", jsonArgs);

    public void Exit(string jsonArgs) => throw new NotImplementedException("AndroidNativeImplement.Exit is not implemented.");
}
