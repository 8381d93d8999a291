using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The merge zones: rows of holders, each with child 0 empty and children 1…n the weapons of levels 1…n
/// (the same ordered set in every holder), each in a slot of its own
/// with a pad drawn under it, and a hidden gift per holder.
/// </summary>
public static class Holders
{
    public static (SceneObject Zones, MergeZones Component, Weapons[] Holders, Gift[] Gifts) Build(GameTable game, List<SceneObject> weaponTemplates)
    {
        var zones = new SceneObject("Merge zones");
        var holders = new Weapons[game.holders.Count];
        var tierColors = new Color[weaponTemplates.Count + 1];
        for (int level = 1; level < tierColors.Length; level++) tierColors[level] = WeaponTiers.ColorOf(level);
        var gifts = new Gift[game.holders.Count];
        for (int i = 0; i < game.holders.Count; i++)
        {
            int row = i / SceneLayout.HoldersPerRow;
            int inRow = Math.Min(SceneLayout.HoldersPerRow, game.holders.Count - row * SceneLayout.HoldersPerRow);
            float left = -(inRow - 1) * SceneLayout.HolderSpacing / 2f;
            var at = new Vector3(left + (i % SceneLayout.HoldersPerRow) * SceneLayout.HolderSpacing, SceneLayout.HolderRowY - row * SceneLayout.HolderRowGap, 0f);

            // A holder returns to its local origin after every drag, so each stands at the origin of its slot.
            var slot = SceneParts.Child(zones, $"Slot {i}");
            slot.Transform.LocalPosition = at;
            var plate = HolderPlate.Build(slot, Feel.Look);

            var obj = new SceneObject($"Holder {game.holders[i].id}");
            obj.Transform.SetParent(slot.Transform, false);
            var col = obj.AddComponent<BoxCollider2D>();
            col.Size = new Vector2(SceneLayout.HolderSpacing * 0.9f, SceneLayout.HolderRowGap * 0.9f);
            col.IsTrigger = true;
            col.CollisionCategory = PhysicsGroups.Touch;
            col.CollidesWith = 0;
            var body = obj.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            SceneParts.Child(obj, "Empty");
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
            var juice = obj.AddComponent<HolderJuice>();
            juice.holder = holder;
            juice.plate = plate.GetComponent<MeshRenderer>()!.GetSharedMaterial(0);
            juice.feel = Feel.Table.holder;
            juice.tierColors = tierColors;
            juice.carryGlow = HolderPlate.CarryGlow(obj, Feel.Table.holder);

            var giftObj = FieldObjects.Gift(holder);
            giftObj.Transform.SetParent(slot.Transform, false);
            giftObj.Transform.LocalPosition = new Vector3(0, 0, SceneLayout.GiftDepthOnHolder);
            gifts[i] = giftObj.GetComponent<Gift>()!;
            holder._gift = gifts[i];
        }
        var mz = zones.AddComponent<MergeZones>();
        mz.weaponsArray = holders;
        mz._gifts = gifts;
        return (zones, mz, holders, gifts);
    }
}
