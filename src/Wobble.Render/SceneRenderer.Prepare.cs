using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using EngineScene = Wobble.Engine.Scenes.Scene;

namespace Wobble.Render;

// When a scene comes or goes, everything it may draw goes to the GPU at once: every level of detail
// of every mesh, the textures of its materials and particles and the shader variants its materials
// need, hidden objects included. A mesh or variant first seen in play would otherwise be uploaded
// or compiled (and its cache entry made) in the middle of a level.
public sealed partial class SceneRenderer
{
    private readonly List<EngineScene> preparedScenes = new(8);

    private bool ScenesChanged(Runtime runtime)
    {
        var loaded = runtime.Scenes.LoadedScenes;
        if (loaded.Count == preparedScenes.Count)
        {
            int i = 0;
            while (i < loaded.Count && ReferenceEquals(loaded[i], preparedScenes[i])) i++;
            if (i == loaded.Count) return false;
        }
        preparedScenes.Clear();
        preparedScenes.AddRange(loaded);
        return true;
    }

    private void Prepare(Runtime runtime, RenderSettings settings)
    {
        Cache.Texture(particleDot!);
        // the variants as the level's light and fog have them now; one switched later is compiled on first use
        Light? light = null;
        foreach (var l in runtime.Scenes.FindAll<Light>())
            if (l.Enabled && l.Type == LightType.Directional) { light = l; break; }
        bool shadows = shadowsAllowed && light is { Shadows: not LightShadows.None } && light.ShadowStrength > 0f;
        var scene = SceneFeatures(settings, light, shadows);
        foreach (var r in runtime.Scenes.FindAll<MeshRenderer>(includeInactive: true))
        {
            for (var m = r.Mesh; m is not null; m = m.LowDetail) Cache.Mesh(m);
            PrepareMaterial(r.SharedMaterial);
            Program(MaterialFeatures(scene, r.SharedMaterial, r.ReceiveShadows));
        }
        ReleaseGoneSkins();
        foreach (var k in runtime.Scenes.FindAll<SkinnedMeshRenderer>(includeInactive: true))
        {
            // a hidden rider's or vehicle's skin is first posed when it shows, mid-level
            if (k.SharedMesh is not null)
            {
                // every level posed once now, which also sizes the renderer's bone table
                foreach (var level in SkinLevels(k)) Skin(k, level);
            }
            PrepareMaterial(k.SharedMaterial);
            Program(MaterialFeatures(scene, k.SharedMaterial, k.ReceiveShadows));
        }
        foreach (var p in runtime.Scenes.FindAll<ParticleSystem>(includeInactive: true))
            if (p.Material?.MainTexture is { } t) Cache.Texture(t);
        foreach (var t in runtime.Scenes.FindAll<TrailRenderer>(includeInactive: true))
            if (t.Material?.MainTexture is { } tex) Cache.Texture(tex);
        Ui.UiRenderer.PrepareTexts(runtime);
    }

    private void PrepareMaterial(Material? mat)
    {
        if (mat is null) return;
        if (mat.MainTexture is { } main) Cache.Texture(main);
        if (mat.GetTexture("_DirtTex") is { } dirt) Cache.Texture(dirt);
    }
}
