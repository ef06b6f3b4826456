/*
 * Collects spheres through Add and draws them in Flush, which measures their depth for the given
 * view, sorts them, emits four corners each and empties the queue. The shader is built by the
 * first Flush that has something to draw. What differs per sphere travels in vertex attributes,
 * because changing a uniform between spheres would split the batch. The vertex shader unpacks
 * those attributes and spreads the corners, and the fragment shader intersects the view ray with
 * the sphere.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Lit spheres drawn together at the end of a camera pass, farthest first, as camera-facing quads whose pixels
/// trace the true sphere (exact outline, smoothed edge, correct depth): one draw call for all of them, where a
/// software renderer would pay for every triangle of a sphere mesh. Same light as <see cref="LitMeshes"/>.
/// </summary>
internal sealed class LitSpheres
{
    /// <summary>
    /// Add leaves depth at 0; it depends on the camera, so Flush fills it in just before sorting.
    /// </summary>
    readonly List<(Vector3 center, float radius, SurfaceMaterial material, float depth)> queue = new();
    Shader shader;
    /// <summary>
    /// A failed build is remembered, so the shader is not compiled and the error not logged again
    /// on each Flush.
    /// </summary>
    bool ready, failed;
    int locViewPos, locViewDir, locOrtho;

    public void Add(Vector3 center, float radius, in SurfaceMaterial material) => queue.Add((center, radius, material, 0f));

    public void Flush(in CameraView view)
    {
        if (queue.Count == 0) return;
        if (!EnsureReady())
        {
            // The spheres are dropped here too, or the queue would grow with each pass.
            queue.Clear();
            return;
        }
        var forward = Vector3.Normalize(view.Target - view.Position);
        for (int i = 0; i < queue.Count; i++)
        {
            var q = queue[i];
            // Depth is the distance along the view axis, not to the eye: from (0,0,10) looking at
            // the origin, a centre at (3,0,4) has depth 6. The tuple is a copy, so it has to be
            // written back.
            queue[i] = q with { depth = Vector3.Dot(q.center - view.Position, forward) };
        }
        // Comparing b with a sorts in descending order. Edge pixels are partly transparent and
        // must blend over whatever lies behind them, so far spheres go first.
        queue.Sort(static (a, b) => b.depth.CompareTo(a.depth));

        // Geometry already batched is drawn now, before the shader and culling state change under
        // it.
        Rlgl.DrawRenderBatchActive();
        RL.SetShaderValue(shader, locViewPos, view.Position, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locViewDir, forward, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locOrtho, view.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
        RL.BeginShaderMode(shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (c, r, m, _) in queue)
        {
            // The corner's signs and the sphere's radius and glow ride in the texture coordinates, its gloss in alpha.
            var col = RaylibRenderContext.C(m.color with { a = Math.Clamp(m.gloss, 0f, 1f) });
            // The sign of this coordinate names the corner, so its size must not be 0. Adding 1
            // ensures that: emission 0 is sent as -1 or 1, emission 0.5 as -1.5 or 1.5, and the
            // shader takes the 1 off again.
            float e = 1f + Math.Clamp(m.emission, 0f, 4f);
            Corner(c, col, -r, -e);
            Corner(c, col, r, -e);
            Corner(c, col, r, e);
            Corner(c, col, -r, e);
        }
        Rlgl.End();
        RL.EndShaderMode();
        // Culling returns only after EndShaderMode, which draws the pending quads.
        Rlgl.EnableBackfaceCulling();
        queue.Clear();

        static void Corner(Vector3 c, Raylib_cs.Color col, float u, float v)
        {
            // Colour and texture coordinate come before the vertex, because Vertex3f records the
            // values current at that moment. All four corners share the centre as position; the
            // vertex shader moves them apart.
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(c.X, c.Y, c.Z);
        }
    }

    public void Dispose()
    {
        if (ready) RL.UnloadShader(shader);
        ready = false;
        queue.Clear();
    }

    bool EnsureReady()
    {
        if (ready) return true;
        if (failed) return false;
        shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        // Raylib may answer a failed build with its default shader, which counts as valid, hence
        // the second test.
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            failed = true;
            Log.Error("The sphere shader could not be built; lit spheres are not drawn.");
            return false;
        }
        locViewPos = RL.GetShaderLocation(shader, "viewPos");
        locViewDir = RL.GetShaderLocation(shader, "viewDir");
        locOrtho = RL.GetShaderLocation(shader, "orthoView");
        ready = true;
        return true;
    }

    /// <summary>
    /// With the eye 5 away from a sphere of radius 3, the outline needs 3 * 5 / sqrt(25 - 9) =
    /// 3.75; the factor 1.06 adds room for the smoothed edge. The other side vector is used when
    /// looking nearly straight up or down, where the cross product with Y would vanish.
    /// </summary>
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform int orthoView;
        out vec3 fragPosition;
        flat out vec3 centre;
        flat out float radius;
        flat out float emission;
        flat out vec4 tint;
        void main()
        {
            centre = vertexPosition;
            radius = abs(vertexTexCoord.x);
            emission = abs(vertexTexCoord.y) - 1.0;
            tint = vertexColor;
            vec2 corner = sign(vertexTexCoord);
            vec3 toEye = orthoView == 1 ? -viewDir : viewPos - centre;
            float d = length(toEye);
            toEye /= d;
            vec3 side = abs(toEye.y) > 0.99 ? vec3(0.0, 0.0, 1.0) : vec3(0.0, 1.0, 0.0);
            vec3 right = normalize(cross(side, toEye));
            vec3 up = cross(toEye, right);
            // The outline of a sphere seen in perspective is wider than its radius on the plane through its centre.
            float size = orthoView == 1 ? radius : radius * d / sqrt(max(d * d - radius * radius, 1e-4));
            fragPosition = centre + (right * corner.x + up * corner.y) * size * 1.06;
            gl_Position = mvp * vec4(fragPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here p is the distance from the ray to the centre, and coverage falls from 1 to 0 over about
    /// one pixel, being 0.5 where p equals the radius. The light constants repeat those in
    /// LitMeshes, so change both together or spheres and meshes will no longer match.
    /// </summary>
    const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        flat in vec3 centre;
        flat in float radius;
        flat in float emission;
        flat in vec4 tint;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform int orthoView;
        out vec4 finalColor;
        void main()
        {
            vec3 rd = orthoView == 1 ? viewDir : normalize(fragPosition - viewPos);
            vec3 ro = orthoView == 1 ? fragPosition - viewDir * 100.0 : viewPos;
            vec3 oc = ro - centre;
            float b = dot(oc, rd);
            float p = sqrt(max(dot(oc, oc) - b * b, 0.0));
            float edge = max(fwidth(p), 1e-5);
            float coverage = clamp((radius - p) / edge + 0.5, 0.0, 1.0);
            if (coverage <= 0.0) discard;
            float t = -b - sqrt(max(radius * radius - p * p, 0.0));
            vec3 P = ro + rd * t;
            vec3 N = normalize(P - centre);
            vec4 clip = mvp * vec4(P, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;

            float gloss = tint.a;
            vec3 albedo = tint.rgb;
            vec3 L = normalize(vec3(-0.55, 0.85, -0.6));
            vec3 L2 = normalize(vec3(0.7, 0.45, 0.35));
            vec3 V = -rd;
            vec3 H = normalize(L + V);
            float diff = max(dot(N, L), 0.0);
            float fill = max(dot(N, L2), 0.0);
            float hemi = 0.5 + 0.5 * N.y;
            vec3 ambient = mix(vec3(0.16, 0.14, 0.13), vec3(0.34, 0.36, 0.42), hemi);
            vec3 light = ambient + vec3(1.0, 0.95, 0.86) * diff * 0.9 + vec3(0.55, 0.62, 0.75) * fill * 0.3;
            float shininess = mix(6.0, 120.0, gloss);
            float spec = pow(max(dot(N, H), 0.0), shininess) * mix(0.03, 1.0, gloss);
            vec3 R = reflect(rd, N);
            float fresnel = 0.04 + 0.96 * pow(1.0 - max(dot(N, V), 0.0), 5.0);
            vec3 sky = mix(vec3(0.09, 0.08, 0.07), vec3(0.60, 0.64, 0.72), smoothstep(-0.1, 0.7, R.y));
            vec3 color = albedo * light + albedo * emission + vec3(spec) + sky * gloss * gloss * (0.08 + 0.5 * fresnel);
            finalColor = vec4(color, coverage);
        }
        """;
}
