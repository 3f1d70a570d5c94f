/*
 * Compiles one feature combination of the lit shader from ShaderSources and looks up its uniform
 * locations once, so drawing needs no lookups by name. Load is the way in: it builds the program,
 * fixes its sampler slots, then hands it to the private constructor.
 */
using Raylib_cs;

namespace Wobble.Render.Gpu;

/// <summary>One compiled variant of the lit shader and where its uniforms live.</summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly ShaderSources.LitFeatures Features;
    public readonly int ViewProj, Color, Uv, Surface, LightDir, LightColor, Ambient, LightVP, ShadowParams,
        ViewPos, ViewForward, FogColor, FogParams;
    /// <summary>The camera pass whose scene-wide uniforms this program holds.</summary>
    public int Stamp = -1;

    private LitProgram(Shader shader, ShaderSources.LitFeatures features)
    {
        Shader = shader;
        Features = features;
        // A uniform this variant does not use can be dropped by the driver and then yields -1, a
        // location OpenGL ignores on writes.
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        ViewProj = Loc("viewProj");
        Color = Loc("colDiffuse");
        Uv = Loc("uvTransform");
        Surface = Loc("surface");
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        Ambient = Loc("ambient");
        LightVP = Loc("lightVP");
        ShadowParams = Loc("shadowParams");
        ViewPos = Loc("viewPos");
        ViewForward = Loc("viewForward");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
    }

    /// <summary>Compiles the variant and points its samplers at texture slots 0, 1 and <paramref name="shadowSlot"/>.</summary>
    public static unsafe LitProgram Load(ShaderSources.LitFeatures features, bool hardwareShadows, int shadowSlot)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(features), ShaderSources.LitFragment(features, hardwareShadows));
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"the lit shader ({features}) did not compile; the GPU driver needs OpenGL 3.3");
        // Uniform writes go to the bound program, so it must be enabled first. The slots stay
        // stored in it and need setting only once.
        Rlgl.EnableShader(shader.Id);
        int slot0 = 0, slot1 = 1;
        SetSampler(shader, "texture0", slot0);
        SetSampler(shader, "texture1", slot1);
        SetSampler(shader, "shadowMap", shadowSlot);
        Rlgl.DisableShader();
        return new LitProgram(shader, features);
    }

    private static unsafe void SetSampler(Shader shader, string name, int slot)
    {
        int loc = Raylib.GetShaderLocation(shader, name);
        // Variants without a texture, overlay or shadows may lack the sampler, which gives a
        // negative location to skip.
        if (loc >= 0) Rlgl.SetUniform(loc, &slot, 4, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
