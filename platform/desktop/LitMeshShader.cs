using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The shader every mesh is drawn with: one directional light plus ambient (or flat colour), and linear
/// fog by depth along the view. Instanced: each instance's transform arrives as a matrix attribute whose bottom row,
/// unused by affine transforms, carries the instance colour, so renderers of any colour that share a mesh
/// go out in one draw call.
/// </summary>
internal sealed class LitMeshShader : IDisposable
{
    // Lighting is worked out per vertex (exact for the flat faces of low-poly meshes) and fog per pixel
    // from the depth along the view, which interpolates exactly across big triangles such as a ground
    // plane. Software renderers pay for every value handed from vertex to pixel, so only two are.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 viewForward;
        uniform int isLit;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            vec4 color = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            mat4 model = instanceTransform;
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            if (isLit == 1)
            {
                vec3 normal = normalize(mat3(model) * vertexNormal);
                float diffuse = max(dot(normal, -lightDirection), 0.0);
                color.rgb *= ambientColor + lightColor * diffuse;
            }
            fragColor = color;
            fragDepth = dot(world.xyz - viewPosition, viewForward);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in float fragDepth;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(fragColor.rgb, fogColor.rgb, fog), fragColor.a);
        }
        """;

    private readonly int _lightDirection, _lightColor, _ambientColor, _viewPosition, _viewForward, _fogColor, _fogRange, _isLit;

    public LitMeshShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || !Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException("The mesh shader did not compile; see the Raylib log above.");
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _viewForward = Raylib.GetShaderLocation(Shader, "viewForward");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _isLit = Raylib.GetShaderLocation(Shader, "isLit");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 viewForward,
        Vector4 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _viewForward, viewForward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetLit(bool isLit) => Raylib.SetShaderValue(Shader, _isLit, isLit ? 1 : 0, ShaderUniformDataType.Int);

    public void Dispose()
    {
        // The material's shader is ours; unload it once, through the shader.
        Raylib.UnloadShader(Shader);
    }
}
