using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using EngineScene = Wobble.Engine.Scenes.Scene;

namespace Wobble.Render;

// When a scene comes or goes, everything it may draw goes to the GPU at once: every level of detail
// of every mesh and the textures of its materials and particles, hidden objects included. A mesh
// first seen in play would otherwise be uploaded (and its cache entry made) in the middle of a level.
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

    private void Prepare(Runtime runtime)
    {
        Cache.Texture(particleDot!);
        foreach (var r in runtime.Scenes.FindAll<MeshRenderer>(includeInactive: true))
        {
            for (var m = r.Mesh; m is not null; m = m.LowDetail) Cache.Mesh(m);
            PrepareMaterial(r.SharedMaterial);
        }
        foreach (var k in runtime.Scenes.FindAll<SkinnedMeshRenderer>(includeInactive: true)) PrepareMaterial(k.SharedMaterial);
        foreach (var p in runtime.Scenes.FindAll<ParticleSystem>(includeInactive: true))
            if (p.Material?.MainTexture is { } t) Cache.Texture(t);
        foreach (var t in runtime.Scenes.FindAll<TrailRenderer>(includeInactive: true))
            if (t.Material?.MainTexture is { } tex) Cache.Texture(tex);
    }

    private void PrepareMaterial(Material? mat)
    {
        if (mat is null) return;
        if (mat.MainTexture is { } main) Cache.Texture(main);
        if (mat.GetTexture("_DirtTex") is { } dirt) Cache.Texture(dirt);
    }
}
