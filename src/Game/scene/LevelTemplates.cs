/*
 * Turns one level's content into a detached object tree, which GameScene hands to LevelManager
 * through a callback taking a level index. Balloons are copied from the shared kind templates,
 * while walls, chests and gifts are made through FieldObjects, each group under its own child of
 * the root.
 */
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// A level template from its content file: the balloon field (with the numbers it was generated from and the
/// balloons the generate command placed), the walls, one to three chests across the floor and the field gifts.
/// </summary>
public static class LevelTemplates
{
    /// <summary>
    /// The number is one-based and only names the root; a balloon kind absent from the dictionary
    /// throws KeyNotFoundException.
    /// </summary>
    public static SceneObject Build(int number, LevelFile file, Dictionary<string, SceneObject> balloonTemplates)
    {
        var root = new SceneObject($"Level {number}");
        var g = file.generation;
        var spawner = root.AddComponent<BalloonSpawner>();
        spawner._balloons = g.templates.Select(t => balloonTemplates[t]).ToArray();
        // Arrays are cloned so that writes to the spawner's copies cannot alter the loaded level
        // file.
        spawner._count = (int[])g.count.Clone();
        spawner._xRange = (float[])g.xRange.Clone();
        spawner._density = g.density;
        spawner.startPos = new Vector3(g.startX, g.startY, g.startZ);
        spawner._scales = (float[])g.scales.Clone();
        spawner._cameraZ = g.cameraZ;

        var balloons = SceneParts.Child(root, "Balloons");
        spawner._ballonParent = balloons.Transform;
        foreach (var b in file.balloons)
        {
            var copy = balloonTemplates[b.template].CopyTemplate(balloons);
            copy.Transform.LocalPosition = new Vector3(b.x, b.y, b.z);
            copy.Transform.LocalScale = new Vector3(b.scale);
        }

        var walls = SceneParts.Child(root, "Walls");
        foreach (var w in file.walls) FieldObjects.Wall(w).Transform.SetParent(walls.Transform, false);

        var chests = SceneParts.Child(root, "Chests");
        // Chests split the 7-unit floor evenly: two get 3.5 each, three about 2.33. With none, the
        // float division yields infinity, but the loop below never uses it.
        float width = 2f * SceneLayout.FieldHalfWidth / file.chests.Count;
        foreach (var c in file.chests)
        {
            var chest = FieldObjects.Chest(width, null);
            chest.Transform.SetParent(chests.Transform, false);
            chest.Transform.LocalPosition = new Vector3(c.x, c.y, c.z);
        }

        var gifts = SceneParts.Child(root, "Gifts");
        foreach (var p in file.gifts)
        {
            var gift = FieldObjects.Gift(null);
            gift.Transform.SetParent(gifts.Transform, false);
            gift.Transform.LocalPosition = new Vector3(p.x, p.y, p.z);
        }
        return root;
    }
}
