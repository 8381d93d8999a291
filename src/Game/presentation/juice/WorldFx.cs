using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// A fixed pool of short-lived world effects of one kind (a flash ring, a squash, a hit flash): objects made once,
/// hidden until used, each with a material of its own whose colour fades. A new effect beyond the pool takes the
/// oldest one. Nothing is allocated while playing.
/// </summary>
public sealed class WorldFxPool
{
    private readonly SceneObject[] objects;
    private readonly Material[] materials;
    private readonly Slot[] slots;
    private int next;

    private struct Slot
    {
        public bool Live;
        public float Age;
        public float Life;
        public Vector3 Position;
        public Vector2 StartScale;
        public Vector2 EndScale;
        public Color Color;
        public Transform? Follow;
    }

    public WorldFxPool(SceneObject parent, string name, int size, Mesh mesh, Shader shader)
    {
        size = Math.Max(size, 1);
        objects = new SceneObject[size];
        materials = new Material[size];
        slots = new Slot[size];
        for (int i = 0; i < size; i++)
        {
            var obj = SceneParts.Child(parent, name + " " + i);
            materials[i] = new Material(shader, name) { Color = Color.Clear, RenderQueue = 3000 };
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = materials[i];
            obj.SetActive(false);
            objects[i] = obj;
        }
    }

    public int Live
    {
        get
        {
            int n = 0;
            foreach (var s in slots) if (s.Live) n++;
            return n;
        }
    }

    /// <summary>Starts an effect at <paramref name="position"/> (or on <paramref name="follow"/>), growing from one x/y scale to the other while it fades.</summary>
    public void Play(Vector3 position, Vector2 startScale, Vector2 endScale, Color color, float seconds, Transform? follow = null)
    {
        if (seconds <= 0) return;
        int i = next;
        next = (next + 1) % slots.Length;
        slots[i] = new Slot { Live = true, Life = seconds, Position = position, StartScale = startScale, EndScale = endScale, Color = color, Follow = follow };
        objects[i].SetActive(true);
        Apply(i, 0f);
    }

    /// <summary>Advances every live effect by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (!slots[i].Live) continue;
            slots[i].Age += dt;
            if (slots[i].Age >= slots[i].Life || (slots[i].Follow is { } f && !f.SceneObject.Exists))
            {
                // Nothing of a finished effect is kept: a followed balloon would hold its whole old field alive.
                slots[i] = default;
                objects[i].SetActive(false);
                continue;
            }
            Apply(i, slots[i].Age / slots[i].Life);
        }
    }

    private void Apply(int i, float t)
    {
        ref var s = ref slots[i];
        var at = s.Follow is { } f ? f.Position : s.Position;
        var tr = objects[i].Transform;
        tr.Position = at;
        var k = Vector2.Lerp(s.StartScale, s.EndScale, Ease.OutQuad(t));
        tr.LocalScale = new Vector3(k.X, k.Y, Math.Max(k.X, k.Y));
        materials[i].Color = s.Color.WithAlpha(s.Color.A * (1f - Ease.InQuad(t)));
    }

    /// <summary>A flat ring facing the camera, outer radius 1, the given width, in the x–y plane.</summary>
    public static Mesh Ring(float width, int segments = 28)
    {
        float inner = Math.Clamp(1f - width, 0.01f, 0.99f);
        var positions = new Vector3[segments * 2];
        var normals = new Vector3[segments * 2];
        var uvs = new Vector2[segments * 2];
        var indices = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            positions[2 * i] = d;
            positions[2 * i + 1] = d * inner;
            normals[2 * i] = normals[2 * i + 1] = -Vector3.UnitZ;
            uvs[2 * i] = new Vector2(i / (float)segments, 1);
            uvs[2 * i + 1] = new Vector2(i / (float)segments, 0);
            int j = (i + 1) % segments;
            // Wound to face −z, towards the camera.
            indices[6 * i] = 2 * i;
            indices[6 * i + 1] = 2 * i + 1;
            indices[6 * i + 2] = 2 * j;
            indices[6 * i + 3] = 2 * i + 1;
            indices[6 * i + 4] = 2 * j + 1;
            indices[6 * i + 5] = 2 * j;
        }
        var mesh = new Mesh("Flash ring");
        mesh.SetGeometry(positions, normals, uvs, new[] { indices });
        return mesh;
    }
}
