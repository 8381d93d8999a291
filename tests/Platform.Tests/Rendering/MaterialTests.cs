/*
 * Checks how built-in shaders are found, how materials hold and copy their properties, and which
 * source decides the colour a renderer draws with. ResolveColor is the common probe: it takes a
 * slot, a property name and the fallback material, and property blocks override that material
 * without changing it. The later tests show where values are copied and where a material is
 * shared, which decides whom a change reaches.
 */
using Xunit;

namespace Popforge.Platform.Tests.Rendering;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, so these tests do
/// not overlap with others in the same collection.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Standard", "standard")]
    [InlineData("Unlit", "unlit")]
    [InlineData("Custom/ObjOutline", "obj_outline")]
    [InlineData("Custom/ClearPass", "clear_pass")]
    public void BuiltInShadersAreFoundByNameWithTheirSources(string name, string source)
    {
        var s = Shader.Find(name);
        Assert.NotNull(s);
        Assert.Equal(source, s!.SourceName);
        // A shader found by name is of no use without its program text, so both the fragment and
        // the vertex source must exist under the content root.
        Assert.True(File.Exists(Path.Combine(Resources.ContentRoot, "shaders", source + ".fs")), $"{source}.fs is missing under content/shaders");
        Assert.True(File.Exists(Path.Combine(Resources.ContentRoot, "shaders", source + ".vs")), $"{source}.vs is missing under content/shaders");
    }

    [Fact]
    public void AnUnknownShaderIsNullAndLogged()
    {
        Assert.Null(Shader.Find("Custom/Nope"));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("Custom/Nope"));
    }

    [Fact]
    public void OutlinePropertiesReadTheShaderDefaultsUntilSet()
    {
        var m = new Material(Shader.Find("Custom/ObjOutline")!);
        Assert.Equal(Color.White, m.GetColor("_ColorOut"));
        Assert.Equal(1f, m.GetFloat("_OutWidth"));
        Assert.Equal(0, m.GetInt("_UseScale"));
        m.SetInt("_UseScale", 1);
        // The copy is taken while the value is 1. Setting the original back to 0 must not reach
        // it, and reading 0 from the copy would mean shared storage.
        var copy = new Material(m);
        m.SetInt("_UseScale", 0);
        Assert.Equal(1, copy.GetInt("_UseScale"));
    }

    [Fact]
    public void ColourComesFromTheSlotBlockThenTheRendererBlockThenTheMaterial()
    {
        var obj = Scene.Create("balloon");
        var shared = new Material(Shader.Standard, "Balloon") { Color = Color.Gray };
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Sphere();
        // Both slots use the same material, so a difference between them can come only from the
        // blocks.
        r.SharedMaterials = new Material?[] { shared, shared };
        Assert.Equal(Color.Gray, r.ResolveColor(1, "_Color", shared));

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        r.SetPropertyBlock(block);
        // The same block object is refilled for slot 1 after it was handed over for the whole
        // renderer, so slot 0 stays red only if the first call took a copy.
        block.SetColor("_Color", Color.Blue);
        r.SetPropertyBlock(block, 1);
        // The renderer keeps copies: changing the caller's block afterwards changes nothing.
        block.Clear();
        Assert.Equal(Color.Red, r.ResolveColor(0, "_Color", shared));
        Assert.Equal(Color.Blue, r.ResolveColor(1, "_Color", shared));

        var read = new MaterialPropertyBlock();
        // Read without a slot, the renderer-wide block comes back: red, not the blue of slot 1.
        r.GetPropertyBlock(read);
        Assert.Equal(Color.Red, read.GetColor("_Color"));
        Assert.Equal(Color.Gray, shared.Color);
    }

    [Fact]
    public void OwnMaterialsAreCopiesAndCopiedRenderersKeepTheirOwnBlocks()
    {
        var template = new SceneObject("balloon");
        var shared = new Material(Shader.Standard, "Balloon") { Color = Color.Gray };
        var r = MeshRenderer.Create(template, MeshBuilder.Sphere(), Color.Gray);
        r.SharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        r.SetPropertyBlock(block);

        var copy = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Instantiating shares the material but gives the copy its own block, so the green set on
        // the copy below must leave the first renderer red.
        Assert.Same(shared, copy.SharedMaterial);
        block.SetColor("_Color", Color.Green);
        copy.SetPropertyBlock(block);
        Assert.Equal(Color.Red, r.ResolveColor(0, "_Color", shared));

        // Reading Material swaps in a private copy named with "(Instance)", and SharedMaterial
        // then returns that copy. Colour changes made through it therefore miss the other users of
        // the shared one.
        copy.Material!.Color = Color.Yellow;
        Assert.Equal(Color.Gray, shared.Color);
        Assert.NotSame(shared, copy.SharedMaterial);
        Assert.Equal("Balloon (Instance)", copy.SharedMaterial!.Name);
    }
}
