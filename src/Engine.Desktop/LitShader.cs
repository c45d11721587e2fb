using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Lambert lighting from one directional light and an ambient term, with the material's colour and
/// texture, a highlight tint blended on top and the material's own glow added.
/// </summary>
internal sealed class LitShader
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 tint;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            lit = mix(lit, tint.rgb, tint.a * 0.6) + emission;
            finalColor = vec4(lit, base.a);
        }
        """;

    // Warm sunlight from high on the left of a camera behind the player's half, so that figures
    // show a lit and a shaded side instead of facing the light flat; a cool ambient fills the shade.
    internal static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.55f, -1f, 0.3f));
    internal static readonly Vector3 LightColor = new(0.88f, 0.84f, 0.74f);
    internal static readonly Vector3 Ambient = new(0.36f, 0.40f, 0.5f);

    readonly int tintLoc, emissionLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        tintLoc = Raylib.GetShaderLocation(Shader, "tint");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDirection"), LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightColor"), LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "ambient"), Ambient, ShaderUniformDataType.Vec3);
    }

    public Shader Shader { get; }

    public bool IsReady => Raylib.IsShaderValid(Shader);

    public void SetSurface(Color tint, Color emission)
    {
        Raylib.SetShaderValue(Shader, tintLoc, tint.ToVector(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, emissionLoc, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);
    }
}
