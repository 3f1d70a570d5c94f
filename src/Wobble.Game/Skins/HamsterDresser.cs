using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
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
    // the store keys of the slots above, in the same order, made once rather than at every dressing
    private static readonly string[] AccessoryKeys = Array.ConvertAll(AccessoryOrder, CategoryKey);

    // the renderer's own copy of a body material, kept so that dressing it again (a switch, a ride, a
    // respawn) repaints that copy instead of making another
    private sealed class Dressed
    {
        public Material? Source, Copy;
    }

    private static readonly ConditionalWeakTable<Renderer, Dressed> dressed = new();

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
        for (int slot = 0; slot < AccessoryOrder.Length; slot++)
        {
            var type = AccessoryOrder[slot];
            RemoveHamsterAccessory(root, type);
            var id = Prefs.GetString(AccessoryKeys[slot], "");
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
        var kept = dressed.GetOrCreateValue(rend);
        // what the renderer wears now was copied here from this material (null: not known)
        var source = ReferenceEquals(rend.SharedMaterial, kept.Copy) ? kept.Source : null;
        if (skinDataBase is not null)
        {
            var body = FindSkin(skinDataBase.skinBodies, bodyId);
            // shared here; the renderer copies it on the first write below, so the record's own material is never painted.
            // A copy it already wears of the same material is kept: only the cloth below is painted on it
            if (body is not null)
            {
                var material = body.actualGameplayPrefab as Material;
                if (material is null || !ReferenceEquals(material, source)) rend.SharedMaterial = material;
                source = material;
            }
        }
        var own = rend.Material;
        kept.Copy = own;
        kept.Source = own is null ? null : source;
        own?.SetTexture(ClothTextureProperty, null);
        if (clothId.Length > 0 && skinDataBase is not null)
        {
            var cloth = FindSkin(skinDataBase.skinClothes, clothId);
            if (cloth is not null) own?.SetTexture(ClothTextureProperty, cloth.actualGameplayPrefab as Texture);
        }
    }

    // the first record of that id, as FirstOrDefault would find it, without a delegate
    private static SkinAsset? FindSkin(List<SkinAsset> list, string id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } s && s.skinId == id) return s;
        return null;
    }

    private static string CategoryKey(AccessoryType type) => StoreKeys.SkinAccessory(type.ToString());

    /// <summary>Rebinds the destination's bones to the source's bones of the same names; a missing name leaves an empty slot.</summary>
    public static void UpdateSkinnedMeshBones(SkinnedMeshRenderer skinSource, SkinnedMeshRenderer skinDestination)
    {
        // rebound in place and looked up by a scan (a rig has a few dozen bones), so a swap allocates nothing
        for (int i = 0; i < skinDestination.BoneCount; i++)
        {
            if (skinDestination.GetBone(i) is not { } wanted) continue;
            var name = wanted.GameObject.Name;
            if (SourceBone(skinSource, name) is { } found) skinDestination.SetBone(i, found);
            else
            {
                skinDestination.SetBone(i, null);
                Log.Error("failed to get bone: " + name);
                if (Debugger.IsAttached) Debugger.Break();
            }
        }
    }

    // the last of the source's bones with that name (two of one name: the later one wins)
    private static Transform? SourceBone(SkinnedMeshRenderer source, string name)
    {
        for (int i = source.BoneCount - 1; i >= 0; i--)
            if (source.GetBone(i) is { } bone && bone.GameObject.Name == name) return bone;
        return null;
    }

    /// <summary>Destroys (at the end of the frame) every accessory of that type worn under <paramref name="hamster"/>.</summary>
    public static void RemoveHamsterAccessory(Transform hamster, AccessoryType typeToRemove)
    {
        // walked in place: an array of the hamster's accessories would be made at every dressing
        if (hamster.GameObject.ActiveInHierarchy) RemoveWorn(hamster, typeToRemove);
    }

    // the active objects under (and including) t, as GetComponentsInChildren visits them
    private static void RemoveWorn(Transform t, AccessoryType type)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Accessory { IsAlive: true } a && a.type == type) GameObject.Destroy(a.GameObject);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveSelf) RemoveWorn(child, type);
        }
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
