using Raylib_cs;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// The one shader every 3D draw uses: instanced (a model matrix, colour and texture rectangle per
/// instance), one directional light plus ambient, optional texture.
/// The merged form reads vertices already in world space (see <see cref="MergedBatch"/>) and skips the
/// per-instance work, which software GL does per vertex. The plain form serves merged untextured,
/// one-sided batches of flat-faced meshes: there the light is the same at every point of a triangle, so it is
/// worked out per vertex and only a colour is interpolated, which spares software GL most of its per-triangle
/// setup and per-pixel work while drawing the same picture. The unlit form serves merged unlit batches
/// (sprites, brush points): texture times colour, as the shared fragment shader's unlit path draws it, with
/// fewer varyings and no light test per pixel, which counts when thousands of see-through quads overlap.
/// </summary>
internal enum MeshShaderKind { Instanced, Merged, MergedPlain, MergedUnlit }

internal sealed class MeshShader
{
    // Vertex attribute locations; 0..3 per vertex, 4..9 per instance (the matrix takes four).
    public const uint Position = 0, TexCoord = 1, Normal = 2, VertexColor = 3, Model = 4, InstanceColor = 8, InstanceUv = 9;

    // Per-vertex inputs and the outputs both vertex stages share.
    private const string VertexCommon = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aTexCoord;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;
        uniform mat4 uViewProjection;
        out vec2 vTexCoord;
        out vec3 vNormal;
        out vec4 vColor;

        """;

    private const string MergedVertexSource = VertexCommon + """
        void main()
        {
            vNormal = aNormal;
            vTexCoord = aTexCoord;
            vColor = aColor;
            gl_Position = uViewProjection * vec4(aPosition, 1.0);
        }
        """;

    private const string PlainVertexSource = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;
        uniform mat4 uViewProjection;
        uniform vec3 uToLight;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform int uUnlit;
        out vec4 vColor;
        void main()
        {
            // The lighting of the shared fragment shader; front faces only, so the normal is never flipped.
            vec4 c = aColor;
            float len = length(aNormal);
            if (uUnlit == 0 && len > 1e-6)
                c.rgb *= uAmbient + uLightColor * max(dot(aNormal / len, uToLight), 0.0);
            vColor = c;
            gl_Position = uViewProjection * vec4(aPosition, 1.0);
        }
        """;

    private const string PlainFragmentSource = """
        #version 330
        in vec4 vColor;
        out vec4 fragColor;
        void main() { fragColor = vColor; }
        """;

    private const string UnlitVertexSource = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aTexCoord;
        layout(location = 3) in vec4 aColor;
        uniform mat4 uViewProjection;
        out vec2 vTexCoord;
        out vec4 vColor;
        void main()
        {
            vTexCoord = aTexCoord;
            vColor = aColor;
            gl_Position = uViewProjection * vec4(aPosition, 1.0);
        }
        """;

    private const string UnlitFragmentSource = """
        #version 330
        in vec2 vTexCoord;
        in vec4 vColor;
        uniform sampler2D uTexture;
        out vec4 fragColor;
        void main() { fragColor = texture(uTexture, vTexCoord) * vColor; }
        """;

    private const string VertexSource = VertexCommon + """
        layout(location = 4) in mat4 iModel;
        layout(location = 8) in vec4 iColor;
        layout(location = 9) in vec4 iUv;
        void main()
        {
            mat3 m = mat3(iModel);
            // The cofactor matrix carries normals through any scale (it is the inverse transpose times the determinant).
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vNormal = cofactor * aNormal;
            vTexCoord = aTexCoord * iUv.xy + iUv.zw;
            vColor = aColor * iColor;
            gl_Position = uViewProjection * (iModel * vec4(aPosition, 1.0));
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 vTexCoord;
        in vec3 vNormal;
        in vec4 vColor;
        uniform sampler2D uTexture;
        uniform vec3 uToLight;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform int uUnlit;
        out vec4 fragColor;
        void main()
        {
            // No discard: it would turn off the early depth test, which is what keeps software GL fast.
            vec4 c = texture(uTexture, vTexCoord) * vColor;
            float len = length(vNormal);
            if (uUnlit == 0 && len > 1e-6)
            {
                vec3 n = vNormal / len;
                if (!gl_FrontFacing) n = -n;
                c.rgb *= uAmbient + uLightColor * max(dot(n, uToLight), 0.0);
            }
            fragColor = c;
        }
        """;

    public Shader Shader { get; }
    public int ViewProjection { get; }
    public int Texture { get; }
    public int ToLight { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int Unlit { get; }

    public MeshShader(MeshShaderKind kind)
    {
        Shader = kind switch
        {
            MeshShaderKind.Merged => Raylib_cs.Raylib.LoadShaderFromMemory(MergedVertexSource, FragmentSource),
            MeshShaderKind.MergedPlain => Raylib_cs.Raylib.LoadShaderFromMemory(PlainVertexSource, PlainFragmentSource),
            MeshShaderKind.MergedUnlit => Raylib_cs.Raylib.LoadShaderFromMemory(UnlitVertexSource, UnlitFragmentSource),
            _ => Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource),
        };
        ViewProjection = Raylib_cs.Raylib.GetShaderLocation(Shader, "uViewProjection");
        // The plain form samples nothing; asking for its sampler would only log a warning.
        Texture = kind == MeshShaderKind.MergedPlain ? -1 : Raylib_cs.Raylib.GetShaderLocation(Shader, "uTexture");
        // The unlit form has no light at all (GL ignores uniforms set at location -1).
        bool lit = kind != MeshShaderKind.MergedUnlit;
        ToLight = lit ? Raylib_cs.Raylib.GetShaderLocation(Shader, "uToLight") : -1;
        LightColor = lit ? Raylib_cs.Raylib.GetShaderLocation(Shader, "uLightColor") : -1;
        Ambient = lit ? Raylib_cs.Raylib.GetShaderLocation(Shader, "uAmbient") : -1;
        Unlit = lit ? Raylib_cs.Raylib.GetShaderLocation(Shader, "uUnlit") : -1;
    }

    /// <summary>False when the GPU refused the program (raylib then hands back its default shader).</summary>
    public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void Unload() => Raylib_cs.Raylib.UnloadShader(Shader);
}
