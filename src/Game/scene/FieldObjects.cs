using System.Numerics;

namespace Popforge.Game;

/// <summary>Chests, gifts and walls, the fixed furniture of a level's field and of the holder row.</summary>
public static class FieldObjects
{
    /// <summary>A chest standing on the field's floor, <paramref name="width"/> wide; balloons pile on it.</summary>
    public static SceneObject Chest(float width, ParticleSystem? coinFxTemplate)
    {
        var obj = new SceneObject("Chest") { Tag = "Chest" };
        var col = obj.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(width, SceneLayout.ChestHeight);
        col.CollisionCategory = PhysicsGroups.Field;
        col.CollidesWith = PhysicsGroups.Field | PhysicsGroups.Weapon;
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Static;

        var body = SceneParts.Child(obj, "Body");
        body.Transform.LocalPosition = new Vector3(0, -0.12f, 0);
        MeshRenderer.Create(body, MeshBuilder.Box(new Vector3(width - 0.1f, 0.74f, 0.9f)), Color.FromHex("#9a5b2e"));
        var band = SceneParts.Child(body, "Band");
        MeshRenderer.Create(band, MeshBuilder.Box(new Vector3(width - 0.04f, 0.12f, 0.94f)), Color.FromHex("#e0b341"));

        // The lid hinges at its back edge; "Open" swings it up.
        var hinge = SceneParts.Child(obj, "Lid hinge");
        hinge.Transform.LocalPosition = new Vector3(0, 0.25f, 0.45f);
        var lid = SceneParts.Child(hinge, "Lid");
        lid.Transform.LocalPosition = new Vector3(0, 0.13f, -0.45f);
        MeshRenderer.Create(lid, MeshBuilder.Box(new Vector3(width - 0.06f, 0.26f, 0.92f)), Color.FromHex("#b86d36"));
        var lock_ = SceneParts.Child(lid, "Lock");
        lock_.Transform.LocalPosition = new Vector3(0, -0.08f, -0.48f);
        MeshRenderer.Create(lock_, MeshBuilder.Box(new Vector3(0.2f, 0.24f, 0.06f)), Color.FromHex("#ffd24a"));
        // "Open" thumps the body; the lid's swing, the glow and the coins are the chest's juice.
        var anim = body.AddComponent<Animator>();
        anim.AddClip(AnimationClip.Bounce("Open", 0.12f, 0.3f));
        var glowObj = SceneParts.Child(obj, "Glow");
        glowObj.Transform.LocalPosition = new Vector3(0, 0.62f, 0.1f);
        var glow = new Material(Shader.Find("Unlit") ?? Shader.Standard, "Chest glow") { Color = Color.Clear, RenderQueue = 3000 };
        var glowRenderer = glowObj.AddComponent<MeshRenderer>();
        glowRenderer.Mesh = MeshBuilder.Box(new Vector3(width - 0.3f, 0.75f, 0.05f));
        glowRenderer.SharedMaterial = glow;

        var fx = SceneParts.Child(obj, "Coins");
        fx.Transform.LocalPosition = new Vector3(0, 0.5f, -0.5f);
        var ps = fx.AddComponent<ParticleSystem>();
        Effects.CoinBurst(ps, width);

        var chest = obj.AddComponent<Chest>();
        chest._anim = anim;
        chest._coinFx = ps;
        var juice = obj.AddComponent<ChestJuice>();
        juice.chest = chest;
        juice.hinge = hinge.Transform;
        juice.glow = glow;
        juice.glowObject = glowObj;
        juice.feel = Feel.Table.chest;
        return obj;
    }

    /// <summary>
    /// A gift. Field gifts (<paramref name="holder"/> null) lie in the pile as light dynamic bodies that weapons
    /// touch; holder gifts sit on their holder, hidden until the shop puts one there, and answer a tap.
    /// </summary>
    public static SceneObject Gift(Weapons? holder)
    {
        var obj = new SceneObject(holder is null ? "Field gift" : "Holder gift") { Tag = "Gift" };
        var col = obj.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(0.8f, 0.8f);
        var rb = obj.AddComponent<Rigidbody2D>();
        if (holder is null)
        {
            rb.BodyType = RigidbodyType2D.Dynamic;
            rb.Mass = 1f;
            rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
            col.CollisionCategory = PhysicsGroups.Field;
            col.CollidesWith = PhysicsGroups.Field | PhysicsGroups.Weapon;
        }
        else
        {
            rb.BodyType = RigidbodyType2D.Kinematic;
            col.IsTrigger = true;
            col.CollisionCategory = PhysicsGroups.Touch;
            col.CollidesWith = 0;
        }
        var model = SceneParts.Child(obj, "Model");
        MeshRenderer.Create(model, MeshBuilder.Box(new Vector3(0.7f, 0.6f, 0.7f)), Color.FromHex("#ff4fa3"));
        var ribbonA = SceneParts.Child(model, "Ribbon");
        MeshRenderer.Create(ribbonA, MeshBuilder.Box(new Vector3(0.16f, 0.62f, 0.72f)), Color.FromHex("#ffe14f"));
        var ribbonB = SceneParts.Child(model, "Ribbon across");
        MeshRenderer.Create(ribbonB, MeshBuilder.Box(new Vector3(0.72f, 0.62f, 0.16f)), Color.FromHex("#ffe14f"));
        var bow = SceneParts.Child(model, "Bow");
        bow.Transform.LocalPosition = new Vector3(0, 0.38f, 0);
        MeshRenderer.Create(bow, MeshBuilder.Sphere(0.14f, 8, 6), Color.FromHex("#ffe14f"));
        var anim = model.AddComponent<Animator>();
        anim.AddClip(AnimationClip.Bounce("Claim", 0.35f, 0.3f));
        anim.AddClip(AnimationClip.Bounce("Idle", 0.06f, 1.2f));

        var gift = obj.AddComponent<Gift>();
        gift._weapons = holder;
        gift._colliders = new Collider2D[] { col };
        gift._rb = rb;
        gift._anim = anim;
        if (holder is not null) obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// A static wall: a slab in a darker shade of the sky with a dark bevel along its inner face, a light edge
    /// that catches the key light, and a highlight cap on top.
    /// </summary>
    public static SceneObject Wall(LevelFile.Wall w)
    {
        var look = Feel.Look;
        var obj = new SceneObject("Wall");
        obj.Transform.LocalPosition = new Vector3(w.x, w.y, 0);
        // The inner face looks at the field's middle.
        float inner = w.x > 0 ? -1f : 1f;
        var col = obj.AddComponent<BoxCollider2D>();
        col.CollisionCategory = PhysicsGroups.Field | PhysicsGroups.Wall;
        col.CollidesWith = PhysicsGroups.Field | PhysicsGroups.WeaponGuard;
        // A wall at the field's side is solid far out beyond its outer face, where nothing of the field is:
        // its inner face stays where it is drawn (see FieldWall).
        bool side = MathF.Abs(w.x) + w.width / 2f >= SceneLayout.FieldHalfWidth;
        float outward = side ? FieldWall.OutwardDepth : 0f;
        col.Size = new Vector2(w.width + outward, w.height);
        col.Offset = new Vector2(-inner * outward / 2f, 0f);
        var guard = obj.AddComponent<FieldWall>();
        guard.StopsAnyStep = side;
        guard.Size = new Vector2(w.width, w.height);
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Static;
        const float depth = 1.2f;
        var slab = SceneParts.Child(obj, "Pane");
        WallPiece(slab, new Vector3(w.width, w.height, depth), look.wallColor);
        float edge = look.wallHighlightWidthUnits;
        var bevel = SceneParts.Child(obj, "Bevel");
        bevel.Transform.LocalPosition = new Vector3(inner * (w.width / 2f - edge * 1.5f), 0, -depth / 2f - 0.01f);
        WallPiece(bevel, new Vector3(edge * 1.5f, w.height, 0.02f), look.wallBevelColor);
        var highlight = SceneParts.Child(obj, "Edge");
        highlight.Transform.LocalPosition = new Vector3(inner * (w.width / 2f - edge / 2f), 0, -depth / 2f - 0.02f);
        WallPiece(highlight, new Vector3(edge, w.height, 0.03f), look.wallHighlightColor);
        var cap = SceneParts.Child(obj, "Cap");
        cap.Transform.LocalPosition = new Vector3(0, w.height / 2f, 0);
        WallPiece(cap, new Vector3(w.width + 0.06f, edge * 2f, depth + 0.06f), look.wallHighlightColor);
        return obj;
    }

    /// <summary>
    /// The one box every wall piece of every level shows, scaled to each piece's size by its transform: equal
    /// meshes are drawn together, so all the walls' slabs, bevels, edges and caps take one draw call.
    /// </summary>
    private static readonly Mesh WallBox = MeshBuilder.Box();

    private static void WallPiece(SceneObject piece, Vector3 size, string colorHex)
    {
        piece.Transform.LocalScale = size;
        MeshRenderer.Create(piece, WallBox, Color.FromHex(colorHex));
    }
}
