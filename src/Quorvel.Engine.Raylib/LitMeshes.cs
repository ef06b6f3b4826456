using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Draws <see cref="Mesh3D"/> meshes with a lighting shader: a warm key light from the upper left, a cool fill,
/// sky and ground ambient, a highlight and a sky reflection sized by the material's gloss, and the procedural
/// surface patterns. One shader program is built per pattern and lighting kind (a software renderer pays for
/// every branch a shader has), each on first use; each mesh is uploaded on first use and kept for the window's life.
/// </summary>
internal sealed unsafe class LitMeshes
{
    sealed class Variant
    {
        public Shader shader;
        public Material material;
        public int locAccent, locScale, locGloss, locEmission, locViewPos, locViewDir, locOrtho;
        public Vector4 lastAccent = new(float.NaN);
        public float lastScale = float.NaN, lastGloss = float.NaN, lastEmission = float.NaN;
        public int viewVersion = -1;
    }

    readonly Dictionary<Mesh3D, Raylib_cs.Mesh> uploaded = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(SurfacePattern, bool unlit, bool glossy), Variant?> variants = new();
    CameraView view;
    int viewVersion;

    public void BeginView(in CameraView view)
    {
        this.view = view;
        viewVersion++;
    }

    Variant? VariantFor(in SurfaceMaterial m)
    {
        var key = (m.pattern, m.unlit, !m.unlit && m.gloss > 0.02f);
        if (variants.TryGetValue(key, out var v)) return v;
        var defines = $"#version 330\n#define PATTERN {(int)m.pattern}\n#define UNLIT {(key.unlit ? 1 : 0)}\n#define GLOSSY {(key.Item3 ? 1 : 0)}\n";
        var shader = RL.LoadShaderFromMemory(VertexShader, defines + FragmentShader);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The lighting shader for {key} could not be built; such meshes are not drawn.");
            variants[key] = null;
            return null;
        }
        v = new Variant
        {
            shader = shader,
            material = RL.LoadMaterialDefault(),
            locAccent = RL.GetShaderLocation(shader, "accent"),
            locScale = RL.GetShaderLocation(shader, "patternScale"),
            locGloss = RL.GetShaderLocation(shader, "gloss"),
            locEmission = RL.GetShaderLocation(shader, "emission"),
            locViewPos = RL.GetShaderLocation(shader, "viewPos"),
            locViewDir = RL.GetShaderLocation(shader, "viewDir"),
            locOrtho = RL.GetShaderLocation(shader, "orthoView"),
        };
        v.material.Shader = shader;
        variants[key] = v;
        return v;
    }

    public void Draw(Mesh3D mesh, in Matrix4x4 transform, in SurfaceMaterial m)
    {
        if (VariantFor(m) is not { } v) return;
        if (!uploaded.TryGetValue(mesh, out var gpu))
        {
            gpu = Upload(mesh);
            uploaded[mesh] = gpu;
        }
        var shader = v.shader;
        if (v.viewVersion != viewVersion)
        {
            v.viewVersion = viewVersion;
            RL.SetShaderValue(shader, v.locViewPos, view.Position, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, v.locViewDir, Vector3.Normalize(view.Target - view.Position), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, v.locOrtho, view.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
        }
        var accent = new Vector4(m.accent.r, m.accent.g, m.accent.b, m.accent.a);
        if (accent != v.lastAccent) RL.SetShaderValue(shader, v.locAccent, v.lastAccent = accent, ShaderUniformDataType.Vec4);
        if (m.patternScale != v.lastScale) RL.SetShaderValue(shader, v.locScale, v.lastScale = m.patternScale, ShaderUniformDataType.Float);
        if (m.gloss != v.lastGloss) RL.SetShaderValue(shader, v.locGloss, v.lastGloss = m.gloss, ShaderUniformDataType.Float);
        if (m.emission != v.lastEmission) RL.SetShaderValue(shader, v.locEmission, v.lastEmission = m.emission, ShaderUniformDataType.Float);
        v.material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderContext.C(m.color);
        // Raylib multiplies column vectors; System.Numerics rows: hand it the transpose.
        RL.DrawMesh(gpu, v.material, Matrix4x4.Transpose(transform));
    }

    /// <summary>Frees the uploaded meshes and the shader programs.</summary>
    public void Dispose()
    {
        foreach (var mesh in uploaded.Values) RL.UnloadMesh(mesh);
        uploaded.Clear();
        foreach (var v in variants.Values)
            if (v is not null) RL.UnloadMaterial(v.material);
        variants.Clear();
    }

    static Raylib_cs.Mesh Upload(Mesh3D source)
    {
        var mesh = new Raylib_cs.Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var i = mesh.IndicesAs<ushort>();
        source.Positions.CopyTo(v);
        source.Normals.CopyTo(n);
        source.Indices.CopyTo(i);
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Compiled with PATTERN (a SurfacePattern value), UNLIT and GLOSSY defined in front.
    const string FragmentShader = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec4 accent;
        uniform float patternScale;
        uniform float gloss;
        uniform float emission;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform int orthoView;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        float fbm(vec2 p, int octaves)
        {
            float v = 0.0;
            float a = 0.5;
            for (int k = 0; k < octaves; k++)
            {
                v += a * noise(p);
                p = p * 2.03 + vec2(17.1, 9.7);
                a *= 0.5;
            }
            return v;
        }

        vec3 surface(vec3 base, vec3 acc, vec3 pos)
        {
            vec2 p = pos.xz * patternScale;
        #if PATTERN == 1
            {
                // Wood: bands across Z bent by noise, fine streaks along X.
                float n = fbm(p * vec2(0.25, 1.6), 2);
                float rings = fract(p.y * 1.3 + n * 2.4);
                float band = smoothstep(0.0, 0.4, rings) * (1.0 - smoothstep(0.6, 1.0, rings));
                float streak = noise(vec2(p.x * 0.8, p.y * 60.0));
                vec3 c = mix(acc, base, 0.35 + 0.65 * band);
                return c * (0.88 + 0.2 * streak);
            }
        #elif PATTERN == 2
            {
                // Stone: soft clouds with thin veins.
                float n = fbm(p * 1.2, 2);
                float v1 = pow(1.0 - abs(sin(p.x * 0.9 + p.y * 0.5 + n * 5.0)), 12.0);
                float v2 = pow(1.0 - abs(sin(p.x * 1.7 - p.y * 1.2 + n * 7.0)), 22.0);
                vec3 c = base * (0.92 + 0.12 * noise(p * 5.0));
                return mix(c, acc, clamp(v1 * 0.8 + v2 * 0.6, 0.0, 1.0));
            }
        #elif PATTERN == 3
            {
                // Cloth: mottled felt with a fine weave.
                float weave = sin(p.x * 160.0) * sin(p.y * 160.0);
                return base * (0.9 + 0.14 * noise(p * 2.5) + 0.03 * weave);
            }
        #elif PATTERN == 4
            {
                // Planks along Z: a tint per plank, grain, dark seams and butt joints.
                float w = 1.4;
                float id = floor(p.x / w);
                float u = fract(p.x / w);
                float len = 7.0 + 4.0 * hash(vec2(id, 1.0));
                float along = p.y + hash(vec2(id, 2.0)) * 20.0;
                float seg = floor(along / len);
                float v = fract(along / len);
                float n = fbm(vec2(p.x * 3.0, along * 0.3), 2);
                float grain = 0.5 + 0.5 * sin((p.x * 9.0 + n * 4.0) * 3.1416);
                vec3 c = mix(base, acc, 0.25 + 0.5 * hash(vec2(id, seg + 5.0)));
                c *= 0.86 + 0.16 * grain;
                float seam = smoothstep(0.0, 0.015, u) * smoothstep(1.0, 0.985, u)
                           * smoothstep(0.0, 0.004, v) * smoothstep(1.0, 0.996, v);
                return c * mix(0.4, 1.0, seam);
            }
        #elif PATTERN == 5
            {
                // Tiles: two units square, a tint each, grout between them.
                vec2 g = p / 2.0;
                vec2 id = floor(g);
                vec2 f = fract(g);
                float edge = min(min(f.x, 1.0 - f.x), min(f.y, 1.0 - f.y));
                vec3 c = mix(base, acc, hash(id) * 0.7) * (0.88 + 0.18 * fbm(p * 2.2, 2));
                return mix(base * 0.35, c, smoothstep(0.008, 0.022, edge));
            }
        #endif
            return base;
        }

        void main()
        {
            vec3 albedo = surface(colDiffuse.rgb, accent.rgb, fragPosition);
        #if UNLIT
            finalColor = vec4(albedo, colDiffuse.a);
        #else
            vec3 N = normalize(fragNormal);
            vec3 L = normalize(vec3(-0.55, 0.85, -0.6));
            vec3 L2 = normalize(vec3(0.7, 0.45, 0.35));
            vec3 V = orthoView == 1 ? -viewDir : normalize(viewPos - fragPosition);
            vec3 H = normalize(L + V);
            float diff = max(dot(N, L), 0.0);
            float fill = max(dot(N, L2), 0.0);
            float hemi = 0.5 + 0.5 * N.y;
            vec3 ambient = mix(vec3(0.16, 0.14, 0.13), vec3(0.34, 0.36, 0.42), hemi);
            vec3 light = ambient + vec3(1.0, 0.95, 0.86) * diff * 0.9 + vec3(0.55, 0.62, 0.75) * fill * 0.3;
            vec3 color = albedo * light + albedo * emission;
        #if GLOSSY
            {
                float shininess = mix(6.0, 120.0, gloss);
                float spec = pow(max(dot(N, H), 0.0), shininess) * mix(0.03, 1.0, gloss);
                // A soft sky in polished surfaces, stronger at grazing angles.
                vec3 R = reflect(-V, N);
                float fresnel = 0.04 + 0.96 * pow(1.0 - max(dot(N, V), 0.0), 5.0);
                vec3 sky = mix(vec3(0.09, 0.08, 0.07), vec3(0.60, 0.64, 0.72), smoothstep(-0.1, 0.7, R.y));
                color += vec3(spec) + sky * gloss * gloss * (0.08 + 0.5 * fresnel);
            }
        #endif
            finalColor = vec4(color, colDiffuse.a);
        #endif
        }
        """;
}
