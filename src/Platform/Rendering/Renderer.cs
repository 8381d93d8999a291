namespace Popforge.Platform.Rendering;

/// <summary>
/// Something the cameras draw: shared materials by slot (slot i draws sub-mesh i), per-renderer property
/// blocks (for the whole renderer or one slot) that override material values without copying materials.
/// </summary>
public abstract class Renderer : Component
{
    private List<Material?> sharedMaterials = new();
    private bool ownsMaterials;
    private MaterialPropertyBlock? block;
    private Dictionary<int, MaterialPropertyBlock>? slotBlocks;

    /// <summary>The materials by slot, shared with other renderers. The array is a copy: assign to change it.</summary>
    public Material?[] SharedMaterials
    {
        get => sharedMaterials.ToArray();
        set
        {
            sharedMaterials = new List<Material?>(value ?? Array.Empty<Material?>());
            ownsMaterials = false;
        }
    }

    /// <summary>The material of slot 0.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Count > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Count == 0) sharedMaterials.Add(value);
            else sharedMaterials[0] = value;
            ownsMaterials = false;
        }
    }

    public int MaterialCount => sharedMaterials.Count;

    /// <summary>
    /// This renderer's own materials: on first use every shared material is replaced by a copy that only this
    /// renderer uses, so changing one changes nothing else.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            MakeMaterialsOwn();
            return sharedMaterials.ToArray();
        }
        set => SharedMaterials = value;
    }

    /// <summary>Slot 0 of <see cref="Materials"/>.</summary>
    public Material? Material
    {
        get
        {
            MakeMaterialsOwn();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Seen by a camera in the last rendered frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>A sphere around what this renderer draws, world space, for culling.</summary>
    internal virtual void GetCullSphere(out System.Numerics.Vector3 center, out float radius)
    {
        var b = WorldBounds;
        center = b.Center;
        radius = b.Extents.Length();
    }

    /// <summary>Copies <paramref name="properties"/> into this renderer's block (null removes it).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.IsEmpty) block = null;
        // A block of its own already (never shared: a copy clones it) takes the new values in place.
        else if (block is not null) block.CopyFrom(properties);
        else block = properties.Clone();
    }

    /// <summary>Copies <paramref name="properties"/> into the block of one material slot (null removes it).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties, int materialIndex)
    {
        if (materialIndex < 0) throw new ArgumentOutOfRangeException(nameof(materialIndex), $"material slot {materialIndex} of '{Name}' is negative");
        if (properties is null || properties.IsEmpty)
        {
            slotBlocks?.Remove(materialIndex);
            return;
        }
        slotBlocks ??= new Dictionary<int, MaterialPropertyBlock>();
        slotBlocks[materialIndex] = properties.Clone();
    }

    /// <summary>Fills <paramref name="dest"/> with this renderer's block (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (block is null) dest.Clear();
        else dest.CopyFrom(block);
    }

    /// <summary>Fills <paramref name="dest"/> with the block of one material slot (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (slotBlocks is not null && slotBlocks.TryGetValue(materialIndex, out var b)) dest.CopyFrom(b);
        else dest.Clear();
    }

    public bool HasPropertyBlock() => block is not null || slotBlocks is { Count: > 0 };

    /// <summary>The material of a slot; null when the slot is empty or missing.</summary>
    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)sharedMaterials.Count ? sharedMaterials[slot] : null;

    /// <summary>Puts <paramref name="material"/> in slot <paramref name="slot"/> (which must exist), as setting <see cref="SharedMaterials"/> with that slot changed would, without making an array.</summary>
    public void SetSharedMaterial(int slot, Material? material)
    {
        if ((uint)slot >= (uint)sharedMaterials.Count) throw new ArgumentOutOfRangeException(nameof(slot), $"'{Name}' has {sharedMaterials.Count} material slot(s), not a slot {slot}");
        sharedMaterials[slot] = material;
        ownsMaterials = false;
    }

    /// <summary>
    /// The colour this renderer draws <paramref name="name"/> with in a slot: the slot's block, else the
    /// renderer's block, else <paramref name="material"/>.
    /// </summary>
    public Color ResolveColor(int slot, string name, Material? material)
    {
        if (slotBlocks is not null && slotBlocks.TryGetValue(slot, out var sb) && sb.TryGetColor(name, out var c)) return c;
        if (block is not null && block.TryGetColor(name, out c)) return c;
        return material?.GetColor(name) ?? Color.White;
    }

    /// <summary>The float this renderer draws <paramref name="name"/> with in a slot, by the same order as <see cref="ResolveColor"/>.</summary>
    public float ResolveFloat(int slot, string name, Material? material)
    {
        if (slotBlocks is not null && slotBlocks.TryGetValue(slot, out var sb) && sb.TryGetFloat(name, out var f)) return f;
        if (block is not null && block.TryGetFloat(name, out f)) return f;
        return material?.GetFloat(name) ?? 0f;
    }

    private void MakeMaterialsOwn()
    {
        if (ownsMaterials) return;
        for (int i = 0; i < sharedMaterials.Count; i++)
        {
            if (sharedMaterials[i] is { } m) sharedMaterials[i] = new Material(m) { Name = m.Name + " (Instance)" };
        }
        ownsMaterials = true;
    }

    protected override void OnCopied(CopyMap map)
    {
        block = block?.Clone();
        if (slotBlocks is not null) slotBlocks = slotBlocks.ToDictionary(kv => kv.Key, kv => kv.Value.Clone());
        // The copy shares the original's materials until it asks for its own.
        ownsMaterials = false;
        OnRendererCopied(map);
    }

    /// <summary>After the renderer's own state was copied: fix up what a subclass must not share.</summary>
    protected virtual void OnRendererCopied(CopyMap map) { }
}
