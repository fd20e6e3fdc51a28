namespace Zelvo;

/// <summary>
/// A stand-in that answers at once with canned messages. Kept internal so that only tests reach it; the
/// facade never selects it, so a run never logs in with its fixed identity.
/// </summary>
internal sealed class EditorNativeImplement : INativeImplement
{
    private const string InitAnswer = """{"protocol":"InitMessage","data":{"result":0}}""";
    private const string LoginAnswer =
        """{"protocol":"LoginMessage","data":{"result":0,"userId":"editor-user","openid":"editor-openid","token":"editor-token","appid":"editor-app","ptid":5,"age":18,"verify":1}}""";

    public void Call(string method, string args)
    {
    }

    public ReturnType? Call<ReturnType>(string method, object[] args) => default;

    public ReturnType? Call<ReturnType, T>(string method, T[] args) => default;

    public void Init(string jsonArgs)
    {
        SdkConsole.Operation("Init", nameof(jsonArgs));
        Answer(InitAnswer);
    }

    public void Login(string jsonArgs)
    {
        SdkConsole.Operation("Login", nameof(jsonArgs));
        Answer(LoginAnswer);
    }

    public void Logout(string jsonArgs)
    {
    }

    public void Exit(string jsonArgs) => throw new NotImplementedException("EditorNativeImplement.Exit is not implemented.");

    private static void Answer(string json) =>
        (NativeFacade.Instance ?? throw new InvalidOperationException("No native facade exists to answer through.")).FromNative(json);
}
