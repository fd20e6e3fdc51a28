/*
 * Holds the shader sources as constants and wraps them into Shader objects, a new one on each
 * Create call. Both programs share the Vertex stage and differ in their fragment stage and in the
 * render queue.
 */
namespace Engine.Rendering;

/// <summary>
/// The GLSL 330 programs every material can fall back on. Attribute and uniform names follow the window back
/// end's conventions: vertexPosition, vertexTexCoord, vertexColor, mvp, texture0, colDiffuse.
/// </summary>
internal static class BuiltInShaders
{
    public const string UnlitName = "Unlit";
    public const string UIName = "UI";

    /// <summary>
    /// The out names here must match the in names of both fragment sources, or the programs will
    /// not link. GLSL wants #version ahead of any other statement, so keep it first.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    /// <summary>
    /// Also multiplies by the vertex colour. Discarded fragments write neither colour nor depth;
    /// the threshold lies below 1/255 (about 0.0039), the smallest non-zero 8-bit alpha.
    /// </summary>
    private const string UIFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (texel.a <= 0.001) discard;
            finalColor = texel;
        }
        """;

    public static Shader CreateUnlit() => new(UnlitName, [new ShaderPass("Unlit", Vertex, UnlitFragment)]);

    /// <summary>
    /// Passes the transparent queue explicitly, while CreateUnlit takes the constructor's default.
    /// </summary>
    public static Shader CreateUI() => new(UIName, [new ShaderPass("UI", Vertex, UIFragment)], RenderQueue.Transparent);
}
