using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// What a holder's weapon hangs on: a round plate facing the camera behind the weapon, with a warm rim and a
/// ledge at its foot, so an empty holder still reads as a place to put something.
/// </summary>
public static class HolderPlate
{
    /// <summary>Radius of the plate, world units; the weapon in the holder is sized to stay near it.</summary>
    public const float Radius = 0.56f;

    public static SceneObject Build(SceneObject slot, LookFeel look)
    {
        var facing = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        var plate = SceneParts.Child(slot, "Pad");
        plate.Transform.LocalPosition = new Vector3(0, 0, 0.7f);
        var mesh = MeshBuilder.Compose("Holder plate",
            (MeshBuilder.Cylinder(Radius, 0.08f, 20), facing),
            (MeshBuilder.Cylinder(Radius + 0.06f, 0.04f, 20), facing * Matrix4x4.CreateTranslation(0, 0, 0.04f)));
        var renderer = plate.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = new Material?[]
        {
            new Material(Shader.Standard, "Holder plate") { Color = Color.FromHex(look.holderTopColor) },
            new Material(Shader.Standard, "Holder rim") { Color = Color.FromHex(look.holderRimColor) },
        };
        var ledge = SceneParts.Child(slot, "Ledge");
        ledge.Transform.LocalPosition = new Vector3(0, -Radius - 0.02f, 0.5f);
        MeshRenderer.Create(ledge, MeshBuilder.Box(new Vector3(Radius * 1.5f, 0.1f, 0.7f)), Color.FromHex(look.holderBaseColor));
        return plate;
    }

    /// <summary>The glow behind a carried weapon, in the merge outline's colour; hidden until a drag shows it.</summary>
    public static SceneObject CarryGlow(SceneObject holder, HolderFeel feel)
    {
        var glow = SceneParts.Child(holder, "Carry glow");
        glow.Transform.LocalPosition = new Vector3(0, 0, 0.4f);
        glow.Transform.LocalScale = new Vector3(feel.carryGlowRadiusUnits * 0.8f, feel.carryGlowRadiusUnits, 0.1f);
        var r = glow.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Sphere(1f, 16, 10);
        r.SharedMaterial = new Material(Shader.Find("Unlit") ?? Shader.Standard, "Carry glow")
        {
            Color = Color.FromHex(feel.outlineColor).WithAlpha(feel.carryGlowOpacity),
            RenderQueue = 3000,
        };
        glow.SetActive(false);
        return glow;
    }
}
