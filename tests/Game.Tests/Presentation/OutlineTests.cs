/*
 * Checks the object outlines by running the real camera, renderer and OutlineSystem on a headless
 * host. A test calls Build first, which makes the main camera with its OutlineSystem, lets a
 * callback add objects through Outlined, and runs one frame; camera and system are null until
 * then. Most tests step again and then read two results: the static per-camera sets in
 * OutlineSystem._outlines, and the command buffers hung on a camera at BeforeForwardOpaque.
 */
using System.Numerics;
using Popforge.Game.NerlOutline;
using Xunit;

namespace Popforge.Game.Tests.Presentation;

public sealed class OutlineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test gets its own host and
    /// Dispose closes it afterwards.
    /// </summary>
    private readonly HeadlessHost host = new();
    private Camera camera = null!;
    private OutlineSystem system = null!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The callback runs inside the load, after the camera was added, so its objects are in the
    /// scene before the first frame. The camera stands at z = -20, so objects with a larger z are
    /// farther away.
    /// </summary>
    private void Build(Action extra)
    {
        host.Load(() =>
        {
            var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camObj.Transform.Position = new Vector3(0, 0, -20);
            camera = camObj.AddComponent<Camera>();
            system = camObj.AddComponent<OutlineSystem>();
            Scene.Add(camObj);
            extra();
        });
        host.Step();
    }

    /// <summary>
    /// Adds an outlined object to the running scene, so it has to be called from within a load. The
    /// authored block is set on the renderer before OutlineObj is added, and the outline's fields
    /// are set before Scene.Add, so start-up finds both in place. A null mesh gives a renderer with
    /// nothing to draw.
    /// </summary>
    private static OutlineObj Outlined(string name, Vector3 at, Mesh? mesh, Color? color = null, MaterialPropertyBlock? authored = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // One material for each of the two sub-meshes that TwoParts makes.
        r.SharedMaterials = new Material?[] { new Material(Shader.Standard, name), new Material(Shader.Standard, name + "2") };
        if (authored is not null) r.SetPropertyBlock(authored);
        var o = obj.AddComponent<OutlineObj>();
        o.color = color ?? Color.White;
        o.outlineWidth = 3f;
        o.useScaleShader = true;
        Scene.Add(obj);
        return o;
    }

    /// <summary>
    /// Composing a sphere and a box gives two sub-meshes, which is where the count of 2 and the
    /// sub-mesh indices 0 and 1 in the tests come from.
    /// </summary>
    private static Mesh TwoParts() => MeshBuilder.Compose("two", (MeshBuilder.Sphere(0.5f, 8, 6), Matrix4x4.Identity), (MeshBuilder.Box(), Matrix4x4.CreateTranslation(0, 1, 0)));

    private CommandBuffer[] Buffers(Camera cam) => cam.GetCommandBuffers(CameraEvent.BeforeForwardOpaque);

    [Fact]
    public void Init_writes_the_three_outline_values_into_the_renderers_block_and_keeps_the_others()
    {
        OutlineObj o = null!;
        Build(() =>
        {
            var block = new MaterialPropertyBlock();
            // _Color is not among the values the outline writes, so it shows whether the authored
            // block is extended or replaced.
            block.SetColor("_Color", Color.Green);
            o = Outlined("a", Vector3.Zero, TwoParts(), new Color(1, 0, 0, 1), block);
        });
        var read = new MaterialPropertyBlock();
        o.Render!.GetPropertyBlock(read);
        Assert.Equal(new Color(1, 0, 0, 1), read.GetColor("_ColorOut"));
        Assert.Equal(3f, read.GetFloat("_OutWidth"));
        Assert.Equal(1, read.GetInt("_UseScale"));
        Assert.Equal(Color.Green, read.GetColor("_Color"));
        Assert.Equal(2, o.SubMeshCount);
    }

    [Fact]
    public void One_buffer_per_camera_draws_the_farthest_first_outline_then_clear_pass_per_sub_mesh()
    {
        OutlineObj near = null!, far = null!;
        Build(() =>
        {
            near = Outlined("near", new Vector3(0, 0, 0), TwoParts());
            // Added second but expected first: it is about 30 units from the camera at z = -20
            // while near is 20 away, so insertion order cannot pass for distance order.
            far = Outlined("far", new Vector3(1, 0, 10), TwoParts());
        });
        host.Step();
        var buffers = Buffers(camera);
        var buffer = Assert.Single(buffers);
        Assert.Equal("Outline Buffer", buffer.Name);
        var got = buffer.Commands.Select(c => (c.Renderer!.Name, c.Material!.Shader.Name, c.SubMeshIndex, c.ShaderPass)).ToArray();
        // Two objects, two shaders and two sub-meshes give 8 draws. An object's outline and clear
        // draws stay together before the next object begins.
        var expected = new[]
        {
            ("far", "Custom/ObjOutline", 0, -1), ("far", "Custom/ObjOutline", 1, -1),
            ("far", "Custom/ClearPass", 0, -1), ("far", "Custom/ClearPass", 1, -1),
            ("near", "Custom/ObjOutline", 0, -1), ("near", "Custom/ObjOutline", 1, -1),
            ("near", "Custom/ClearPass", 0, -1), ("near", "Custom/ClearPass", 1, -1),
        };
        Assert.Equal(expected, got);
        // Next frame: the old buffer goes, a new one comes; never two at once.
        host.Step();
        Assert.Single(Buffers(camera));
        // The count alone would also hold if last frame's buffer were simply kept, so the instance
        // is compared too.
        Assert.NotSame(buffer, Buffers(camera)[0]);
    }

    [Fact]
    public void An_outline_object_without_a_mesh_keeps_sub_mesh_count_0_and_is_never_drawn()
    {
        OutlineObj bare = null!;
        Build(() =>
        {
            bare = Outlined("bare", Vector3.Zero, mesh: null);
        });
        host.Step();
        Assert.Equal(0, bare.SubMeshCount);
        // It is seen and registers, but nothing of it is drawn.
        Assert.Contains(bare, OutlineSystem._outlines[camera]);
        // The camera still gets its one buffer; only the list of commands in it is empty.
        Assert.Empty(Assert.Single(Buffers(camera)).Commands);
    }

    [Fact]
    public void A_disabled_outline_object_is_not_registered_although_still_rendered()
    {
        OutlineObj a = null!, b = null!;
        Build(() =>
        {
            a = Outlined("a", Vector3.Zero, TwoParts());
            b = Outlined("b", new Vector3(2, 0, 0), TwoParts());
        });
        // Only the outline component is switched off, after the first frame; the renderer stays
        // on. The visibility check below rules out culling as the reason b is missing from the
        // set.
        b.Enabled = false;
        host.Step();
        Assert.True(b.GetComponent<MeshRenderer>()!.IsVisible);
        Assert.Equal(new[] { "a" }, OutlineSystem._outlines[camera].Select(o => o.Name));
        Assert.All(Buffers(camera)[0].Commands, c => Assert.Equal("a", c.Renderer!.Name));
    }

    /// <summary>
    /// The second camera carries no OutlineSystem, so its buffer comes from the one on the main
    /// camera. One object with two shaders and two sub-meshes gives the 4 commands expected on
    /// both.
    /// </summary>
    [Fact]
    public void An_object_seen_by_two_cameras_is_in_both_sets_and_buffers()
    {
        Camera second = null!;
        Build(() =>
        {
            Outlined("a", Vector3.Zero, TwoParts());
            var obj = new SceneObject("Second Camera");
            obj.Transform.Position = new Vector3(0, 0, -30);
            second = obj.AddComponent<Camera>();
            Scene.Add(obj);
        });
        host.Step();
        Assert.Single(OutlineSystem._outlines[camera]);
        Assert.Single(OutlineSystem._outlines[second]);
        Assert.Equal(4, Buffers(camera)[0].Count);
        Assert.Equal(4, Buffers(second)[0].Count);
    }

    [Fact]
    public void After_the_system_is_destroyed_no_outlines_are_drawn_until_another_is_created()
    {
        Build(() => Outlined("a", Vector3.Zero, TwoParts()));
        host.Step();
        Assert.Single(Buffers(camera));
        system.SceneObject.GetComponent<OutlineSystem>()!.Enabled = false;
        // No frame runs between disabling and this check, so disabling must remove the buffer at
        // once.
        Assert.Empty(Buffers(camera));
        system.Enabled = true;
        var holder = new SceneObject("Doomed");
        var doomed = holder.AddComponent<OutlineSystem>();
        Scene.Add(holder);
        host.Step();
        // The first system is still alive and enabled here. isDestroy is static, so the end of
        // this second system stops the drawing for the first one as well, until a newly created
        // system clears the flag.
        holder.Destroy();
        host.Frames(2);
        Assert.True(OutlineSystem.isDestroy);
        Assert.Empty(Buffers(camera));
        var again = new SceneObject("Again");
        again.AddComponent<OutlineSystem>();
        Scene.Add(again);
        host.Step();
        Assert.False(OutlineSystem.isDestroy);
        // Two systems are alive now, and the camera still carries a single buffer.
        Assert.Single(Buffers(camera));
    }
}
