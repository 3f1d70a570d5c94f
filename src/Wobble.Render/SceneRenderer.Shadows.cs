using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Render.Gpu;
using EngineCamera = Wobble.Engine.Rendering.Camera;

namespace Wobble.Render;

// The shadow map: a light-space box around the shadowed part of the view, and the casters that reach it.
public sealed unsafe partial class SceneRenderer
{
    private (Matrix4x4 LightVP, float TexelWorld) DrawShadowMap(EngineCamera cam, Light light, float aspect, in Frustum view)
    {
        // a sphere around the shadowed part of the view keeps the map steady as the camera turns
        var t = cam.Transform;
        float near = MathF.Max(1e-3f, cam.NearClipPlane);
        float far = MathF.Min(cam.FarClipPlane, near + ShadowDistance);
        Vector3 center;
        float radius;
        if (cam.Orthographic)
        {
            center = t.Position + t.Forward * ((near + far) * 0.5f);
            radius = new Vector3(cam.OrthographicSize * aspect, cam.OrthographicSize, (far - near) * 0.5f).Length();
        }
        else
        {
            float tanY = MathF.Tan(cam.FieldOfView * 0.5f * EulerMath.Deg2Rad);
            float tanX = tanY * aspect;
            float mid = (near + far) * 0.5f;
            center = t.Position + t.Forward * mid;
            radius = Vector3.Distance(new Vector3(0, 0, mid), new Vector3(tanX * far, tanY * far, far));
        }
        var rot = light.Transform.Rotation;
        float texel = 2f * radius / ShadowMapSize;
        // snap the centre to whole texels in light space so edges do not crawl
        var cl = Vector3.Transform(center, Quaternion.Inverse(rot));
        cl.X = MathF.Floor(cl.X / texel) * texel;
        cl.Y = MathF.Floor(cl.Y / texel) * texel;
        center = Vector3.Transform(cl, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float back = radius + ShadowCasterMargin;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(center - forward * back), out var lightView);
        var viewGl = lightView * Matrices.MirrorZ;
        var proj = Matrices.Orthographic(-radius, radius, -radius, radius, 0f, back + radius);
        var vp = viewGl * proj;
        var frustum = new Frustum(vp);

        // keep only casters inside the light's box whose shadow can reach what the camera sees
        // (grown by the filter's reach and the normal offset, a few texels)
        int kept = 0;
        float grow = texel * 4f;
        var items = casters.Items;
        for (int i = 0; i < casters.Count; i++)
        {
            ref var it = ref items[i];
            if (!it.Skinned)
            {
                var (c, r) = Sphere(it.Mesh.Source!, it.Model);
                if (!frustum.Intersects(c, r) || !view.IntersectsSwept(c, r + grow, forward)) continue;
            }
            items[kept++] = it;
        }
        Array.Clear(items, kept, casters.Count - kept);
        casters.Count = kept;
        casters.SortForBatching();

        Bind(shadowFbo, 0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableShader(depth.Id);
        Rlgl.SetUniformMatrix(locDepthViewProj, Matrices.ToRaylib(vp));
        DrawBatches(casters, shadowInstances, lit: false, batch: true);
        Rlgl.DisableShader();
        // the rasterizer threads fill the shadow map while the view is submitted
        Gl.Flush();
        Rlgl.DisableFramebuffer();
        return (vp, texel);
    }
}
