/*
 * Holds the GLSL source for the scene's two lighting programs and the C# side that compiles them
 * and feeds their uniforms. The constructor builds both programs from the same fragment stage and
 * wraps each in a `ShaderUniforms`, which looks up its uniform locations once. The public setters
 * forward each value to both wrappers, so lighting, checker and unlit state stay equal whichever
 * program draws next. Uniform values persist in a program until set again, so a checker or unlit
 * setting must be reset before plain drawing resumes. Construction and disposal both need a live
 * graphics context.
 */
using System.Numerics;
using Raylib_cs;

namespace Throng.Engine.Raylib;

/// <summary>
/// The two lighting shaders: one for instanced drawing, whose per-instance matrix carries the colour in
/// its unused bottom row, and one for single draws with a colour uniform. Both light per vertex (lambert
/// from up to four directional lights over an ambient term), which keeps software rendering cheap.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    /// <summary>
    /// Must equal the literal array size 4 in `LightingFunction`: it caps the light count the
    /// shader loop runs to and the number of vectors uploaded.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>
    /// Directions point the way the light travels, hence the minus sign: a normal (0,1,0) under a
    /// light going (0,-1,0) gives a dot product of 1 and the full light colour, while surfaces
    /// facing away clamp to 0. Directions are not normalised here, so a longer vector brightens its
    /// light. `unlit` is a blend weight: 1 returns the colour untouched.
    /// </summary>
    private const string LightingFunction = """
        uniform vec3 ambientColor;
        uniform int lightCount;
        uniform vec3 lightDirections[4];
        uniform vec3 lightColors[4];
        uniform float unlit;

        vec4 shade(vec4 color, vec3 normal)
        {
            vec3 light = ambientColor;
            for (int i = 0; i < lightCount; i++)
                light += lightColors[i] * max(dot(normal, -lightDirections[i]), 0.0);
            return vec4(mix(color.rgb * light, color.rgb, unlit), color.a);
        }
        """;

    /// <summary>
    /// The colour is read from element 3 of each matrix column, alpha from the last, and that row
    /// must then be restored to 0,0,0,1 before the matrix transforms anything, or positions would
    /// get a wrong w. For the normal, `mat3(model)` scales once and the division by squared scale
    /// leaves the inverse: with an x scale of 2, x is divided by 4, then doubled, giving 1/2. The
    /// 1e-8 floor avoids dividing by zero on a flattened axis.
    /// </summary>
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec3 worldPosition;
        """ + LightingFunction + """

        void main()
        {
            mat4 model = instanceTransform;
            vec4 color = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            // The inverse transpose of rotation times scale, without an inverse.
            vec3 scale2 = vec3(dot(model[0].xyz, model[0].xyz), dot(model[1].xyz, model[1].xyz), dot(model[2].xyz, model[2].xyz));
            vec3 normal = normalize(mat3(model) * (vertexNormal / max(scale2, vec3(1e-8))));
            fragColor = shade(color, normal);
            worldPosition = (model * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here `mvp` must already include the model matrix, since the position is multiplied by it
    /// alone; the instanced version multiplies the model in itself. `matModel` serves only the
    /// normal and the world position.
    /// </summary>
    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        out vec3 worldPosition;
        """ + LightingFunction + """

        void main()
        {
            vec3 scale2 = vec3(dot(matModel[0].xyz, matModel[0].xyz), dot(matModel[1].xyz, matModel[1].xyz), dot(matModel[2].xyz, matModel[2].xyz));
            vec3 normal = normalize(mat3(matModel) * (vertexNormal / max(scale2, vec3(1e-8))));
            fragColor = shade(colDiffuse, normal);
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The sine changes sign at every whole cell, so squares are `checkerSize` units wide. `odd` is
    /// a soft exclusive-or of the two waves: (1,0) gives 1, (1,1) gives 1+1-2=0. A `checkerShade`
    /// of 0.2 thus leaves odd squares at 80 % brightness. Size 0 skips the division altogether.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 worldPosition;
        uniform float checkerSize;
        uniform float checkerShade;
        out vec4 finalColor;
        void main()
        {
            float shade = 0.0;
            if (checkerSize > 0.0)
            {
                // Large squares over the ground plane; the edges blend across a pixel or two so they never shimmer.
                vec2 cell = worldPosition.xz / checkerSize;
                vec2 edge = fwidth(cell) * 1.5;
                vec2 wave = smoothstep(-edge, edge, sin(cell * 3.14159265) * 0.5);
                float odd = wave.x + wave.y - 2.0 * wave.x * wave.y;
                shade = odd * checkerShade;
            }
            finalColor = vec4(fragColor.rgb * (1.0 - shade), fragColor.a);
        }
        """;

    private readonly ShaderUniforms _instancedUniforms;
    private readonly ShaderUniforms _singleUniforms;

    public SceneShaders()
    {
        Instanced = Raylib_cs.Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        Single = Raylib_cs.Raylib.LoadShaderFromMemory(SingleVertex, Fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(Instanced) || !Raylib_cs.Raylib.IsShaderValid(Single))
            throw new InvalidOperationException("The scene shaders did not compile on this graphics driver (OpenGL 3.3 is needed).");
        // `Instanced` returns a copy of the struct, but `Locs` is a pointer, so this write reaches
        // the location table that later copies share.
        unsafe
        {
            // Instanced drawing sends each instance's matrix to the model-matrix location.
            Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        }
        _instancedUniforms = new ShaderUniforms(Instanced);
        _singleUniforms = new ShaderUniforms(Single);
    }

    /// <summary>
    /// Both programs are owned by this object, so copies handed out stop being usable after
    /// `Dispose`.
    /// </summary>
    public Shader Instanced { get; }
    public Shader Single { get; }

    /// <summary>Sets the lights on both shaders.</summary>
    public void SetLighting(Vector3 ambient, ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> colors)
    {
        _instancedUniforms.SetLighting(ambient, directions, colors);
        _singleUniforms.SetLighting(ambient, directions, colors);
    }

    /// <summary>Paints what is drawn next with a checker of <paramref name="size"/> world units (0: plain).</summary>
    public void SetChecker(float size, float shade)
    {
        _instancedUniforms.SetChecker(size, shade);
        _singleUniforms.SetChecker(size, shade);
    }

    /// <summary>Switches lighting off (1) or on (0) for what is drawn next.</summary>
    public void SetUnlit(bool unlit)
    {
        _instancedUniforms.SetUnlit(unlit);
        _singleUniforms.SetUnlit(unlit);
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(Instanced);
        Raylib_cs.Raylib.UnloadShader(Single);
    }

    /// <summary>
    /// Locations belong to one linked program, so each shader needs its own set; the names must
    /// match the GLSL declarations exactly.
    /// </summary>
    private sealed class ShaderUniforms(Shader shader)
    {
        private readonly int _ambient = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientColor");
        private readonly int _count = Raylib_cs.Raylib.GetShaderLocation(shader, "lightCount");
        private readonly int _directions = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDirections");
        private readonly int _colors = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColors");
        private readonly int _unlit = Raylib_cs.Raylib.GetShaderLocation(shader, "unlit");
        private readonly int _checkerSize = Raylib_cs.Raylib.GetShaderLocation(shader, "checkerSize");
        private readonly int _checkerShade = Raylib_cs.Raylib.GetShaderLocation(shader, "checkerShade");

        /// <summary>
        /// The number of lights comes from `directions` alone, so `colors` must hold at least as
        /// many entries as are uploaded. Six directions upload the first four.
        /// </summary>
        public unsafe void SetLighting(Vector3 ambient, ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> colors)
        {
            Raylib_cs.Raylib.SetShaderValue(shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
            int count = Math.Min(MaxLights, directions.Length);
            Raylib_cs.Raylib.SetShaderValue(shader, _count, &count, ShaderUniformDataType.Int);
            // Without lights the shader loop never runs, so old array contents have no effect and
            // only the ambient term remains.
            if (count == 0)
                return;
            // A `Vector3` is three packed floats, so the pinned span can be passed directly as a
            // vec3 array.
            fixed (Vector3* d = directions)
                Raylib_cs.Raylib.SetShaderValueV(shader, _directions, d, ShaderUniformDataType.Vec3, count);
            fixed (Vector3* c = colors)
                Raylib_cs.Raylib.SetShaderValueV(shader, _colors, c, ShaderUniformDataType.Vec3, count);
        }

        public unsafe void SetChecker(float size, float shade)
        {
            Raylib_cs.Raylib.SetShaderValue(shader, _checkerSize, &size, ShaderUniformDataType.Float);
            Raylib_cs.Raylib.SetShaderValue(shader, _checkerShade, &shade, ShaderUniformDataType.Float);
        }

        public unsafe void SetUnlit(bool unlit)
        {
            // Sent as a float because the shader uses it as the weight of `mix`.
            float value = unlit ? 1f : 0f;
            Raylib_cs.Raylib.SetShaderValue(shader, _unlit, &value, ShaderUniformDataType.Float);
        }
    }
}
