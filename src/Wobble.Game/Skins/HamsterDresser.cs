using System.Diagnostics;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.Skins;

/// <summary>
/// Puts the stored skins on a hamster: the body material and cloth texture on its renderer, the
/// accessories on their bones, and the shared renderer's bones onto whichever hamster is active.
/// <see cref="GameController"/> calls it when a hamster becomes active.
/// </summary>
public static class HamsterDresser
{
    /// <summary>The texture slot of the body material that holds the cloth.</summary>
    public const string ClothTextureProperty = "_DirtTex";

    private static readonly AccessoryType[] AccessoryOrder = { AccessoryType.Hat, AccessoryType.Glasses, AccessoryType.Face, AccessoryType.Stuff };

    /// <summary>
    /// Dresses <paramref name="hamster"/> from the store: body and cloth on
    /// <paramref name="skinRenderer"/> (the shared renderer that draws the active hamster), then
    /// the four accessory slots. Without a database only the renderer is reset.
    /// </summary>
    public static void Dress(HamsterController hamster, SkinDataBase? skinDataBase, Renderer? skinRenderer)
    {
        if (skinRenderer is not null) ApplyBodyAndCloth(skinRenderer, skinDataBase);
        if (skinDataBase is null) return;
        var root = hamster.Transform;
        foreach (var type in AccessoryOrder)
        {
            RemoveHamsterAccessory(root, type);
            var id = Prefs.GetString(CategoryKey(type), "");
            if (id.Length == 0) continue;
            var record = SkinDataBase.Find(skinDataBase.ListFor(type), id);
            if (record is null) continue;
            var template = record.actualGameplayPrefab as GameObject;
            var accessory = template?.GetComponent<Accessory>();
            if (template is null || accessory is null)
            {
                Log.Error($"dressing: skin '{id}' has no accessory template as its gameplay object; give it a template with an Accessory");
                continue;
            }
            template.Transform.LocalScale = root.LocalScale;
            AttachAccessoryToHamter(root, accessory);
        }
    }

    /// <summary>Body material and cloth texture from the store, on any renderer (substitute hamster models too).</summary>
    public static void ApplyBodyAndCloth(Renderer rend, SkinDataBase? skinDataBase)
    {
        var bodyId = Prefs.GetString(StoreKeys.SkinBody, "");
        var clothId = Prefs.GetString(StoreKeys.SkinCloth, "");
        if (skinDataBase is not null)
        {
            var body = skinDataBase.skinBodies.FirstOrDefault(s => s.skinId == bodyId);
            // shared here; the renderer copies it on the first write below, so the record's own material is never painted
            if (body is not null) rend.SharedMaterial = body.actualGameplayPrefab as Material;
        }
        rend.Material?.SetTexture(ClothTextureProperty, null);
        if (clothId.Length > 0 && skinDataBase is not null)
        {
            var cloth = skinDataBase.skinClothes.FirstOrDefault(s => s.skinId == clothId);
            if (cloth is not null) rend.Material?.SetTexture(ClothTextureProperty, cloth.actualGameplayPrefab as Texture);
        }
    }

    private static string CategoryKey(AccessoryType type) => StoreKeys.SkinAccessory(type.ToString());

    /// <summary>Rebinds the destination's bones to the source's bones of the same names; a missing name leaves an empty slot.</summary>
    public static void UpdateSkinnedMeshBones(SkinnedMeshRenderer skinSource, SkinnedMeshRenderer skinDestination)
    {
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var bone in skinSource.Bones)
            if (bone is not null) byName[bone.GameObject.Name] = bone;

        var bones = skinDestination.Bones.ToArray();
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is not { } wanted) continue;
            var name = wanted.GameObject.Name;
            if (byName.TryGetValue(name, out var found)) bones[i] = found;
            else
            {
                bones[i] = null;
                Log.Error("failed to get bone: " + name);
                if (Debugger.IsAttached) Debugger.Break();
            }
        }
        skinDestination.Bones = bones;
    }

    /// <summary>Destroys (at the end of the frame) every accessory of that type worn under <paramref name="hamster"/>.</summary>
    public static void RemoveHamsterAccessory(Transform hamster, AccessoryType typeToRemove)
    {
        foreach (var accessory in hamster.GetComponentsInChildren<Accessory>())
            if (accessory.type == typeToRemove) GameObject.Destroy(accessory.GameObject);
    }

    /// <summary>Places a copy of the accessory's template on its bone, at the bone's origin, at the template's world scale.</summary>
    public static void AttachAccessoryToHamter(Transform hamster, Accessory accessory)
    {
        Transform? bone;
        if (accessory.attachBoneName == SceneNames.Face)
        {
            var head = hamster.Find(SceneNames.Head);
            bone = head is { ChildCount: > 0 } && head.GetChild(0).ChildCount > 0 ? head.GetChild(0).GetChild(0) : null;
        }
        else bone = hamster.Find(accessory.attachBoneName);
        if (bone is null)
        {
            Log.Error($"dressing: '{hamster.GameObject.Name}' has no bone '{accessory.attachBoneName}' for accessory '{accessory.GameObject.Name}'; fix attachBoneName");
            return;
        }
        var copy = GameObject.Instantiate(accessory.GameObject);
        copy.Transform.SetParent(bone, true);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalEulerAngles = Vector3.Zero;
    }
}
