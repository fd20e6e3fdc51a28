namespace Zelvo;

/// <summary>The application's settings, the keys of "app.config". Keys marked for scripts are read by no framework component.</summary>
public sealed class AppConfig : IAppConfig
{
    public const string FileName = "app.config";

    public bool release;
    public bool show_fps;
    public bool debug_mode;
    public bool simulate_runtime;
    public bool skip_splashscreen;
    public bool skip_protocol;
    public string? app_version;
    public string? channel;
    public string? res_version_submit_server;
    public int log_level;
    public string? res_server;
    public string? cmd_server;
    /// <summary>The public key that developer scripts from the command server must be signed with (see <see cref="ScriptSignature"/>).</summary>
    public string? cmd_public_key;
    public string? res_version;
    public string? version_info;
    public bool hide_login_button;
    public string account_server = "";
    public string login_server = "";
    public bool skip_verify;
    public bool select_server;
    public int pt_id = 1;
    public string[]? func_symbols;
    public LoginType[]? login_group;
    /// <summary>The resource path of the render pipeline asset the player renders with.</summary>
    public string? render_pipeline = "pipelines/Default";

    /// <summary>Writes this configuration as indented JSON to the project's packed-assets folder.</summary>
    public void Save() => AppConfigManager.SaveToStreamingAssets(this);
}
