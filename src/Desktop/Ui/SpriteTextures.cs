using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Popforge.Desktop.Ui;

/// <summary>
/// The textures of the sprites the UI shows: uploaded the first time a sprite is drawn and again when its
/// pixels change (its version goes up), with a bilinear filter. A texture lives as long as its sprite.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    private readonly ConditionalWeakTable<Sprite, Entry> entries = new();
    private readonly List<Entry> all = new();

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var e))
        {
            if (e.Version != sprite.Version)
            {
                fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(e.Texture, p);
                e.Version = sprite.Version;
            }
            return e.Texture;
        }
        Texture2D texture;
        fixed (byte* p = sprite.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        e = new Entry { Texture = texture, Version = sprite.Version };
        entries.Add(sprite, e);
        all.Add(e);
        return texture;
    }

    public void Dispose()
    {
        foreach (var e in all) Raylib.UnloadTexture(e.Texture);
        all.Clear();
        entries.Clear();
    }
}
