using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// The merge zones: a row of holders, each with child 0 empty and children 1…n the weapons of levels 1…n
/// (the same ordered set in every holder), a pad drawn under each slot, and a hidden gift per holder.
/// </summary>
public static class Holders
{
    public static (SceneObject Zones, MergeZones Component, Weapons[] Holders, Gift[] Gifts) Build(GameTable game, List<SceneObject> weaponTemplates)
    {
        var zones = new SceneObject("Merge zones");
        var holders = new Weapons[game.holders.Count];
        var gifts = new Gift[game.holders.Count];
        float left = -(game.holders.Count - 1) * SceneLayout.HolderSpacing / 2f;
        for (int i = 0; i < game.holders.Count; i++)
        {
            var at = new Vector3(left + i * SceneLayout.HolderSpacing, SceneLayout.HolderRowY, 0f);

            var pad = WeaponFactory.Child(zones, $"Pad {i}");
            pad.Transform.LocalPosition = at + new Vector3(0, -0.75f, 0.6f);
            MeshRenderer.Create(pad, MeshBuilder.Cylinder(0.62f, 0.16f, 16), Color.FromHex("#2b3a67"));

            var obj = new SceneObject($"Holder {game.holders[i].id}");
            obj.Transform.SetParent(zones.Transform, false);
            obj.Transform.LocalPosition = at;
            var col = obj.AddComponent<BoxCollider2D>();
            col.Size = new Vector2(SceneLayout.HolderSpacing * 0.92f, 1.8f);
            col.IsTrigger = true;
            col.CollisionCategory = PhysicsGroups.Touch;
            col.CollidesWith = 0;
            var body = obj.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            WeaponFactory.Child(obj, "Empty");
            foreach (var template in weaponTemplates)
            {
                var w = template.CopyTemplate(obj);
                w.Transform.LocalPosition = new Vector3(0, 0, SceneLayout.WeaponDepthInHolder);
                w.SetActive(false);
            }
            var holder = obj.AddComponent<Weapons>();
            holder.ID = game.holders[i].id;
            holder.startLevel = game.holders[i].startLevel;
            holders[i] = holder;

            var giftObj = FieldObjects.Gift(holder);
            giftObj.Transform.SetParent(zones.Transform, false);
            giftObj.Transform.LocalPosition = at + new Vector3(0, 0, SceneLayout.GiftDepthOnHolder);
            gifts[i] = giftObj.GetComponent<Gift>()!;
            holder._gift = gifts[i];
        }
        var mz = zones.AddComponent<MergeZones>();
        mz.weaponsArray = holders;
        mz._gifts = gifts;
        return (zones, mz, holders, gifts);
    }
}
