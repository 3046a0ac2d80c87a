/*
 * Wraps one compiled program, made of a given vertex shader and the shared lit fragment shader,
 * and feeds its uniforms at two rates. SetFrame runs once per camera pass and flattens the
 * environment and lights into plain arrays for upload. SetMaterial runs before a mesh draw and
 * sends just what differs from the values it sent last. Uniforms belong to one program, so the
 * renderer calls SetFrame on both of its instances before it draws a pass.
 */
using System.Numerics;
using Raylib_cs;
using E = Fallow.Engine.Rendering;

namespace Fallow.Desktop.Rendering;

/// The lit shader and its uniform locations; the pass's light (the frame's lights, ambient and fog, or its
/// camera's studio light) is set once per pass.
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Shader Shader;
    readonly int uvTransform, uvFromBottom, litFlag, ambient, viewPos, lightCount, lightKind, lightColor, lightPos, lightDir, lightRange, lightSpot, fogMode, fogColor, fogParams;
    /// <summary>
    /// The light arrays are reused between passes. Slots past the current count keep old lights,
    /// which the shader does not read because it stops at lightCount.
    /// </summary>
    readonly int[] kinds = new int[ShaderSources.MaxLights];
    readonly Vector3[] colours = new Vector3[ShaderSources.MaxLights], positions = new Vector3[ShaderSources.MaxLights], directions = new Vector3[ShaderSources.MaxLights];
    readonly float[] ranges = new float[ShaderSources.MaxLights], spots = new float[ShaderSources.MaxLights];
    /// <summary>
    /// NaN equals nothing, not even itself, so the first SetMaterial sends its transform whatever
    /// it is. The -1 below does the same for flags that are only 0 or 1.
    /// </summary>
    Vector4 lastUv = new(float.NaN);
    int lastFromBottom = -1, lastLit = -1;

    public LitShader(string vertex, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, ShaderSources.LitFragment);
        // DrawMeshInstanced feeds the per-instance matrices to the attribute in this slot, so
        // without the assignment they would not reach instanceTransform.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        uvTransform = Loc("uvTransform"); uvFromBottom = Loc("uvFromBottom"); litFlag = Loc("lit");
        ambient = Loc("ambient"); viewPos = Loc("viewPos"); lightCount = Loc("lightCount");
        lightKind = Loc("lightKind"); lightColor = Loc("lightColor"); lightPos = Loc("lightPos"); lightDir = Loc("lightDir");
        lightRange = Loc("lightRange"); lightSpot = Loc("lightSpot");
        fogMode = Loc("fogMode"); fogColor = Loc("fogColor"); fogParams = Loc("fogParams");
    }

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(E.RenderFrame frame, E.CameraPass pass, Vector3 camPos)
    {
        var env = pass.EnvironmentIn(frame);
        RaylibRenderer.SetVec3(Shader, ambient, new Vector3(env.Ambient.R, env.Ambient.G, env.Ambient.B));
        RaylibRenderer.SetVec3(Shader, viewPos, camPos);
        int n = 0;
        foreach (var l in pass.LightsIn(frame))
        {
            // Lights past the limit are dropped in list order: with ten lights, the last two do
            // not shine.
            if (n == ShaderSources.MaxLights) break;
            kinds[n] = (int)l.Kind;
            colours[n] = new Vector3(l.Color.R, l.Color.G, l.Color.B);
            positions[n] = RaylibSpace.Point(l.Position);
            directions[n] = RaylibSpace.Direction(l.Direction);
            ranges[n] = l.Range;
            spots[n] = l.SpotCos;
            n++;
        }
        SetInt(lightCount, n);
        if (n > 0)
        {
            fixed (int* p = kinds) Raylib.SetShaderValueV(Shader, lightKind, p, ShaderUniformDataType.Int, n);
            fixed (Vector3* p = colours) Raylib.SetShaderValueV(Shader, lightColor, p, ShaderUniformDataType.Vec3, n);
            fixed (Vector3* p = positions) Raylib.SetShaderValueV(Shader, lightPos, p, ShaderUniformDataType.Vec3, n);
            fixed (Vector3* p = directions) Raylib.SetShaderValueV(Shader, lightDir, p, ShaderUniformDataType.Vec3, n);
            fixed (float* p = ranges) Raylib.SetShaderValueV(Shader, lightRange, p, ShaderUniformDataType.Float, n);
            fixed (float* p = spots) Raylib.SetShaderValueV(Shader, lightSpot, p, ShaderUniformDataType.Float, n);
        }
        // Zero means no fog, so the engine's mode is shifted up by one: its value 0 arrives as 1,
        // the linear case in the shader.
        SetInt(fogMode, env.Fog ? 1 + (int)env.FogMode : 0);
        RaylibRenderer.SetVec3(Shader, fogColor, new Vector3(env.FogColor.R, env.FogColor.G, env.FogColor.B));
        RaylibRenderer.SetVec3(Shader, fogParams, new Vector3(env.FogDensity, env.FogStart, env.FogEnd));
    }

    /// Per-material values, sent only when they change.
    public void SetMaterial(Vector2 scale, Vector2 offset, bool fromBottom, bool isLit)
    {
        var uv = new Vector4(scale, offset.X, offset.Y);
        if (uv != lastUv) { Raylib.SetShaderValue(Shader, uvTransform, &uv, ShaderUniformDataType.Vec4); lastUv = uv; }
        int fb = fromBottom ? 1 : 0, l = isLit ? 1 : 0;
        if (fb != lastFromBottom) { SetInt(uvFromBottom, fb); lastFromBottom = fb; }
        if (l != lastLit) { SetInt(litFlag, l); lastLit = l; }
    }

    void SetInt(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int); }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
