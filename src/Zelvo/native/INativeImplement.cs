namespace Zelvo;

/// <summary>One way of reaching the host application's SDK layer.</summary>
public interface INativeImplement
{
    void Call(string method, string args);

    ReturnType? Call<ReturnType>(string method, object[] args);

    ReturnType? Call<ReturnType, T>(string method, T[] args);

    void Init(string jsonArgs);

    void Login(string jsonArgs);

    void Logout(string jsonArgs);

    void Exit(string jsonArgs);
}
